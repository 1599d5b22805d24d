using Platform.World;

namespace Guide.Models;

public partial class ObjectController
{
    /// <summary>A zoomed model out of view (and without info shown) for longer than this returns, in seconds.</summary>
    private const float ZoomOutAfter = 3f;

    /// <summary>
    /// Where each model away from its place stood before it was zoomed in (local position): zooming
    /// out brings it back there, and a save stores that place rather than the zoomed one. Kept
    /// until the model is back, so that a zoom begun while it is still on its way back returns it
    /// to its place too.
    /// </summary>
    private readonly Dictionary<Model, Vector3> positionBeforeZoom = new();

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
        positionBeforeZoom.TryAdd(model, ObjectOf(model).Transform.LocalPosition);
        StartTask(ZoomInCoroutine(model));
    }

    /// <summary>The model's world position at its place: where it stood before a zoom while it is away, else where it stands.</summary>
    public Vector3 PlacedPosition(Model model)
    {
        var t = ObjectOf(model).Transform;
        if (!positionBeforeZoom.TryGetValue(model, out var local)) return t.Position;
        return t.Parent != null ? t.Parent.TransformPoint(local) : local;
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
        var t = ObjectOf(model).Transform;
        var place = positionBeforeZoom.TryGetValue(model, out var before) ? before : t.LocalPosition;
        yield return MoveCoroutine(t.LocalPosition, place, model, true);
        if (!model.zoomed) positionBeforeZoom.Remove(model);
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
