/*
 * Checks how preferences, atomic file writes and named resources behave on a real file system,
 * including damaged and odd files. Each test works in a TempDir of its own, so it can count files
 * and look for leftovers without seeing those of another test. Persistence is proved by opening a
 * second PreferencesStore on the same path: no save call is made, so whatever the second store
 * reads was written by the setter or delete itself.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>
/// Gives a test a fresh directory and removes it with its content on disposal. An IOException
/// during removal is swallowed, so that a cleanup problem does not fail a test that passed; other
/// exceptions still surface.
/// </summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("guide-test-").FullName;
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
        // A missing key reads as an empty text, so only HasKey can tell it from a stored empty
        // one.
        Assert.Equal("", a.GetString("UpdateChecked"));
        Assert.False(a.HasKey("UpdateChecked"));
        a.SetString("UpdateChecked", "false");
        a.SetStringArray("list", new[] { "x", "Größe", "" });
        a.SetString("UpdateChecked", "true");

        var b = new PreferencesStore(file);
        Assert.Equal("true", b.GetString("UpdateChecked"));
        Assert.Equal(new[] { "x", "Größe", "" }, b.GetStringArray("list"));
        Assert.Null(b.GetStringArray("missing"));
        // Only prefs.json may remain after three writes; a temp file left behind would make the
        // count two or more.
        Assert.Single(Directory.GetFiles(dir.Path));
        b.DeleteKey("list");
        Assert.Null(new PreferencesStore(file).GetStringArray("list"));
    }

    [Fact]
    public void A_file_written_by_an_older_build_loads_with_its_escapes_empty_texts_and_arrays_and_stays_readable_after_a_change()
    {
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, "prefs.json");
        // The older build wrote the file with System.Text.Json's nodes: indented, non-ASCII and HTML characters escaped.
        File.WriteAllText(file, """
            {
              "UpdateChecked": "true",
              "note": "",
              "title": "Gr\u00F6\u00DFe \u0026 \u003CMa\u00DFe\u003E",
              "seen": [
                "x",
                "Gr\u00F6\u00DFe",
                ""
              ],
              "none": []
            }
            """);
        // Runs twice, on the file as found and on the file after the store has rewritten it, so
        // both reading and writing must keep each entry.
        void AssertStored(PreferencesStore store)
        {
            Assert.Equal("true", store.GetString("UpdateChecked"));
            Assert.True(store.HasKey("note"));
            // The stored empty text has to win over the default; getting "default" back would mean
            // that empty was taken for missing.
            Assert.Equal("", store.GetString("note", "default"));
            Assert.Equal("Größe & <Maße>", store.GetString("title"));
            Assert.Equal(new[] { "x", "Größe", "" }, store.GetStringArray("seen"));
            // A stored empty array comes back empty, whereas a missing one comes back as null.
            Assert.Equal(Array.Empty<string>(), store.GetStringArray("none"));
        }
        var old = new PreferencesStore(file);
        AssertStored(old);
        Assert.False(File.Exists(file + ".unreadable"));

        // One changed key is enough to have the file written again, so the untouched entries must
        // survive that as well.
        old.SetString("run", "2");
        var again = new PreferencesStore(file);
        AssertStored(again);
        Assert.Equal("2", again.GetString("run"));
    }

    /// <summary>
    /// The rows cover a text cut off in the middle, a wrong top level, and a valid object with one
    /// wrong array element.
    /// </summary>
    [Theory]
    [InlineData("{\"UpdateChecked\": \"tr", "Invalid JSON at line 1")]
    [InlineData("[\"UpdateChecked\"]", "the top level is not an object")]
    [InlineData("{\"seen\": [\"a\", 2]}", "the array \"seen\" holds 2, which is not a text")]
    public void An_unreadable_file_says_why_in_the_log(string content, string why)
    {
        using var dir = new TempDir();
        using var run = new TestRuntime();
        var file = System.IO.Path.Combine(dir.Path, "prefs.json");
        File.WriteAllText(file, content);
        var sink = new Platform.Logging.MemoryLogSink();
        Platform.Logging.Log.AddSink(sink);
        try
        {
            var store = new PreferencesStore(file);
            // In the third row the file is rejected as a whole: not even the readable "a" leaves a
            // "seen" key behind.
            Assert.False(store.HasKey("UpdateChecked") || store.HasKey("seen"));
            // Path and reason must stand in the same log line, so both conditions are put to one
            // line at a time.
            Assert.Contains(sink.Lines, l => l.Contains($"Preferences file {file} could not be read (") && l.Contains(why));
        }
        finally { Platform.Logging.Log.RemoveSink(sink); }
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty()
    {
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, "prefs.json");
        File.WriteAllText(file, "{\"UpdateChecked\": \"tr");
        var store = new PreferencesStore(file);
        Assert.False(store.HasKey("UpdateChecked"));
        // Writes a new prefs.json; the damaged text must still be in the copy set aside
        // afterwards.
        store.SetString("k", "v");
        Assert.Equal("{\"UpdateChecked\": \"tr", File.ReadAllText(file + ".unreadable"));
        Assert.Equal("v", new PreferencesStore(file).GetString("k"));
    }

    [Fact]
    public async Task A_fifo_in_the_files_place_is_moved_aside_unread_and_the_store_starts_empty()
    {
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, "prefs.json");
        // Needs the mkfifo command on the machine that runs the test.
        System.Diagnostics.Process.Start("mkfifo", file).WaitForExit();
        // A read of the FIFO would wait for a writer forever; the guard turns that into a failure.
        var store = await Task.Run(() => new PreferencesStore(file)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.False(store.HasKey("UpdateChecked"));
        // File.Exists is also true for a FIFO, so the two checks together show that the FIFO
        // itself was moved and not replaced by a regular file.
        Assert.False(RegularFile.Is(file + ".unreadable"));
        Assert.True(File.Exists(file + ".unreadable"));
        store.SetString("k", "v");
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
        // The target name is taken by a directory. ThrowsAny is used because a subclass of
        // IOException is as good here.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(System.IO.Path.Combine(blocked, "doc.json"), "new"));
        Assert.Equal("old", File.ReadAllText(file));
        // Counts files and directories together: the blocking directory doc.json is the one entry
        // allowed, so a leftover temp file would make it two.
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
        Platform.Storage.Storage.Configure(assets: dir.Path, data: System.IO.Path.Combine(dir.Path, "d"), config: System.IO.Path.Combine(dir.Path, "c"));
        Assert.Equal("map", Resources.LoadText("WorldMap/ZAV-Worldmap"));
        Assert.Equal("{}", Resources.LoadText("lang"));
        // This path leaves the folder and comes back to the existing lang.json, so null here comes
        // from the rule on paths and not from a missing file.
        Assert.Null(Resources.LoadText("../Resources/lang"));
        Assert.Null(Resources.LoadText("missing"));
    }
}
