using Platform.Ui;
using Platform.World;

namespace Guide.App;

public partial class ToolsHandler
{
    public bool modelIsLoadingFromAssetBundle;

    /// <summary>
    /// Loads the template name from the asset bundle at path (from the cache when it holds it)
    /// and places a copy; the progress bar, when given, shows the load. A call while one loads is dropped.
    /// </summary>
    public void loadModellFromAssetBundle(Image? progressBar, string path, string name, Vector3 targetPosition, Vector3 targetRotation,
        Vector3 targetScale, bool activate)
    {
        if (targetScale.X == 0 || targetScale.Y == 0 || targetScale.Z == 0) targetScale = Vector3.One;
        if (modelIsLoadingFromAssetBundle) return;
        modelIsLoadingFromAssetBundle = true;
        StartTask(loadModellFromAssetBundleCoroutine(progressBar, path, name, targetPosition, targetRotation, targetScale, activate));
    }

    private IEnumerator loadModellFromAssetBundleCoroutine(Image? progressBar, string path, string name, Vector3 targetPosition,
        Vector3 targetRotation, Vector3 targetScale, bool activate)
    {
        while (!BundleCache.Ready) yield return null;
        // A bundle comes from the same untrusted host as the media: an endless or stalled answer
        // must neither fill the disk nor hold the loader for good.
        var (seconds, bytes) = Guide.Transfer.DownloadController.MediaDownloadLimits();
        if (bytes <= 0 && !BundleCache.IsCached(path, 0))
        {
            Log.Info(path);
            Log.Info("The asset bundle was not downloaded: the data folder has no room left.");
            modelIsLoadingFromAssetBundle = false;
            yield break;
        }
        using var load = AssetBundleLoad.FromCacheOrDownload(path, 0, Math.Max(1, seconds), bytes);
        if (progressBar != null)
        {
            var bar = ProgressBarObject(progressBar);
            progressBar.FillAmount = 0f;
            bar.SetActive(true);
            while (!load.IsDone)
            {
                progressBar.FillAmount = load.Progress;
                yield return null;
            }
            progressBar.FillAmount = 1f;
            yield return new WaitForSeconds(0.3f);
            bar.SetActive(false);
        }
        else yield return load;

        if (load.Error != null)
        {
            Log.Info(path);
            Log.Info(load.Error);
            modelIsLoadingFromAssetBundle = false;
            yield break;
        }
        var bundle = load.Bundle!;
        Log.Info("Loading model");
        var request = bundle.LoadAssetAsync(name);
        yield return request;
        if (request.Asset is { } template)
        {
            var model = EngineObject.Instantiate(template);
            model.Name = name;
            model.Transform.Position = targetPosition;
            model.Transform.EulerAngles = targetRotation;
            model.Transform.LocalScale = targetScale;
            model.SetActive(activate);
        }
        bundle.Unload(false);
        ReleaseUnusedAssets();
        modelIsLoadingFromAssetBundle = false;
    }

    /// <summary>What is shown and hidden of a progress bar: the track holding the fill, or the fill alone when it has no track.</summary>
    private static GameObject ProgressBarObject(Image fill)
        => fill.Transform.Parent?.GetComponent<Image>() is { } track ? track.GameObject : fill.GameObject;
}
