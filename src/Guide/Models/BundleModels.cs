using Guide.App;
using Guide.App.Host;
using Platform.Ui;

namespace Guide.Models;

/// <summary>
/// Places a copy of a demo exhibit from the content host's asset bundle where the exhibit of the
/// scene stands (moved by <see cref="offset"/>), showing the load on the scene's progress bar.
/// </summary>
public sealed class BundleModels : Behaviour
{
    public string bundleURL = Deployment.Current.ContentUrl("/ZAV/Bundles/exhibits.bundle");
    public Image? progressBar;
    public Vector3 offset;

    public void LoadModel(string id)
    {
        var tools = ToolsHandler.Instance;
        var exhibit = ObjectController.instance?.models.FirstOrDefault(m => m.id == id);
        if (tools == null || exhibit?.obj == null) return;
        var t = exhibit.obj.Transform;
        tools.loadModellFromAssetBundle(progressBar, bundleURL, id, t.Position + offset, t.EulerAngles, t.LossyScale, true);
    }
}
