/*
 * Collects the texts that can need a translation and looks each one up in the packaged lang.json.
 * The test copies that file into a fresh world, loads the registered scenes one after another and
 * gathers the definitions of their TextOptions labels, then adds the Messages list. HasEnglish
 * does the lookup in the language data held by LanguageController, so it works only once that data
 * has been loaded. Json formats the missing texts for the failure message. A new message that code
 * puts into a label has to be added to Messages by hand, because the scene scan cannot find it.
 */
using System.Text.Json;
using Guide.App;
using Guide.App.Host;
using Guide.Ar;
using Guide.Content;
using Guide.Media;
using Guide.Scenes;
using Guide.Transfer;
using Guide.Ui;
using Platform.Scenes;

namespace Guide.Tests.Content;

/// <summary>
/// Every text the guide shows has an English entry in the packaged translations: the labels of
/// every scene that carry <see cref="TextOptions"/> (hidden ones included) and the messages that
/// code puts into such labels. A failure lists the missing entries ready to be added to the file.
/// </summary>
public class GuideTextsTests
{
    /// <summary>The messages the guide's code shows in its labels, beside the labels' own texts.</summary>
    private static readonly string[] Messages =
    [
        VersionController.AskUpdate, VersionController.NeedsData, VersionController.LoadFailed,
        DownloadTexts.Updating, DownloadTexts.LoadedOf, HomeDeviceChecks.NoGroundPlane,
        DownloadTexts.NoConnection, DownloadTexts.NoAnswerInTime, DownloadTexts.AccessRefused, DownloadTexts.ServerError, DownloadTexts.NoCatalogue,
        MarkerEmailController.SendingInfo, MarkerEmailController.SentInfo, MarkerEmailController.FailedInfo, MarkerEmailController.InvalidAddressInfo,
        UploadTexts.UploadSucceeded, UploadTexts.NoModelInformation, UploadTexts.ModelsUploaded, UploadTexts.UploadFailedPrefix, UploadTexts.Saved, UploadTexts.NotConfirmed,
        SaveLoadController.SaveFailedText, WebViewPanel.BackCaption, WebViewPanel.Loading, WebViewPanel.Failed, WebViewPanel.Refused,
        WorldMapSettings.WrongPassword,
        MediaPanels.PlayCaption, MediaPanels.PauseCaption, MediaPanels.BackCaption, MediaPanels.ForwardCaption,
        MediaPanels.FullscreenCaption, MediaPanels.LeaveFullscreenCaption, VideoController.LoadingText, VideoController.ErrorText, AudioController.ErrorText,
        MoviePlayerPanel.CloseCaption, MoviePlayerPanel.ErrorText, ObjectViewer.CloseCaption, ObjectViewer.Hint, PictureViewer.Hint, GroundPlaneScene.Failed,
        DeviceChecker.NotInstalled, DeviceChecker.TooOld, DeviceChecker.Loading, DeviceChecker.NotInitialised,
        DeviceChecker.Requested, DeviceChecker.Installed, DeviceChecker.InstallError, DeviceChecker.Declined,
        "Scannen Sie zuerst den Raum", "Raum wird gespeichert...", "Raum erfolgreich gespeichert!",
        "Raum konnte nicht gespeichert werden. Scannen Sie den Raum und versuchen Sie es erneut.",
        "Kein gespeicherter Raum vorhanden. Scannen und speichern Sie zunächst den Raum", "Raum erfolgreich hochgeladen",
        "Drupal Daten erfolgreich geladen.", "Fehler beim Laden der Drupal Daten.", "Raumdaten erfolgreich geladen.",
        "Fehler beim Laden der Raumdaten.", "Objektdaten erfolgreich geladen.", "Fehler beim Laden der Objekt Daten.",
        ARKitController.RoomDeleted, ARKitController.NoRoomToDelete, ARKitController.RoomNotDeleted,
        ARKitController.KeepsPlaces, ARKitController.RoomNotUploaded, ARKitController.PlacementNotUploaded, ARKitController.FromOldScan,
        ARKitController.PlaceAnew, ARKitController.UploadRoomFirst,
        MappingStatusDisplay.NotAvailable, MappingStatusDisplay.Limited, MappingStatusDisplay.Extending, MappingStatusDisplay.Mapped,
        RelocalisationHelp.PointHere, RelocalisationHelp.TooDark, RelocalisationHelp.MovingTooFast, RelocalisationHelp.FacingFloor,
        RelocalisationHelp.FacingCeiling, RelocalisationHelp.TooFewFeatures, RelocalisationHelp.Improve, ARKitController.RoomPictureNotUploaded,
        Guide.Models.ExhibitModels.UnreadableMark,
    ];

    [Fact]
    public void Every_label_and_message_of_the_guide_has_an_english_translation()
    {
        using var device = new DeviceCulture("en-US");
        using var w = new GuideWorld();
        Directory.CreateDirectory(Path.Combine(w.AssetsPath, "Resources"));
        // The copy has to be in place before the first scene is loaded, so that the lookup runs
        // against the packaged translations.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "lang.json"), Path.Combine(w.AssetsPath, "Resources", "lang.json"));
        // The start scene refreshes the content at once; here it finds no server.
        w.Deployment = Deployment.ForHost(LoopbackServer.ClosedPort());
        GuideScenes.RegisterAll(w.Runtime.Scenes);

        var definitions = new List<(string Scene, string Text)>();
        foreach (var scene in w.Runtime.Scenes.Names)
        {
            SceneManager.LoadScene(scene);
            // Two frames give the labels of the new scene time to start before they are searched.
            w.Frames(2);
            foreach (var options in EngineObject.FindObjectsOfType<TextOptions>(includeInactive: true))
            {
                // A label not yet shown has not stored its definition: its text is the definition.
                var text = options.languageTextDefinition.Length > 0 ? options.languageTextDefinition : options.GetComponent<Platform.Ui.Label>()?.Text ?? "";
                // A label without any text needs no translation and is left out.
                if (text.Length > 0) definitions.Add((scene, text));
            }
        }
        // Guards against an empty pass: had the scan found no labels, nothing would be missing
        // either. This known label shows that the world-map scene was really searched.
        Assert.Contains(definitions, d => d.Scene == WorldMapScene.Name && d.Text == WorldMapSettings.UploadPlacement);
        // Messages belong to no scene, so the failure list names their place as "messages".
        definitions.AddRange(Messages.Select(m => ("messages", m)));

        // A text missing in several scenes is reported once, with the scene where it was found
        // first.
        var missing = definitions.Where(d => !HasEnglish(d.Text)).DistinctBy(d => d.Text).ToList();
        // Each line fills "def" and "de" with the definition and leaves "en" for the translator.
        // The scene name in brackets at the end is no JSON and must not be copied into the file.
        Assert.True(missing.Count == 0,
            "These texts have no English translation; add them to assets/Resources/lang.json:\n"
            + string.Join(",\n", missing.Select(m => $"  {{\"def\": {Json(m.Text)}, \"de\": {Json(m.Text)}, \"en\": \"\"}}  (in {m.Scene})")));
    }

    /// <summary>
    /// The index leads from a definition to its place in the translations list: a definition with
    /// index 5 is checked at translations[5]["en"]. A definition without an index counts as missing
    /// and the list is not read. The check asks whether the entry is present, not whether its
    /// wording is right.
    /// </summary>
    private static bool HasEnglish(string definition)
        => LanguageController.definitionIndices.TryGetValue(definition, out var index)
           && LanguageController.languageJson!["translations"][index]["en"].IsPresent;

    private static readonly JsonSerializerOptions Unescaped = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The result already carries its quotation marks and escapes, which is why the failure message
    /// puts none around it.
    /// </summary>
    private static string Json(string text) => JsonSerializer.Serialize(text, Unescaped);
}
