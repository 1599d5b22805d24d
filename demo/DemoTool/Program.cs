/*
 * Builds the demo content in order: the model bundle, then pictures, sound and film, the
 * catalogue, the placement document and a printed list of the media files with their sizes. Main
 * drives the steps and returns 0 after a full run, after --bundle-only and also when the sound
 * tools are missing.
 */
using SkiaSharp;

namespace DemoTool;

/// <summary>
/// Regenerates the demo exhibition: pictures, spoken audio guides, the film, the catalogue and
/// the placement document and the bundle of the exhibit models. Run from the repository root:
/// dotnet run --project demo/DemoTool (--bundle-only writes the bundle alone).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var outDir = Path.GetFullPath(ArgValue(args, "--out") ?? "demo");
        ExhibitBundle.Write(Path.Combine("assets", "Models"), Path.Combine(outDir, ExhibitBundle.RelativePath));
        if (args.Contains("--bundle-only"))
        {
            return 0;
        }
        var media = Path.Combine(outDir, "media");
        Directory.CreateDirectory(media);
        // Scratch folder for speech and film; the finally block deletes it even when a step
        // throws.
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
        // All three tools are needed: if one is absent, speech and film are both skipped and the
        // run goes on.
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

    /// <summary>
    /// OfType drops blocks that are not sliders. A picture listed in two sliders comes out twice
    /// and is drawn twice.
    /// </summary>
    private static IEnumerable<Picture> AllPictures() =>
        Exhibits.All.SelectMany(e => e.Blocks).Concat(Exhibits.Menu)
            .OfType<SliderBlock>().SelectMany(b => b.Pictures);

    /// <summary>
    /// Returns the argument after the first exact match of name. A name in last place counts as
    /// absent, so a final --out falls back to demo.
    /// </summary>
    private static string? ArgValue(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
