namespace Platform.Ui.Text;

/// <summary>
/// The DejaVu Sans files on this machine. Regular and bold come with fonts-dejavu-core; the
/// oblique faces only with fonts-dejavu-extra, so without them italic is the upright face slanted.
/// </summary>
public sealed class FontFiles
{
    public const string SystemFolder = "/usr/share/fonts/truetype/dejavu";

    private static readonly object gate = new();
    private static FontFiles? system;

    private readonly string?[] paths = new string?[4];

    private FontFiles(string folder)
    {
        Folder = folder;
        paths[(int)FontFace.Regular] = Require(folder, "DejaVuSans.ttf");
        paths[(int)FontFace.Bold] = Require(folder, "DejaVuSans-Bold.ttf");
        paths[(int)FontFace.Italic] = Optional(folder, "DejaVuSans-Oblique.ttf");
        paths[(int)FontFace.BoldItalic] = Optional(folder, "DejaVuSans-BoldOblique.ttf");
    }

    public string Folder { get; }

    /// <summary>The fonts installed in the system folder; throws naming the package when missing.</summary>
    public static FontFiles System
    {
        get
        {
            lock (gate) return system ??= new FontFiles(SystemFolder);
        }
    }

    public static FontFiles FromFolder(string folder) => new(folder);

    /// <summary>The file drawn for a face (the upright file when the slant is synthesised).</summary>
    public string PathOf(FontFace face) => paths[(int)face] ?? paths[(int)UprightOf(face)]!;

    /// <summary>True when the face has no file of its own and is drawn as the upright face slanted.</summary>
    public bool IsSlantSynthesised(FontFace face) => paths[(int)face] == null;

    private static FontFace UprightOf(FontFace face) =>
        face is FontFace.Bold or FontFace.BoldItalic ? FontFace.Bold : FontFace.Regular;

    private static string Require(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
            throw new FileNotFoundException(
                $"The font {file} was not found in {folder}. Install the Debian package fonts-dejavu-core (apt-get install fonts-dejavu-core).", path);
        return path;
    }

    private static string? Optional(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        return File.Exists(path) ? path : null;
    }
}
