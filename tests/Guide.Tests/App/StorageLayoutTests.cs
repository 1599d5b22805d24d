/*
 * Pins down where the guide keeps its content and how file names are taken from URLs and paths.
 * The tests of SaveLoadController, label texts and preferences each work in a GuideWorld of their
 * own and look at real files below its folders. The name tests need no world, since they call
 * static ToolsHandler methods that turn one string into another.
 */
using Guide.App;
using Guide.Content;
using Platform.Storage;

namespace Guide.Tests.App;

public class StorageLayoutTests
{
    [Fact]
    public void Paths_are_built_from_the_current_field_values_and_the_save_folder_is_made_on_creation()
    {
        using var w = new GuideWorld();
        var s = w.Add<SaveLoadController>();
        Assert.Same(s, SaveLoadController.instance);
        Assert.True(Directory.Exists(w.DataPath + "/Data"));
        Assert.Equal(w.DataPath + "/Data/ZAV-API-Data.json", s.GetDrupalJsonSavePath());
        Assert.Equal(w.DataPath + "/Data/ZAV-Model-Data.json", s.GetModelJsonSavePath());
        Assert.Equal(w.DataPath + "/Data/ZAV-Worldmap.worldmap", s.GetWorldMapSavePath());
        // Media files lie directly in the data path, not in the save folder as the two JSON files
        // and the world map do.
        Assert.Equal(w.DataPath + "/Audio_Guide_1.mp3", s.GetDeviceSavePath("Audio_Guide_1.mp3"));
        Assert.Equal("Data", s.GetSaveFolder());
        // Asking for a path creates no file; the controller has made nothing but the empty folder.
        Assert.Empty(Directory.GetFileSystemEntries(w.DataPath + "/Data"));

        // Paths are put together anew on each call, so fields changed after creation show in the
        // next answer.
        s.saveFolder = "Other";
        s.zavWorldMap = "room.worldmap";
        Assert.Equal(w.DataPath + "/Other/room.worldmap", s.GetWorldMapSavePath());
        Assert.Equal("room.worldmap", s.GetWorldMapName());
    }

    [Fact]
    public void A_deleted_save_folder_is_made_again_empty_by_the_next_controller()
    {
        using var w = new GuideWorld();
        w.Add<SaveLoadController>();
        File.WriteAllText(w.DataPath + "/Data/ZAV-API-Data.json", "{}");
        Directory.Delete(w.DataPath + "/Data", recursive: true);
        // The folder is made when a controller is created, so a new one is needed to bring it
        // back. It also replaces the first as the instance.
        var second = w.Add<SaveLoadController>("Second");
        Assert.Same(second, SaveLoadController.instance);
        Assert.True(Directory.Exists(w.DataPath + "/Data"));
        // Only the folder returns; the JSON file deleted with it stays lost.
        Assert.False(File.Exists(second.GetDrupalJsonSavePath()));
    }

    /// <summary>
    /// The name is what follows the last slash, or the whole text if there is none. Spaces become
    /// underscores and the characters ? : * " &lt; &gt; | \ are dropped, but the text after them
    /// stays, so img.png?v=2 becomes img.pngv=2. Percent codes are not decoded: %20 remains as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData("http://host/media/Audio Guide 1.mp3", "Audio_Guide_1.mp3")]
    [InlineData("http://host/media/img.png?v=2", "img.pngv=2")]
    [InlineData("http://host/media/", "")]
    [InlineData("no-slash.jpg", "no-slash.jpg")]
    [InlineData("http://host/a/b:c*d\"e<f>g|h\\i.jpg", "bcdefghi.jpg")]
    [InlineData("http://host/Büste%20&x=1.png", "Büste%20&x=1.png")]
    public void Media_file_names_from_urls(string url, string expected)
        => Assert.Equal(expected, ToolsHandler.GetValidFilenameFromURL(url));

    /// <summary>
    /// The name ends at the first dot and the extension starts after the last, so archive.tar.gz
    /// gives archive and gz, and tar is in neither. A leading dot does not end the name, and a text
    /// without a dot is its own name and its own extension.
    /// </summary>
    [Theory]
    [InlineData("http://h/archive.tar.gz", "archive.tar.gz", "archive", "gz")]
    [InlineData("http://h/.hidden", ".hidden", ".hidden", "hidden")]
    [InlineData("plain", "plain", "plain", "plain")]
    [InlineData("http://h/a.b.c", "a.b.c", "a", "c")]
    public void Name_parts(string url, string full, string name, string extension)
    {
        Assert.Equal(full, ToolsHandler.getFullNameFromURL(url));
        Assert.Equal(name, ToolsHandler.getNameFromURL(url));
        // The extension is taken from the file name, not from the URL, whose host may contain dots
        // too.
        Assert.Equal(extension, ToolsHandler.getExtension(ToolsHandler.getFullNameFromURL(url)));
    }

    /// <summary>
    /// The folder is cut before the last slash and carries no slash at its end; a bare file name
    /// gives an empty string rather than null.
    /// </summary>
    [Fact]
    public void Folder_of_a_path()
    {
        Assert.Equal("/data/Data", ToolsHandler.getFolder("/data/Data/x.json"));
        Assert.Equal("", ToolsHandler.getFolder("x.json"));
    }

    /// <summary>
    /// The .json row writes the same text to disk as the .txt row, so only the ending keeps the
    /// label unchanged there.
    /// </summary>
    [Theory]
    [InlineData("note.txt", true, "Zeile 1\nÄußerung")]
    [InlineData("note.json", true, "before")]
    [InlineData("missing.txt", false, "before")]
    public void A_label_takes_the_whole_text_of_an_existing_txt_file_and_is_left_alone_otherwise(string name, bool exists, string expected)
    {
        using var w = new GuideWorld();
        var label = Platform.Ui.UiFactory.Create<Platform.Ui.Label>("Label", Platform.Ui.UiFactory.CreateCanvas("Canvas").Transform);
        label.Text = "before";
        var path = Path.Combine(w.Root, name);
        if (exists) File.WriteAllText(path, "Zeile 1\nÄußerung");
        ToolsHandler.SetTextFromFile(label, path);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Preference_arrays_append_once_and_remove_the_first_equal_element()
    {
        using var w = new GuideWorld();
        ToolsHandler.removeElementFromPreferencesArray("seen", "a"); // nothing stored: nothing happens
        // Null instead of an empty array shows that the removal did not create the key.
        Assert.Null(Preferences.GetStringArray("seen"));

        ToolsHandler.addElementToPreferencesArray("seen", "a");
        ToolsHandler.addElementToPreferencesArray("seen", "b");
        // The repeated element is logged and not added, and the order of first adding is kept.
        ToolsHandler.addElementToPreferencesArray("seen", "a");
        Assert.Equal(new[] { "a", "b" }, Preferences.GetStringArray("seen"));
        Assert.True(w.LogSink.Contains("a already exists in array: seen"));

        // Set directly, because addElementToPreferencesArray would refuse the second x. With x, y,
        // x stored, removing x must leave y, x and not y alone.
        Preferences.SetStringArray("seen", new[] { "x", "y", "x" });
        ToolsHandler.removeElementFromPreferencesArray("seen", "z");
        Assert.Equal(new[] { "x", "y", "x" }, Preferences.GetStringArray("seen"));
        ToolsHandler.removeElementFromPreferencesArray("seen", "x");
        Assert.Equal(new[] { "y", "x" }, Preferences.GetStringArray("seen"));
        // Stored for good: a new store on the same file reads the same.
        Assert.Equal(new[] { "y", "x" }, new PreferencesStore(Path.Combine(w.ConfigPath, "preferences.json")).GetStringArray("seen"));
    }
}
