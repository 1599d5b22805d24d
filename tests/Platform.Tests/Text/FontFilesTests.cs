/*
 * Checks how font files are looked up in a folder that is empty or holds only the upright faces.
 * The test class is constructed anew for each test, so each gets its own empty folder, which
 * Dispose deletes. The slant test copies fonts from the system folder and needs them installed
 * there.
 */
using Platform.Ui.Text;
using Raylib_cs;

namespace Platform.Tests.Text;

public sealed class FontFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("font-files-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Missing_fonts_name_the_package_to_install()
    {
        var error = Assert.Throws<FileNotFoundException>(() => FontFiles.FromFolder(folder));
        Assert.Contains("fonts-dejavu-core", error.Message);
        Assert.Contains("DejaVuSans.ttf", error.Message);
    }

    [Fact]
    public void Without_the_oblique_files_italic_is_the_upright_face_slanted()
    {
        // Only the regular and bold files are copied, so both italic faces have to be derived.
        foreach (var file in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
            File.Copy(Path.Combine(FontFiles.SystemFolder, file), Path.Combine(folder, file));
        var files = FontFiles.FromFolder(folder);

        Assert.True(files.IsSlantSynthesised(FontFace.Italic));
        Assert.True(files.IsSlantSynthesised(FontFace.BoldItalic));
        Assert.False(files.IsSlantSynthesised(FontFace.Bold));
        // Bold italic must slant the bold file, not fall back to the regular one.
        Assert.Equal(files.PathOf(FontFace.Bold), files.PathOf(FontFace.BoldItalic));

        var measurer = new TextMeasurer(files);
        var style = new TextStyle(20, Color.Black);
        var upright = measurer.MeasureText("Größe", style);
        var slanted = measurer.MeasureText("Größe", style.WithFace(FontFace.Italic));
        Assert.Equal(upright.Y, slanted.Y);
        // Slanting must leave the line height unchanged and may move the width by at most 2 px, so
        // layouts hold with or without oblique files.
        Assert.InRange(slanted.X, upright.X - 2, upright.X + 2);
    }
}
