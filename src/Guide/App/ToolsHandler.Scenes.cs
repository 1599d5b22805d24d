
namespace Guide.App;

public partial class ToolsHandler
{
    /// <summary>Shown while a scene loads in the background; optional.</summary>
    public GameObject? loadingScreen;
    public bool isLoadingScene;

    /// <summary>Loads the named scene at once, replacing the open one.</summary>
    public void loadLevel(string scene) => SceneManager.LoadScene(scene);

    /// <summary>Loads the named scene behind the loading screen; a call while one loads is dropped.</summary>
    public void loadSceneAsync(string scene)
    {
        if (isLoadingScene) return;
        isLoadingScene = true;
        StartTask(loadLevelRoutine(scene));
    }

    private IEnumerator loadLevelRoutine(string scene)
    {
        ReleaseUnusedAssets();
        if (loadingScreen != null) loadingScreen.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        var load = SceneManager.LoadSceneAsync(scene);
        load.AllowSceneActivation = false;
        float waited = 0f;
        while (load.Progress < 0.8f && waited < 10f)
        {
            waited += Time.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        yield return new WaitForSeconds(0.5f);
        isLoadingScene = false;
        load.AllowSceneActivation = true;
    }

    /// <summary>
    /// Starts reclaiming what nothing references, in the background: the frame that asks (a page
    /// of pictures, a scene change) does not wait for a full collection.
    /// </summary>
    public static void ReleaseUnusedAssets() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
}
