/*
 * Checks mail delivery when a relay is set: the mail goes to FakeSmtpRelay and no outbox folder
 * appears, and an unreachable relay gives 502.
 */
using System.Net;

namespace ContentHost.Tests;

public sealed class SmtpTests
{
    private const string Script = "ZAV/SendMail/sendMail.php";

    private static FormUrlEncodedContent Form(string email, string lang) =>
        new(new Dictionary<string, string> { ["email"] = email, ["lang"] = lang });

    [Fact]
    public async Task Sends_the_marker_mail_through_the_relay_instead_of_the_outbox()
    {
        // The relay has to start first, since the host needs its port. Disposal runs in reverse,
        // so the host stops before its relay.
        await using var relay = FakeSmtpRelay.Start();
        await using var host = await DemoHost.StartAsync(o => o.SmtpRelay = $"127.0.0.1:{relay.Port}");

        using var response = await host.Client.PostAsync(Script, Form("besucherin@example.org", "DE"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var message = Assert.Single(relay.Messages);
        Assert.Equal(["<besucherin@example.org>"], message.Recipients);
        // The German subject contains "für", which plain ASCII headers cannot carry, so it arrives
        // as an encoded word.
        Assert.Contains("Subject: =?utf-8?", message.Data, StringComparison.OrdinalIgnoreCase);
        Assert.False(Directory.Exists(Path.Combine(host.StateDirectory, "outbox")));
    }

    [Fact]
    public async Task Answers_502_when_the_relay_cannot_be_reached()
    {
        int port;
        // Borrows a port and gives it back, so that nothing is listening there when the host tries
        // to connect.
        await using (var relay = FakeSmtpRelay.Start())
        {
            port = relay.Port;
        }
        await using var host = await DemoHost.StartAsync(o => o.SmtpRelay = $"127.0.0.1:{port}");

        using var response = await host.Client.PostAsync(Script, Form("besucherin@example.org", "EN"));

        Assert.Equal(HttpStatusCode.BadGateway, response.StatusCode);
    }
}
