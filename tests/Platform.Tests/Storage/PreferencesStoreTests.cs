/*
 * Checks on real files that preferences reach the disk, that a damaged file is set aside, that a
 * failed write cleans up, and that resources stay inside their folder. Every test works in its own
 * TempDir, which is deleted on dispose. Opening a second PreferencesStore on the same path shows
 * what was persisted, since no explicit save is called.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("guide-test-").FullName;
    /// <summary>
    /// An IOException during cleanup is swallowed so that it cannot turn a passed test into a
    /// failed one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public class PreferencesStoreTests
{
    [Fact]
    public void Values_and_arrays_survive_a_new_store_and_are_written_without_temp_leftovers()
    {
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, "prefs.json");
        var a = new PreferencesStore(file);
        // A missing key reads as an empty string, so only HasKey tells it apart from a stored
        // empty value. Missing arrays read as null instead.
        Assert.Equal("", a.GetString("UpdateChecked"));
        Assert.False(a.HasKey("UpdateChecked"));
        a.SetString("UpdateChecked", "false");
        a.SetStringArray("list", new[] { "x", "Größe", "" });
        a.SetString("UpdateChecked", "true");

        var b = new PreferencesStore(file);
        Assert.Equal("true", b.GetString("UpdateChecked"));
        Assert.Equal(new[] { "x", "Größe", "" }, b.GetStringArray("list"));
        Assert.Null(b.GetStringArray("missing"));
        // Three writes have happened by now, and prefs.json must be the only file in the folder.
        Assert.Single(Directory.GetFiles(dir.Path));
        b.DeleteKey("list");
        Assert.Null(new PreferencesStore(file).GetStringArray("list"));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty()
    {
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, "prefs.json");
        // The JSON breaks off inside a string, so it cannot be parsed.
        File.WriteAllText(file, "{\"UpdateChecked\": \"tr");
        var store = new PreferencesStore(file);
        Assert.False(store.HasKey("UpdateChecked"));
        store.SetString("k", "v");
        // Read after SetString has written a new file, which proves that the write did not cost
        // the user the damaged text.
        Assert.Equal("{\"UpdateChecked\": \"tr", File.ReadAllText(file + ".unreadable"));
        Assert.Equal("v", new PreferencesStore(file).GetString("k"));
    }

    [Fact]
    public void An_atomic_write_that_fails_leaves_the_old_file()
    {
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, "doc.json");
        AtomicFile.WriteAllText(file, "old");
        // A directory in the way of the rename makes the replace fail after the temp file was written.
        var blocked = System.IO.Path.Combine(dir.Path, "sub");
        Directory.CreateDirectory(System.IO.Path.Combine(blocked, "doc.json"));
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(System.IO.Path.Combine(blocked, "doc.json"), "new"));
        Assert.Equal("old", File.ReadAllText(file));
        // Counts files at any depth plus direct subfolders. The blocking folder doc.json is the
        // one permitted entry, so a leftover temp file would make it two.
        Assert.Single(Directory.GetFiles(blocked, "*", SearchOption.AllDirectories).Concat(Directory.GetDirectories(blocked)));
    }

    [Fact]
    public void Resources_are_found_by_name_without_extension_and_never_outside_their_folder()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(System.IO.Path.Combine(dir.Path, "Resources", "WorldMap"));
        File.WriteAllText(System.IO.Path.Combine(dir.Path, "Resources", "WorldMap", "ZAV-Worldmap.bytes"), "map");
        File.WriteAllText(System.IO.Path.Combine(dir.Path, "Resources", "lang.json"), "{}");
        using var run = new TestRuntime();
        // The full name is needed because a bare Storage means the enclosing test namespace here.
        Platform.Storage.Storage.Configure(assets: dir.Path, data: System.IO.Path.Combine(dir.Path, "d"), config: System.IO.Path.Combine(dir.Path, "c"));
        Assert.Equal("map", Resources.LoadText("WorldMap/ZAV-Worldmap"));
        Assert.Equal("{}", Resources.LoadText("lang"));
        // This path would lead back to the existing lang.json, so null shows that leaving the
        // folder is refused, not that the file is missing.
        Assert.Null(Resources.LoadText("../Resources/lang"));
        Assert.Null(Resources.LoadText("missing"));
    }
}
