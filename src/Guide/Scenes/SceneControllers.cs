using Guide.App;
using Guide.Content;
using Guide.Transfer;

namespace Guide.Scenes;

/// <summary>The controllers that several scenes hold.</summary>
public static class SceneControllers
{
    /// <summary>The controllers every scene holds: storage layout, tools, encrypted asset store.</summary>
    public static GameObject Create(string name = "Controllers")
    {
        var go = new GameObject(name);
        go.AddComponent<SaveLoadController>();
        go.AddComponent<ToolsHandler>();
        go.AddComponent<EncryptionController>();
        return go;
    }

    /// <summary>The run-wide helper, on an object of its own: copies in later scenes destroy their object.</summary>
    public static void UpdateHelper() => new GameObject("UpdateHelper").AddComponent<UpdateHelper>();

    /// <summary>The download controller of the start-up scenes: megabytes shown, pictures shrunk to the screen.</summary>
    public static DownloadController Downloads(GameObject controllers)
    {
        var download = controllers.AddComponent<DownloadController>();
        download.showDownloadedSize = true;
        download.scaleDownImages = true;
        return download;
    }
}
