using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace ContentHost;

/// <summary>
/// One upload script: a multipart POST with the fields "dataName" (text) and "data" (file) that
/// replaces exactly one reference file in the state folder. Only the administrator's credential
/// may upload (401 without it); anything unexpected is answered with 400, and an upload that
/// another one overtook while both were sent with 409; each leaves the stored file as it was.
/// </summary>
internal sealed class UploadScript
{
    // Room for the part headers and boundaries around the file itself.
    private const long MultipartOverhead = 64 * 1024;
    private const int MaxNameBytes = 1024;

    private readonly ContentLayout _layout;
    private readonly Func<string, string?> _refusal;
    private readonly BasicAuthentication _uploader;
    private readonly ILogger _log;

    // Stores of this file, one at a time: each counts up the version, so an upload can tell
    // whether another one was stored while it was being sent.
    private readonly Lock _store = new();
    private long _version;
    private long _storedLength;

    /// <param name="refusal">Why the received file is not one the guides read (null: it is), given its path.</param>
    public UploadScript(ContentLayout layout, string folder, string fileName, long maxBytes, Func<string, string?> refusal, BasicAuthentication uploader, ILogger log)
    {
        _layout = layout;
        Folder = folder;
        FileName = fileName;
        MaxBytes = maxBytes;
        _refusal = refusal;
        _uploader = uploader;
        _log = log;
    }

    public string Folder { get; }
    public string FileName { get; }
    public long MaxBytes { get; }
    /// <summary>A second name the script takes, for a PNG picture beside the file; null when it takes none.</summary>
    public string? PictureName { get; init; }
    public string Route => $"/{Folder}/upload.php";

    public void Map(WebApplication app) => app.MapPost(Route, (Func<HttpContext, Task<IResult>>)HandleAsync);

    private async Task<IResult> HandleAsync(HttpContext context)
    {
        if (!_uploader.IsAuthorized(context.Request.Headers.Authorization))
        {
            _log.LogWarning("Rejected upload to {Route}: no valid administrator credential", Route);
            context.Response.Headers.WWWAuthenticate = _uploader.Challenge;
            return Results.Text("Authentication required\n", "text/plain", statusCode: StatusCodes.Status401Unauthorized);
        }
        var versionAtStart = Interlocked.Read(ref _version);
        var bodyLimit = MaxBytes + MultipartOverhead;
        // A body announced too large is refused before it is read; the server's own limit still bounds
        // what it drains, so the client gets the answer instead of a reset connection.
        if (context.Request.ContentLength > bodyLimit)
        {
            return Reject($"request body larger than {bodyLimit} bytes");
        }
        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
        {
            sizeFeature.MaxRequestBodySize = bodyLimit;
        }
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var mediaType)
            || !mediaType.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase)
            || HeaderUtilities.RemoveQuotes(mediaType.Boundary).Length == 0)
        {
            return Reject("not a multipart form");
        }

        var folder = Path.Combine(_layout.StateDirectory, Folder);
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".upload-{Guid.NewGuid():N}.tmp");
        try
        {
            var (error, dataName, length) = await ReadFormAsync(context, HeaderUtilities.RemoveQuotes(mediaType.Boundary).Value!, temp);
            if (error is not null)
            {
                return Reject(error);
            }
            bool picture = PictureName is not null && string.Equals(dataName, PictureName, StringComparison.Ordinal);
            if (!picture && !string.Equals(dataName, FileName, StringComparison.Ordinal))
            {
                return Reject(PictureName is null ? $"dataName must be {FileName}" : $"dataName must be {FileName} or {PictureName}");
            }
            if (picture && PngPicture.Refusal(temp) is { } notPicture)
            {
                return Reject("data is not a PNG picture: " + notPicture);
            }
            if (!picture && _refusal(temp) is { } refused)
            {
                return Reject(refused);
            }
            lock (_store)
            {
                if (picture)
                {
                    File.Move(temp, Path.Combine(folder, PictureName!), overwrite: true);
                    _log.LogInformation("Stored upload {Name} ({Length} bytes)", PictureName, length);
                    return Results.Text($"OK {PictureName} {length} bytes\n", "text/plain");
                }
                // Two uploads sent at once: the first to arrive whole is kept, and the other is
                // told which one that is instead of silently replacing it.
                if (_version != versionAtStart)
                {
                    _log.LogWarning("Rejected upload to {Route}: another upload of {Name} ({Length} bytes) was stored while it was sent", Route, FileName, _storedLength);
                    return Results.Text($"Error: another upload of {FileName} ({_storedLength} bytes) was stored while this one was sent; this one was not stored\n",
                        "text/plain", statusCode: StatusCodes.Status409Conflict);
                }
                var target = Path.Combine(folder, FileName);
                // Same folder, so the rename is atomic: readers see the old or the new file, never a mix.
                File.Move(temp, target, overwrite: true);
                if (PictureName is not null)
                {
                    // A new file makes the picture of the old one wrong; the device sends its own next.
                    File.Delete(Path.Combine(folder, PictureName));
                }
                _storedLength = length;
                Interlocked.Increment(ref _version);
            }
            _log.LogInformation("Stored upload {Name} ({Length} bytes)", FileName, length);
            return Results.Text($"OK {FileName} {length} bytes\n", "text/plain");
        }
        catch (Exception ex) when (ex is BadHttpRequestException or InvalidDataException or IOException)
        {
            return Reject(ex is BadHttpRequestException ? "request body too large or malformed" : "malformed multipart body");
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    /// <summary>
    /// Returns either an error, with the other values meaningless, or a null error with the name
    /// and a length of at least 1. The parts may come in any order, which is why the name is
    /// compared only after the whole form is read.
    /// </summary>
    private async Task<(string? Error, string? DataName, long Length)> ReadFormAsync(HttpContext context, string boundary, string temp)
    {
        var reader = new MultipartReader(boundary, context.Request.Body);
        string? dataName = null;
        // -1 means that no data part was seen and 0 that it was empty, so a second part is noticed
        // even after an empty first one.
        long length = -1;
        MultipartSection? section;
        while ((section = await reader.ReadNextSectionAsync(context.RequestAborted)) is not null)
        {
            if (!ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition)
                || !disposition.DispositionType.Equals("form-data", StringComparison.OrdinalIgnoreCase))
            {
                return ("part without form-data disposition", null, 0);
            }
            var name = HeaderUtilities.RemoveQuotes(disposition.Name).Value;
            if (name == "dataName")
            {
                if (dataName is not null)
                {
                    return ("dataName given twice", null, 0);
                }
                dataName = await ReadSmallTextAsync(section.Body, context.RequestAborted);
                if (dataName is null)
                {
                    return ("dataName too long", null, 0);
                }
            }
            else if (name == "data")
            {
                if (length >= 0)
                {
                    return ("data given twice", null, 0);
                }
                // A negative result leaves a partial temporary file, which HandleAsync deletes.
                length = await CopyLimitedAsync(section.Body, temp, context.RequestAborted);
                if (length < 0)
                {
                    return ($"data larger than {MaxBytes} bytes", null, 0);
                }
            }
            else
            {
                // Unknown fields are read and dropped, so an extra form field does not fail the
                // upload.
                await section.Body.CopyToAsync(Stream.Null, context.RequestAborted);
            }
        }
        if (dataName is null)
        {
            return ("missing dataName", null, 0);
        }
        if (length < 0)
        {
            return ("missing data", null, 0);
        }
        if (length == 0)
        {
            return ("empty data", null, 0);
        }
        return (null, dataName, length);
    }

    private static async Task<string?> ReadSmallTextAsync(Stream body, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        // One byte more than allowed, so a single read can show an overrun; shorter reads add up
        // in the buffer. 1024 bytes pass, 1025 give null.
        var chunk = new byte[MaxNameBytes + 1];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxNameBytes)
            {
                return null;
            }
        }
        // GetBuffer returns the whole capacity, so the length must cut off the unused rest.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Copies at most MaxBytes into the file; returns the length, or -1 when there was more.</summary>
    private async Task<long> CopyLimitedAsync(Stream body, string path, CancellationToken cancel)
    {
        // Opened without sharing and closed on return, which has to happen before IsJsonObject can
        // open the file.
        await using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true);
        var buffer = new byte[81920];
        long total = 0;
        int read;
        while ((read = await body.ReadAsync(buffer, cancel)) > 0)
        {
            total += read;
            // Tested before writing, so the file does not grow beyond MaxBytes; exactly MaxBytes
            // is still accepted.
            if (total > MaxBytes)
            {
                return -1;
            }
            await file.WriteAsync(buffer.AsMemory(0, read), cancel);
        }
        await file.FlushAsync(cancel);
        // Forces the data to disk before the caller renames the file, so that a crash does not
        // leave the final name on incomplete content.
        file.Flush(flushToDisk: true);
        return total;
    }

    private IResult Reject(string reason)
    {
        _log.LogWarning("Rejected upload to {Route}: {Reason}", Route, reason);
        return Results.Text($"Error: {reason}\n", "text/plain", statusCode: StatusCodes.Status400BadRequest);
    }
}
