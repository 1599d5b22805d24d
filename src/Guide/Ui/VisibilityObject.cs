using Guide.Models;
using Platform.World;

namespace Guide.Ui;

/// <summary>Tells the model it belongs to whether its renderer is on screen.</summary>
public class VisibilityObject : Behaviour, IVisibilityHandler
{
    public void OnBecameVisible() => Report(true);

    public void OnBecameInvisible() => Report(false);

    private void Report(bool visible)
    {
        var model = GetComponentInParent<Model>(includeInactive: true);
        if (model == null) return;
        Log.Info((visible ? "Visible " : "Invisible ") + (Transform.Parent?.GameObject.Name ?? ""));
        model.isVisible = visible;
    }
}
