/*
 * Runs one of two jobs, picked from the command line: packing a folder of GLB models, or
 * rebuilding the demo exhibition under an output folder. The rebuild writes the model bundle
 * first, then pictures, speech and film into a media folder, and after them the catalogue and the
 * placement document. What to draw and say comes from Exhibits, while other classes do the
 * drawing, encoding and writing. Intermediate sound and film files go to a temporary folder that
 * is deleted even when a step throws.
 */
using SkiaSharp;

namespace DemoTool;

/// <summary>
/// Regenerates the demo exhibition: pictures, spoken audio guides, the film, the catalogue and
/// the placement document and the bundle of the exhibit models. Run from the repository root:
/// dotnet run --project demo/DemoTool (--bundle-only writes the bundle alone). The curator's
/// packer: dotnet run --project demo/DemoTool -- pack-models GLB-FOLDER [--content FOLDER].
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Tested before anything is written, and only in first position, so packing never touches
        // the demo's bundle or media.
        if (args.Length > 0 && args[0] == "pack-models") return PackModels(args);
        var outDir = Path.GetFullPath(ArgValue(args, "--out") ?? "demo");
        // Comes before the --bundle-only test because both kinds of rebuild need it. The model
        // folder is relative to the current directory, whatever --out says.
        ExhibitBundle.Write(Path.Combine("assets", "Models"), Path.Combine(outDir, ExhibitBundle.RelativePath));
        if (args.Contains("--bundle-only"))
        {
            return 0;
        }
        var media = Path.Combine(outDir, "media");
        Directory.CreateDirectory(media);
        var work = Directory.CreateTempSubdirectory("demotool-");
        try
        {
            foreach (var picture in AllPictures())
            {
                Pictures.Save(Path.Combine(media, picture.File), picture.Width, picture.Height, picture.Draw);
            }
            MakeSound(media, work.FullName, !args.Contains("--no-sound"));
            new CatalogueWriter(media).Write(Path.Combine(outDir, "exhibit.json"));
            PlacementWriter.Write(Path.Combine(outDir, "ZAV", "Data", "ModelInformation", "ZAV-Model-Data.json"));
            // Lists whatever the folder holds, including files left by earlier runs, since it is
            // not emptied first.
            foreach (var file in Directory.GetFiles(media).Order())
            {
                Console.WriteLine($"{new FileInfo(file).Length,9} {Path.GetFileName(file)}");
            }
            return 0;
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static void MakeSound(string media, string work, bool wanted)
    {
        if (!wanted)
        {
            return;
        }
        // A missing tool costs only the sound and the film: the rebuild goes on and still ends
        // with 0.
        if (!ExternalTools.Available("espeak-ng") || !ExternalTools.Available("sox") || !ExternalTools.Available("ffmpeg"))
        {
            Console.Error.WriteLine($"Audio and film skipped: install the tools with '{ExternalTools.InstallHint}'.");
            return;
        }
        foreach (var audio in Exhibits.All.Select(e => e.Audio).OfType<Spoken>())
        {
            ExternalTools.Speak(audio.Text, Path.Combine(media, audio.File), work);
        }
        Film.Make(Path.Combine(media, Exhibits.Film.File), Exhibits.Film.Text, work);
    }

    private static IEnumerable<Picture> AllPictures() =>
        Exhibits.All.SelectMany(e => e.Blocks).Concat(Exhibits.Menu)
            .OfType<SliderBlock>().SelectMany(b => b.Pictures);

    /// <summary>
    /// Exit codes: 0 when no file was refused, 1 when at least one was, 2 for wrong usage or a
    /// failure that stopped the packing.
    /// </summary>
    private static int PackModels(string[] args)
    {
        if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("usage: " + ModelPacker.Usage);
            return 2;
        }
        int max = ModelPacker.DefaultMaxMegabytes;
        // Without the option the pattern fails before TryParse runs, so max keeps its default; "0"
        // or "abc" ends with 2.
        if (ArgValue(args, "--max-megabytes") is { } text && (!int.TryParse(text, out max) || max <= 0))
        {
            Console.Error.WriteLine("--max-megabytes needs a whole number above 0");
            return 2;
        }
        try
        {
            return ModelPacker.Pack(args[1], Path.GetFullPath(ArgValue(args, "--content") ?? "demo"), Console.Out, max) == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or Platform.Json.JsonParseException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    /// <summary>
    /// Gives null when the name is absent or is the last argument, so callers fall back to their
    /// default; the first occurrence wins.
    /// </summary>
    private static string? ArgValue(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
