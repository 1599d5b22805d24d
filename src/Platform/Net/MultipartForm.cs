using System.Security.Cryptography;
using System.Text;

namespace Platform.Net;

/// <summary>
/// A multipart/form-data body: text fields and file parts, in the order added, separated by a
/// generated boundary. The body is built in memory and sent with its length.
/// </summary>
public sealed class MultipartForm
{
    private const string BoundaryAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly List<(string Headers, byte[] Content)> parts = new();

    public MultipartForm()
    {
        // 40 characters from a secure random source: a collision with the content is not a
        // practical concern, so the content is not scanned for it.
        Boundary = RandomNumberGenerator.GetString(BoundaryAlphabet, 40);
    }

    public string Boundary { get; }

    public string ContentType => "multipart/form-data; boundary=" + Boundary;

    public int Count => parts.Count;

    /// <summary>Adds a text field, sent as UTF-8.</summary>
    public void AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        parts.Add((
            $"Content-Disposition: form-data; name=\"{Escape(name)}\"\r\n" +
            "Content-Type: text/plain; charset=utf-8\r\n",
            Encoding.UTF8.GetBytes(value)));
    }

    /// <summary>
    /// Adds a file part. Without a file name the part is named after the field with ".dat"
    /// (".png" for data starting with the PNG signature); without a type it is
    /// "application/octet-stream" ("image/png" for PNG data).
    /// </summary>
    public void AddBinaryData(string name, byte[] data, string? fileName = null, string? mimeType = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        bool png = data.AsSpan().StartsWith(PngSignature);
        fileName ??= name + (png ? ".png" : ".dat");
        mimeType ??= png ? "image/png" : "application/octet-stream";
        if (mimeType.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException("A content type must not contain line breaks.", nameof(mimeType));
        parts.Add((
            $"Content-Disposition: form-data; name=\"{Escape(name)}\"; filename=\"{Escape(fileName)}\"\r\n" +
            $"Content-Type: {mimeType}\r\n",
            (byte[])data.Clone()));
    }

    internal byte[] Encode()
    {
        using var body = new MemoryStream();
        foreach (var (headers, content) in parts)
        {
            Write(body, "--" + Boundary + "\r\n" + headers + "\r\n");
            body.Write(content);
            Write(body, "\r\n");
        }
        Write(body, "--" + Boundary + "--\r\n");
        return body.ToArray();
    }

    private static void Write(Stream stream, string text) => stream.Write(Encoding.UTF8.GetBytes(text));

    // Quotes and line breaks in names would break the part header; browsers percent-encode them.
    private static string Escape(string value)
        => value.Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");
}
