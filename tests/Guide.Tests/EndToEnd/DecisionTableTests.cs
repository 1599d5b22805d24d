/*
 * Starts the guide through GuideRun with a prepared data folder and a short script, then judges
 * the run by its exit code, its output and the files left behind. The first theory covers the
 * menu's two entries for combinations of stored files, the check setting and an earlier answer.
 * The others follow one path each: declining, updating offline with and without a usable
 * catalogue, and updating from a local demo host. Files and settings have to be in place before
 * Run, since the script begins at once with a VersionController call or a prelude that makes one.
 */
using Platform.Storage;

namespace Guide.Tests.EndToEnd;

/// <summary>The start-up decision, row by row, through the built program with scripts.</summary>
public class DecisionTableTests
{
    /// <summary>
    /// The inner quotes belong to the value: it is pasted into script lines, where a text with
    /// spaces is written as one quoted argument.
    /// </summary>
    private const string AskUpdate = "\"Möchten Sie die Inhalte aktualisieren?\"";
    private const string NeedsData = "\"Für diesen Bereich sind weitere Daten erforderlich.\"";

    /// <summary>
    /// What an entry leads to: the two prompts keep the app in the menu, the other two open a scene
    /// without asking.
    /// </summary>
    public enum Outcome { AskUpdate, NeedsData, Home, WorldMap }

    // Answers the prompt once (so "UpdateChecked" is "true") and comes back to the menu.
    private const string AnswerOnceAndReturn = """
        invoke VersionController.CheckDataAndLoadHomeScene
        expect UpdatePrompt true
        invoke VersionController.AbortUpdateData
        wait-scene VuforiaHome 10
        invoke ToolsHandler.loadSceneAsync Menu
        wait-scene Menu 10

        """;

    /// <summary>
    /// The column letters stand for the parameters in order: catalogue, answered, contentRequired,
    /// worldMap, placement. With contentRequired off and a catalogue present, the world-map entry
    /// needs only the map: true, false, false, true, false opens the scene although the placement
    /// is missing. Without a catalogue the same entry asks for data even when map and placement are
    /// both there, as the last row shows.
    /// </summary>
    [Theory]
    // C  U      A      W      M      entry        outcome
    [InlineData(true, false, true, true, true, "Home", Outcome.AskUpdate)]
    [InlineData(true, false, true, true, true, "WorldMap", Outcome.AskUpdate)]
    [InlineData(true, true, true, true, true, "Home", Outcome.Home)]
    [InlineData(true, true, true, true, true, "WorldMap", Outcome.WorldMap)]
    [InlineData(true, true, true, false, true, "WorldMap", Outcome.NeedsData)]
    [InlineData(true, true, true, true, false, "WorldMap", Outcome.NeedsData)]
    [InlineData(true, false, false, true, false, "Home", Outcome.Home)]
    [InlineData(true, false, false, true, false, "WorldMap", Outcome.WorldMap)]
    [InlineData(true, false, false, false, true, "WorldMap", Outcome.NeedsData)]
    [InlineData(false, false, true, true, true, "Home", Outcome.NeedsData)]
    [InlineData(false, false, true, true, true, "WorldMap", Outcome.NeedsData)]
    [InlineData(false, false, false, false, false, "Home", Outcome.Home)]
    [InlineData(false, false, false, true, true, "WorldMap", Outcome.NeedsData)]
    public void Entries_follow_the_decision_table(bool catalogue, bool answered, bool contentRequired, bool worldMap, bool placement, string entry, Outcome outcome)
    {
        using var run = new GuideRun();
        // An empty object list is enough to count as a catalogue here, as opposed to no file or a
        // cut-off one.
        if (catalogue) run.Store("Data/ZAV-API-Data.json", "{\"objects\":[]}");
        if (worldMap) run.Store("Data/ZAV-Worldmap.worldmap", "map");
        if (placement) run.Store("Data/ZAV-Model-Data.json", "{\"models\":[]}");
        // Settings are written only to switch the check off; rows with contentRequired true run on
        // the defaults and so also pin that the check is on by default.
        if (!contentRequired) run.SettingsJson = "{\"components\": {\"VersionController\": {\"checkAvailableData\": false}}}";

        // The prelude itself expects the update prompt, which appears only with a catalogue and
        // the check on, so it is added under those conditions alone. It enters through Home, which
        // asks for the update even when the map or the placement is missing, and so serves the
        // NeedsData rows too.
        var script = (answered && catalogue && contentRequired ? AnswerOnceAndReturn : "")
            + $"invoke VersionController.CheckDataAndLoad{(entry == "Home" ? "Home" : "WorldMap")}Scene\n"
            + Expect(outcome);
        var result = run.Run(script);
        Assert.True(result.ExitCode == 0, result.Report);
    }

    /// <summary>
    /// Turns an outcome into script lines that fail the run when unmet. Both prompt cases wait and
    /// look again, so that a prompt closing by itself or a scene loading late behind it is caught;
    /// the scene cases first require that no prompt is showing.
    /// </summary>
    private static string Expect(Outcome outcome) => outcome switch
    {
        Outcome.AskUpdate => $"expect UpdatePrompt true\nexpect VersionController.updateInfoLabel {AskUpdate}\nexpect DownloadPanel false\nwait 1\nexpect UpdatePrompt true\n",
        Outcome.NeedsData => $"expect UpdatePrompt true\nexpect VersionController.updateInfoLabel {NeedsData}\nwait 1.5\nwait-scene Menu 1\n",
        Outcome.Home => "expect UpdatePrompt false\nwait-scene VuforiaHome 10\n",
        _ => "expect UpdatePrompt false\nwait-scene ARKitWorldMap 10\n",
    };

    /// <summary>
    /// JSON that breaks off inside a string, so the file exists but cannot be parsed.
    /// </summary>
    private const string BrokenCatalogue = "{\"objects\": [{\"id\": \"Amph";

    [Theory]
    [InlineData(null, "Home")]
    [InlineData(null, "WorldMap")]
    [InlineData(BrokenCatalogue, "Home")]
    [InlineData(BrokenCatalogue, "WorldMap")]
    [InlineData(BrokenCatalogue, "")]
    public void Without_a_readable_catalogue_an_entry_asks_for_the_data_and_declining_only_closes_the_question(string? cachedCatalogue, string entry)
    {
        // Map and placement are stored and only the catalogue is missing or broken, so the
        // question can be put down to the catalogue. An empty entry calls CheckDataAndLoadScene.
        using var run = new GuideRun();
        if (cachedCatalogue != null) run.Store("Data/ZAV-API-Data.json", cachedCatalogue);
        run.Store("Data/ZAV-Worldmap.worldmap", "map");
        run.Store("Data/ZAV-Model-Data.json", "{\"models\":[]}");
        run.SettingsJson = GuideRun.HostSettings(LoopbackServer.ClosedPort());
        var ask = $"invoke VersionController.CheckDataAndLoad{entry}Scene\nexpect UpdatePrompt true\nexpect VersionController.updateInfoLabel {NeedsData}\n";
        // The same question is asked before and after declining; the second time proves that
        // declining did not count as an answer.
        var result = run.Run(ask + """
            invoke VersionController.AbortUpdateData
            expect UpdatePrompt false
            expect DownloadPanel false
            wait 1.5
            wait-scene Menu 1

            """ + ask);
        Assert.True(result.ExitCode == 0, result.Report);
        // The question was not answered in the sense of the update: it is still open for the run, and nothing was fetched.
        Assert.Equal("false", new PreferencesStore(Path.Combine(run.ConfigPath, "preferences.json")).GetString("UpdateChecked"));
        // A failed catalogue download logs a line containing this word, so its absence shows that
        // no such attempt was reported.
        Assert.DoesNotContain("drupal", result.Stdout);
        var cache = run.DataPath + "/Data/ZAV-API-Data.json";
        // Null stands for no file: declining must neither create a catalogue nor replace the
        // broken one.
        Assert.Equal(cachedCatalogue, File.Exists(cache) ? File.ReadAllText(cache) : null);
    }

    [Fact]
    public void Either_answer_to_the_update_question_leads_home_and_the_question_is_not_asked_again_in_the_run()
    {
        // The first entry is declined and leads home although the world map was asked for; the
        // shared script then expects the world map to open without a prompt.
        using var run = new GuideRun();
        run.Store("Data/ZAV-API-Data.json", "{\"objects\":[]}");
        run.Store("Data/ZAV-Worldmap.worldmap", "map");
        run.Store("Data/ZAV-Model-Data.json", "{\"models\":[]}");
        var result = run.Run("""
            invoke VersionController.CheckDataAndLoadWorldMapScene
            expect VersionController.updateInfoLabel "Möchten Sie die Inhalte aktualisieren?"
            invoke VersionController.AbortUpdateData
            wait-scene VuforiaHome 10

            """ + HomeThenWorldMap);
        Assert.True(result.ExitCode == 0, result.Report);

        // A new run asks again: the answer holds for one run only.
        var second = run.Run("""
            invoke VersionController.CheckDataAndLoadHomeScene
            expect VersionController.updateInfoLabel "Möchten Sie die Inhalte aktualisieren?"
            """);
        Assert.True(second.ExitCode == 0, second.Stderr);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(BrokenCatalogue)]
    public void Offline_without_content_the_update_ends_in_the_failure_text_and_what_failed_for_six_seconds_over_an_empty_bar(string? cachedCatalogue)
    {
        // The port has no listener, so the download fails quickly. The waits bracket the six
        // seconds: the panel must still show 4 s after the failure text appears and be gone within
        // 4 s more. Afterwards the app is still in the menu.
        using var run = new GuideRun();
        if (cachedCatalogue != null) run.Store("Data/ZAV-API-Data.json", cachedCatalogue);
        run.SettingsJson = GuideRun.HostSettings(LoopbackServer.ClosedPort());
        var result = run.Run("""
            invoke VersionController.CheckDataAndLoadHomeScene
            expect VersionController.updateInfoLabel "Für diesen Bereich sind weitere Daten erforderlich."
            invoke VersionController.CommitUpdate
            expect UpdatePrompt false
            wait-until VersionController.downloadInfoLabel "Die benötigten Daten für diesen Bereich konnten nicht geladen werden. Bitte stellen Sie sicher, dass eine Internetverbindung besteht und versuchen Sie es nochmal." 5
            wait 4
            expect DownloadPanel true
            expect DownloadController.percentageProgressInfoLabel "Keine Verbindung zum Inhalte-Server."
            expect ProgressBar/Track/Fill:Image.FillAmount 0
            wait-until DownloadPanel false 4
            wait 1
            wait-scene Menu 1
            """);
        Assert.True(result.ExitCode == 0, result.Report);
    }

    [Fact]
    public async Task Accepting_the_world_map_entrys_question_for_missing_data_fetches_the_room_and_the_placement_so_the_entry_opens_next()
    {
        await using var host = await DemoHost.StartAsync();
        // Nothing is stored beforehand, so the map and placement compared below can only have come
        // from the host.
        using var run = new GuideRun();
        run.SettingsJson = GuideRun.HostSettings(host.BaseUrl);
        var result = run.Run($"""
            invoke VersionController.CheckDataAndLoadWorldMapScene
            expect VersionController.updateInfoLabel {NeedsData}
            invoke VersionController.CommitUpdate
            wait-scene VuforiaHome 60

            """ + HomeThenWorldMap);
        Assert.True(result.ExitCode == 0, result.Report);
        // The host keeps the two files in separate folders, the device side by side in Data;
        // comparing bytes shows they arrive unaltered.
        foreach (var (served, stored) in new[] { ("WorldMap/ZAV-Worldmap.worldmap", "ZAV-Worldmap.worldmap"), ("ModelInformation/ZAV-Model-Data.json", "ZAV-Model-Data.json") })
            Assert.Equal(File.ReadAllBytes(Path.Combine(host.ContentDirectory, "ZAV/Data", served)), File.ReadAllBytes(run.DataPath + "/Data/" + stored));
        Assert.Contains("Success downloading world map", result.Stdout);
        Assert.Contains("Success downloading model information", result.Stdout);
    }

    [Fact]
    public void A_failed_update_with_an_older_catalogue_keeps_it_and_goes_home()
    {
        // Unlike the offline case without a readable catalogue, the failure here does not hold the
        // visitor in the menu: the older content is enough to go home.
        using var run = new GuideRun();
        const string Older = "{\"objects\":[{\"id\":\"Amphora\",\"infoPoints\":[]}]}";
        run.Store("Data/ZAV-API-Data.json", Older);
        run.SettingsJson = GuideRun.HostSettings(LoopbackServer.ClosedPort());
        var result = run.Run($"""
            invoke VersionController.CheckDataAndLoadHomeScene
            expect VersionController.updateInfoLabel {AskUpdate}
            invoke VersionController.CommitUpdate
            expect UpdatePrompt false
            expect DownloadPanel true
            wait-scene VuforiaHome 20
            """);
        Assert.True(result.ExitCode == 0, result.Report);
        Assert.Contains("Error downloading drupal data: ", result.Stdout);
        // A failed download must not empty or overwrite the stored catalogue.
        Assert.Equal(Older, File.ReadAllText(run.DataPath + "/Data/ZAV-API-Data.json"));
    }

    // From the home scene back to the menu, where the world-map entry now opens its scene at once.
    private const string HomeThenWorldMap = """
        invoke ToolsHandler.loadSceneAsync Menu
        wait-scene Menu 10
        invoke VersionController.CheckDataAndLoadWorldMapScene
        expect UpdatePrompt false
        wait-scene ARKitWorldMap 10
        """;
}
