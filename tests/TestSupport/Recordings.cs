using System.Buffers.Binary;
using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// Sound and film files as recorders and editors write them, made by ffmpeg once a test run into
/// a folder of their own and shared by every test that asks.
/// </summary>
public static class Recordings
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "guide-recordings-" + Environment.ProcessId);
    private static readonly object Gate = new();

    static Recordings() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try { if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    };

    private const string Tone = "-f lavfi -i sine=frequency=440:duration=2";
    private const string Picture = "-f lavfi -i testsrc=size=160x90:rate=25:duration=3";
    private const string ToneWithPicture = Picture + " -f lavfi -i sine=frequency=440:duration=3";

    /// <summary>Audio guides: file name, ffmpeg's input and encoder arguments.</summary>
    public static readonly IReadOnlyDictionary<string, string> Audio = new Dictionary<string, string>
    {
        ["guide.wav"] = Tone + " -c:a pcm_s16le",
        ["guide.ogg"] = Tone + " -c:a libvorbis",
        ["guide.opus"] = Tone + " -c:a libopus",
        ["guide.flac"] = Tone + " -c:a flac",
        ["guide.aac"] = Tone + " -c:a aac -f adts",
        ["guide.m4a"] = Tone + " -c:a aac",
        ["guide.webm"] = Tone + " -c:a libopus -f webm",
    };

    /// <summary>Films: file name, ffmpeg's arguments. The QuickTime files get their first box below.</summary>
    public static readonly IReadOnlyDictionary<string, string> Video = new Dictionary<string, string>
    {
        ["film.webm"] = ToneWithPicture + " -c:v libvpx -b:v 300k -c:a libopus -shortest -f webm",
        ["film.mkv"] = ToneWithPicture + " -c:v libx264 -pix_fmt yuv420p -c:a aac -shortest -f matroska",
        ["film.mov"] = ToneWithPicture + " -c:v libx264 -pix_fmt yuv420p -c:a aac -shortest -f mov",
        ["film-wide.mov"] = ToneWithPicture + " -c:v libx264 -pix_fmt yuv420p -c:a aac -shortest -f mov",
        ["film-mdat.mov"] = ToneWithPicture + " -c:v libx264 -pix_fmt yuv420p -c:a aac -shortest -f mov",
        ["film-moov.mov"] = ToneWithPicture + " -c:v libx264 -pix_fmt yuv420p -c:a aac -shortest -movflags +faststart -f mov",
    };

    /// <summary>The path of the recording of that name, made on first use.</summary>
    public static string PathOf(string name)
    {
        var args = Audio.TryGetValue(name, out var a) ? a : Video.TryGetValue(name, out var v) ? v
            : throw new ArgumentException("No recording is named " + name, nameof(name));
        lock (Gate)
        {
            var path = Path.Combine(Folder, name);
            if (File.Exists(path)) return path;
            Directory.CreateDirectory(Folder);
            var made = Path.Combine(Folder, "made-" + name);
            Ffmpeg(args + " -y " + Quote(made));
            if (name.EndsWith("-wide.mov", StringComparison.Ordinal)) OpenWithBox(made, "wide");
            else if (name.EndsWith("-mdat.mov", StringComparison.Ordinal)) OpenWithBox(made, "mdat");
            else if (name.EndsWith("-moov.mov", StringComparison.Ordinal)) OpenWithBox(made, "moov");
            File.Move(made, path);
            return path;
        }
    }

    public static byte[] Bytes(string name) => File.ReadAllBytes(PathOf(name));

    /// <summary>A mono audio guide of that many minutes, small because it is silent and coded at a low rate.</summary>
    public static string LongGuide(int minutes, string name = "long-guide.ogg")
    {
        lock (Gate)
        {
            var path = Path.Combine(Folder, minutes + "-" + name);
            if (File.Exists(path)) return path;
            Directory.CreateDirectory(Folder);
            var made = path + ".made" + Path.GetExtension(name);
            Ffmpeg($"-f lavfi -i sine=frequency=220:sample_rate=16000:duration={minutes * 60} -ac 1 -c:a libvorbis -q:a 0 -y {Quote(made)}");
            File.Move(made, path);
            return path;
        }
    }

    /// <summary>
    /// A 10 s film of plain colour boxes on a background, losslessly coded as planar YUV 4:2:0
    /// (FFV1, which takes odd sizes): boxes are (x, y, width, height, "RRGGBB"). A black 2 x 2
    /// marker in the bottom left corner blinks five times a second, so that frames differ.
    /// </summary>
    public static string ColourBoxes(int width, int height, string background, params (int X, int Y, int Width, int Height, string Colour)[] boxes)
    {
        var name = $"boxes-{width}x{height}-{background}-" + string.Join("-", boxes.Select(b => $"{b.X}.{b.Y}.{b.Width}.{b.Height}.{b.Colour}")) + ".mkv";
        lock (Gate)
        {
            var path = Path.Combine(Folder, name);
            if (File.Exists(path)) return path;
            Directory.CreateDirectory(Folder);
            var made = Path.Combine(Folder, "made-" + name);
            var filters = string.Concat(boxes.Select(b => $",drawbox=x={b.X}:y={b.Y}:w={b.Width}:h={b.Height}:color=0x{b.Colour}:t=fill"))
                + $",drawbox=x=0:y={height - 2}:w=2:h=2:color=0x000000:t=fill:enable=lt(mod(t\\,0.2)\\,0.1)";
            Ffmpeg($"-f lavfi -i \"color=c=0x{background}:s={width}x{height}:d=10:r=30,format=rgb24{filters}\" -c:v ffv1 -pix_fmt yuv420p -f matroska -y {Quote(made)}");
            File.Move(made, path);
            return path;
        }
    }

    /// <summary>
    /// Makes the file open with a box of that type, as older QuickTime writers leave out "ftyp":
    /// the media data stays where it is, so the movie's chunk offsets stay right. A "wide" filler
    /// takes the place of "ftyp"; "mdat" grows back over the boxes before it; "moov" swaps places
    /// with the boxes before it, which become a "free" box.
    /// </summary>
    private static void OpenWithBox(string path, string firstType)
    {
        var bytes = File.ReadAllBytes(path);
        int at = 0;
        while (at + 8 <= bytes.Length && System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4) != firstType)
        {
            long size = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            if (size < 8) throw new InvalidDataException($"{path}: a box before {firstType} has no usable size");
            at += (int)size;
        }
        if (at + 8 > bytes.Length || at < 8) throw new InvalidDataException($"{path} has no top-level box {firstType} after another");
        int length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
        switch (firstType)
        {
            case "wide":
                "wide"u8.CopyTo(bytes.AsSpan(4));
                break;
            case "mdat":
                BinaryPrimitives.WriteUInt32BigEndian(bytes, (uint)(at + length));
                "mdat"u8.CopyTo(bytes.AsSpan(4));
                break;
            case "moov":
                var moov = bytes[at..(at + length)];
                var free = bytes[..at];
                BinaryPrimitives.WriteUInt32BigEndian(free, (uint)at);
                "free"u8.CopyTo(free.AsSpan(4));
                moov.CopyTo(bytes, 0);
                free.CopyTo(bytes, length);
                break;
        }
        File.WriteAllBytes(path, bytes);
    }

    private static void Ffmpeg(string arguments)
    {
        var start = new ProcessStartInfo("ffmpeg", "-hide_banner -loglevel error -nostdin " + arguments)
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg could not be started");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("ffmpeg " + arguments + " failed: " + errors);
    }

    private static string Quote(string path) => "\"" + path + "\"";
}
