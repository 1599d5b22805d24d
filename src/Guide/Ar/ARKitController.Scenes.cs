using Guide.App;
using Platform.Ar;

namespace Guide.Ar;

public partial class ARKitController
{
    public void BackToHome(string scene)
    {
        if (loadingMenu) return;
        loadingMenu = true;
        StartTask(nameof(BackToHomeCoroutine), scene);
    }

    private IEnumerator BackToHomeCoroutine(string scene)
    {
        var tools = ToolsHandler.Instance;
        if (tools != null && tools.loadingScreen != null) tools.loadingScreen.SetActive(true);
        CancelLoadWorldMap();
        yield return new WaitForSeconds(1f);
        if (tools != null) tools.loadSceneAsync(scene);
        loadingMenu = false;
    }

    /// <summary>Loads the scene at once; the session is left as it is.</summary>
    public void StopTrackingAndChangeScene(string scene) => SceneManager.LoadScene(scene);

    /// <summary>A variant that first runs the session without a world map; nothing starts it.</summary>
    private IEnumerator StopTrackingAndChangeSceneCoroutine(string scene)
    {
        if (Session is { } session && m_ARCameraManager != null) SessionRuns.WithoutWorldMap(session, m_ARCameraManager.Configuration);
        yield return new WaitForSeconds(0.25f);
        SceneManager.LoadScene(scene);
        isLoadingScene = false;
    }
}
