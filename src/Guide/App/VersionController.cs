using Guide.Content;
using Guide.Transfer;
using Platform.Host;
using Platform.Ui;

namespace Guide.App;

/// <summary>
/// The entries of the start UI: decides from the stored files and "UpdateChecked" whether to open
/// the chosen scene at once, offer a content update, or ask for missing content, and runs the update.
/// </summary>
public class VersionController : Behaviour
{
    public const string AskUpdate = "Möchten Sie die Inhalte aktualisieren?";
    public const string NeedsData = "Für diesen Bereich sind weitere Daten erforderlich.";
    public const string LoadFailed = "Die benötigten Daten für diesen Bereich konnten nicht geladen werden. Bitte stellen Sie sicher, dass eine Internetverbindung besteht und versuchen Sie es nochmal.";

    public bool checkAvailableData;
    public string arkitWorldMapScene = "ARKitWorldMap";
    public string vuforiaHomeScene = "VuforiaHome";
    public GameObject? infoContainer_Two_Options;
    public GameObject? infoContainer_SingleOption;
    public GameObject? downloadContainer;
    public GameObject? updateInfoContainer;
    public Label? downloadInfoLabel;
    public Label? updateInfoLabel;

    protected override void Awake()
    {
        infoContainer_Two_Options?.SetActive(false);
        infoContainer_SingleOption?.SetActive(true);
    }

    /// <summary>The update also fetches the world map and the placement: the world-map entry asked for them.</summary>
    private bool updateReferenceFiles;

    private static SaveLoadController Save => SaveLoadController.instance!;

    // A cache that does not parse is no catalogue: the scenes could show nothing from it. Reading
    // means parsing the whole catalogue, so each decision reads it once.
    private static bool CatalogueStored() => Save.ReadCachedCatalogue() != null;

    public bool CanUpdate() => CanUpdate(CatalogueStored());

    private static bool CanUpdate(bool catalogueStored) => catalogueStored && Preferences.GetString("UpdateChecked") != "true";

    // The home entry asks the update question first itself.
    public void CheckDataAndLoadScene() => CheckDataAndLoadHomeScene();

    public void CheckDataAndLoadHomeScene()
    {
        bool stored = CatalogueStored();
        if (CanUpdate(stored) && checkAvailableData) ShowPrompt(AskUpdate);
        else if (stored || !checkAvailableData) ToolsHandler.Instance!.loadSceneAsync(vuforiaHomeScene);
        else ShowPrompt(NeedsData);
    }

    public void CheckDataAndLoadWorldMapScene()
    {
        bool stored = CatalogueStored();
        if (CanUpdate(stored) && checkAvailableData) { ShowPrompt(AskUpdate); return; }
        if (!File.Exists(Save.GetWorldMapSavePath()) || !stored) { ShowPrompt(NeedsData, withReferenceFiles: true); return; }
        if (File.Exists(Save.GetModelJsonSavePath()) || !checkAvailableData) ToolsHandler.Instance!.loadSceneAsync(arkitWorldMapScene);
        else ShowPrompt(NeedsData, withReferenceFiles: true);
    }

    public void CommitUpdate()
    {
        Preferences.SetString("UpdateChecked", "true");
        updateInfoContainer?.SetActive(false);
        downloadContainer?.SetActive(true);
        StartTask(UpdateApiJsonCoroutine());
    }

    public void AbortUpdateData()
    {
        if (CanUpdate() && checkAvailableData)
        {
            Preferences.SetString("UpdateChecked", "true");
            ToolsHandler.Instance!.loadSceneAsync(vuforiaHomeScene);
        }
        else updateInfoContainer?.SetActive(false);
    }

    private void ShowPrompt(string question, bool withReferenceFiles = false)
    {
        updateReferenceFiles = withReferenceFiles;
        if (downloadInfoLabel != null) downloadInfoLabel.Text = DownloadTexts.Updating;
        if (updateInfoLabel != null) updateInfoLabel.Text = question;
        updateInfoContainer?.SetActive(true);
        downloadContainer?.SetActive(false);
    }

    private IEnumerator UpdateApiJsonCoroutine()
    {
        Application.KeepScreenAwake = true;
        var download = DownloadController.instance!;
        bool catalogueObtained = false;
        yield return StartTask(download.LoadApiJsonCoroutine(success =>
        {
            catalogueObtained = success;
            Log.Info(success ? "Success downloading drupal information" : "Failed to download drupal information");
        }));
        // Without a catalogue the world-map entry stays closed anyway, so the room is not fetched for nothing.
        if (updateReferenceFiles && catalogueObtained) yield return UpdateController.LoadWorldMapAndModelsCoroutine(download);
        if (!CatalogueStored() && checkAvailableData)
        {
            if (downloadInfoLabel != null) downloadInfoLabel.Text = LoadFailed;
            yield return new WaitForSeconds(6f);
            downloadContainer?.SetActive(false);
        }
        else
        {
            downloadContainer?.SetActive(false);
            ToolsHandler.Instance!.loadSceneAsync(vuforiaHomeScene);
        }
        Application.KeepScreenAwake = false;
    }
}
