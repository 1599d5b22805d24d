/*
 * Checks what the storage classes do to the disk when a target path is awkward: occupied by a
 * folder, ending in no file name, or containing a parent step. After each call the tests inspect
 * the directory tree inside a TempDir, so stray files count as failures too.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>Targets that cannot be written as they are named: a folder in a file's place, names that leave their folder.</summary>
public class UnusableTargetTests
{
    [Fact]
    public void A_preferences_file_that_is_a_folder_is_moved_aside_and_the_store_works()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "prefs.json");
        Directory.CreateDirectory(file);
        File.WriteAllText(Path.Combine(file, "inside.txt"), "kept");

        var store = new PreferencesStore(file);
        Assert.Equal("", store.GetString("UpdateChecked"));
        store.SetString("UpdateChecked", "false");

        Assert.Equal("false", new PreferencesStore(file).GetString("UpdateChecked"));
        // The folder is moved as a whole, so its contents are found under the new name.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(file + ".unreadable", "inside.txt")));
    }

    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("sub/..")]
    public void A_path_that_does_not_end_in_a_file_name_is_refused_and_nothing_is_written_anywhere(string tail)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "outer", "data");
        Directory.CreateDirectory(Path.Combine(data, "sub"));

        // Joined by hand because Path.Combine(data, "") returns data without a trailing slash,
        // which would end in a valid file name.
        Assert.Throws<ArgumentException>(() => AtomicFile.WriteAllText(data + "/" + tail, "x"));

        // The filter drops the other directories and keeps files, so a single file written
        // anywhere under the temp folder breaks the comparison.
        Assert.Equal(new[] { Path.Combine(data, "sub") }, Directory.GetFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories)
            .Where(e => !Directory.Exists(e) || e == Path.Combine(data, "sub")).ToArray());
    }

    [Fact]
    public void A_temporary_file_goes_into_the_folder_of_its_target()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        // The path resolves to data/a.txt. Neither data nor sub exists beforehand, so the write
        // has to create the target's folder itself.
        AtomicFile.WriteAllText(data + "/sub/../a.txt", "x");
        Assert.Equal("x", File.ReadAllText(Path.Combine(data, "a.txt")));
        Assert.Equal(new[] { Path.Combine(data, "a.txt") }, Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories));
    }
}
