/*
 * Stores each mail as a JSON file instead of sending it, which lets the mail script work without
 * an SMTP relay. SendAsync creates the folder when needed, writes a temporary file and renames it.
 */
using System.Text.Json;

namespace ContentHost;

/// <summary>Writes each marker mail as one JSON file into the outbox folder, atomically.</summary>
public sealed class OutboxMailer : IMarkerMailer
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    private readonly string _outbox;
    private readonly string? _attachment;

    public OutboxMailer(string outbox, string? attachment)
    {
        _outbox = outbox;
        _attachment = attachment;
    }

    public string Description => $"outbox {_outbox}";

    public async Task SendAsync(MarkerMail mail, CancellationToken cancel)
    {
        Directory.CreateDirectory(_outbox);
        // The UTC time makes names sort by request time; the GUID keeps two requests of the same
        // millisecond apart.
        var name = $"{mail.RequestedAt.UtcDateTime:yyyyMMdd'T'HHmmssfff'Z'}-{Guid.NewGuid():N}";
        var temp = Path.Combine(_outbox, $".{name}.tmp");
        var record = new
        {
            mail.To,
            mail.Language,
            mail.Marker,
            Attachment = _attachment is null ? null : Path.GetFileName(_attachment),
            mail.Subject,
            mail.Body,
            mail.RequestedAt,
        };
        // Written under a temporary name in the same folder, so whoever picks up *.json files does
        // not meet a half-written one.
        await File.WriteAllTextAsync(temp, JsonSerializer.Serialize(record, Json), cancel);
        File.Move(temp, Path.Combine(_outbox, name + ".json"));
    }
}
