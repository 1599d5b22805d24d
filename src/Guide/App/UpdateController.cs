using Guide.Transfer;

namespace Guide.App;

/// <summary>
/// The optional refresh of the first scene: fetches content, then opens the next scene at once.
/// A catalogue fetched from the server answers the run's update question.
/// </summary>
public class UpdateController : Behaviour
{
    public string nextScene = "Menu";
    public bool updateApiJsonOnStart;
    public bool updateWorldMapAndModels;

    protected override void Start()
    {
        if (!updateApiJsonOnStart) return;
        StartTask(UpdateApiJsonCoroutine());
    }

    private IEnumerator UpdateApiJsonCoroutine()
    {
        var download = DownloadController.instance!;
        yield return StartTask(download.LoadApiJsonCoroutine(ok =>
            Log.Info(ok ? "Success downloading drupal information" : "Failed to download drupal information")));
        // The content was just fetched: asking the visitor to update it again in this run would
        // only fetch it once more. A refresh that fell back to the cached copy leaves the question open.
        if (download.CatalogueFetched)
        {
            Preferences.SetString("UpdateChecked", "true");
            Log.Info("The start-up refresh fetched the catalogue; no update question in this run");
        }
        if (updateWorldMapAndModels) yield return LoadWorldMapAndModelsCoroutine(download);
        SceneManager.LoadScene(nextScene);
    }

    /// <summary>Downloads the world map, then the placement document, whatever the first result; each result goes to the log.</summary>
    public static IEnumerator LoadWorldMapAndModelsCoroutine(DownloadController download)
    {
        yield return download.LoadWorldMapCoroutine(ok =>
            Log.Info(ok ? "Success downloading world map" : "Failed to download world map"));
        yield return download.LoadModelInformationCoroutine(ok =>
            Log.Info(ok ? "Success downloading model information" : "Failed to download model information"));
    }
}
