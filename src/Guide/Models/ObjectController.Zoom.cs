using Platform.World;

namespace Guide.Models;

public partial class ObjectController
{
    /// <summary>A zoomed model out of view (and without info shown) for longer than this returns, in seconds.</summary>
    private const float ZoomOutAfter = 3f;

    /// <summary>Brings the model towards the viewer, or sends it back when it is zoomed already.</summary>
    public void ZoomInOut(Model model)
    {
        SetEventSystem(false);
        if (model.zoomed)
        {
            currentZoomedModel = null;
            ZoomOutModel(model);
            return;
        }
        ZoomOutModel(currentZoomedModel);
        model.zoomed = true;
        currentZoomedModel = model;
        StartTask(ZoomInCoroutine(model));
    }

    public void ZoomOutModel(Model? model)
    {
        if (model == null) return;
        model.currentZoomTime = 0;
        model.zoomed = false;
        StartTask(ZoomOutCoroutine(model));
    }

    /// <summary>Sends back every zoomed model that has been out of view, with no info shown, for longer than the limit.</summary>
    public void HandleZoomOutModels()
    {
        foreach (var model in models)
        {
            if (model == null) continue;
            if (!model.zoomed || model.isVisible || model.InfoIsActive()) model.currentZoomTime = 0;
            else if (model.currentZoomTime > ZoomOutAfter) ZoomOutModel(model);
            else model.currentZoomTime += Time.DeltaTime;
        }
    }

    public IEnumerator ZoomInCoroutine(Model model)
    {
        var t = ObjectOf(model).Transform;
        var camera = Camera.Main?.Transform ?? myCamera?.Transform ?? t;
        yield return MoveCoroutine(t.Position, ZoomMove.InFrontOf(camera, t.Position), model, false);
        if (model.zoomImage != null) model.zoomImage.Sprite = zoomOutSprite;
        SetEventSystem(true);
    }

    public IEnumerator ZoomOutCoroutine(Model model)
    {
        yield return MoveCoroutine(ObjectOf(model).Transform.LocalPosition, model.startPosition, model, true);
        if (model.zoomImage != null) model.zoomImage.Sprite = zoomInSprite;
        SetEventSystem(true);
    }

    /// <summary>Eases the model from start to target in local (useLocal) or world coordinates.</summary>
    public IEnumerator MoveCoroutine(Vector3 startPosition, Vector3 targetPosition, Model model, bool useLocal)
        => ZoomMove.Run(ObjectOf(model).Transform, startPosition, targetPosition, useLocal);

    private void SetEventSystem(bool on)
    {
        if (eventSystem != null) eventSystem.Enabled = on;
    }
}
