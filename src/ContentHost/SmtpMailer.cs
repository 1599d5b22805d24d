/*
 * Delivers marker mails over SMTP. The constructor parses the relay address, so a malformed one
 * stops the host at start and not at the first mail; SendAsync then opens its own client for each
 * mail, and concurrent requests share only read-only fields.
 */
using System.Net.Mail;

namespace ContentHost;

/// <summary>Sends marker mails through an SMTP relay (no authentication, as a local relay expects).</summary>
public sealed class SmtpMailer : IMarkerMailer
{
    private readonly string _host;
    private readonly int _port;
    private readonly string _from;
    private readonly string? _attachment;

    public SmtpMailer(string relay, string from, string? attachment)
    {
        (_host, _port) = ParseRelay(relay);
        _from = from;
        _attachment = attachment;
    }

    public string Description => $"SMTP relay {_host}:{_port}";

    public static (string Host, int Port) ParseRelay(string relay)
    {
        // Splitting at the last colon keeps IPv6 hosts whole: "[::1]:25" gives "::1" and 25.
        // ":25", "mail" and "mail:0" are refused.
        var colon = relay.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(relay[(colon + 1)..], out var port) || port is < 1 or > 65535)
        {
            throw new ArgumentException($"SMTP relay must be host:port, got '{relay}'");
        }
        return (relay[..colon].Trim('[', ']'), port);
    }

    public async Task SendAsync(MarkerMail mail, CancellationToken cancel)
    {
        // Disposing the message also disposes its attachment and releases the marker file.
        using var message = new MailMessage(_from, mail.To, mail.Subject, mail.Body);
        if (_attachment is not null)
        {
            message.Attachments.Add(new Attachment(_attachment));
        }
        using var client = new SmtpClient(_host, _port) { DeliveryMethod = SmtpDeliveryMethod.Network };
        await client.SendMailAsync(message, cancel);
    }
}
