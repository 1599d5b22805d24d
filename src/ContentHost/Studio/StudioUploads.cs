using System.Globalization;
using System.Security.Cryptography;
using Guide.Transfer;
using Platform.Imaging;
using Platform.Media;
using Platform.Storage;

namespace ContentHost.Studio;

/// <summary>
/// Takes a curator's picture, audio or film only if the guide would keep it when downloading it
/// (the media batch's own checks and limits), and stores it under the hash of its content, so a
/// changed file gets a new address and every guide fetches it anew.
/// </summary>
public sealed class StudioUploads
{
    public const int MaxNameLength = 255;

    private readonly string mediaDirectory;

    public StudioUploads(string mediaDirectory)
    {
        this.mediaDirectory = mediaDirectory;
        MaxBytes = DownloadController.ShippedMaxMediaFileMegabytes * 1024L * 1024;
        MaxMegapixels = DownloadController.ShippedMaxImageMegapixels;
    }

    public long MaxBytes { get; }

    public int MaxMegapixels { get; }

    /// <summary>A stored upload: its catalogue address and its size in megabytes as the catalogue announces it.</summary>
    public sealed record Stored(string Url, string Size);

    /// <summary>Whether the name a browser sent is one a curator could have picked.</summary>
    public static bool IsAcceptableName(string name) =>
        name.Length > 0 && name.Length <= MaxNameLength && !name.Contains("..", StringComparison.Ordinal)
        && !name.Any(char.IsControl) && AtomicFile.IsFileName(Path.GetFileName(name));

    /// <summary>Checks and stores a picture; the refusal in the curator's language, or the stored file.</summary>
    public (Stored? File, string? Refusal) StorePicture(string fileName, byte[] bytes, StudioTexts t)
    {
        if (!IsAcceptableName(fileName)) return (null, t[StudioTexts.BadUploadName]);
        if (bytes.LongLength > MaxBytes) return (null, t.Format(StudioTexts.UploadTooLarge, MaxBytes / (1024 * 1024)));
        if (PixelImage.ReadSize(bytes) is not var (w, h)) return (null, t[StudioTexts.UploadNotPicture]);
        if ((long)w * h > MaxMegapixels * 1_000_000L) return (null, t.Format(StudioTexts.UploadTooManyPixels, w, h, MaxMegapixels));
        using (var decoded = PixelImage.Decode(bytes))
        {
            // A cut-off or damaged picture announces its size but does not decode.
            if (decoded == null) return (null, t[StudioTexts.UploadNotPicture]);
        }
        var extension = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) ? ".png" : ".jpg";
        return (Keep(bytes, extension), null);
    }

    /// <summary>Checks and stores an audio guide or a film.</summary>
    public (Stored? File, string? Refusal) StoreMedia(string fileName, string? contentType, Stream content, long length, StudioTexts t)
    {
        if (!IsAcceptableName(fileName)) return (null, t[StudioTexts.BadUploadName]);
        if (length > MaxBytes) return (null, t.Format(StudioTexts.UploadTooLarge, MaxBytes / (1024 * 1024)));
        var bytes = new byte[length];
        content.ReadExactly(bytes);
        var head = bytes.AsSpan(0, (int)Math.Min(bytes.Length, MediaCheck.HeadLength));
        if (MediaCheck.AudioOrVideoRefusal(contentType, head) != null) return (null, t[StudioTexts.UploadNotMedia]);
        // Named by what the bytes are, not by what the upload was called.
        var extension = MediaSignature.Extension(MediaSignature.Of(head));
        return (Keep(bytes, extension), null);
    }

    private Stored Keep(byte[] bytes, string extension)
    {
        var name = Convert.ToHexStringLower(SHA256.HashData(bytes)) + extension;
        var path = Path.Combine(mediaDirectory, name);
        if (!File.Exists(path)) AtomicFile.WriteAllBytes(path, bytes);
        var size = Math.Round(bytes.LongLength / (1024.0 * 1024.0), 3).ToString(CultureInfo.InvariantCulture);
        return new Stored(ContentLayout.HostPlaceholder + ContentLayout.MediaPath + "/" + name, size);
    }
}
