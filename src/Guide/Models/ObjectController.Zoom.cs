using Platform.World;

namespace Guide;

public partial class ObjectController
{
    /// <summary>Shows each placed model within the visibility distance of the camera and hides the others; only while tracking.</summary>
    public void HandleModelVisiblity()
    {
        if (ARKitController.instance == null || !ARKitController.instance.IsTrackingActive()) return;
        var camera = Camera.Main?.Transform ?? myCamera?.Transform;
        if (camera == null) return;
        foreach (var model in models)
        {
            if (model == null || !model.isPlaced) continue;
            var go = ObjectOf(model);
            bool near = Vector3.Distance(go.Transform.Position, camera.Position) <= minModelVisiblityDistance;
            if (go.ActiveSelf != near) go.SetActive(near);
        }
    }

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
        var ahead = camera.Forward with { Y = 0 };
        ahead = ahead.LengthSquared() > 1e-12f ? Vector3.Normalize(ahead) : Vector3.Zero;
        var target = camera.Position + ZoomDistance * ahead;
        target.Y = t.Position.Y;
        yield return MoveCoroutine(t.Position, target, model, false);
        if (model.zoomImage != null) model.zoomImage.Sprite = zoomOutSprite;
        SetEventSystem(true);
    }

    public IEnumerator ZoomOutCoroutine(Model model)
    {
        yield return MoveCoroutine(ObjectOf(model).Transform.LocalPosition, model.startPosition, model, true);
        if (model.zoomImage != null) model.zoomImage.Sprite = zoomInSprite;
        SetEventSystem(true);
    }

    /// <summary>
    /// Eases the model from start to target over the move duration, one step at the end of each
    /// frame; each step uses the fraction worked out in the step before (fast start, slow arrival).
    /// </summary>
    public IEnumerator MoveCoroutine(Vector3 startPosition, Vector3 targetPosition, Model model, bool useLocal)
    {
        var t = ObjectOf(model).Transform;
        float remaining = ZoomMoveDuration, duration = ZoomMoveDuration, fraction = 0;
        while (remaining > 0)
        {
            Put(t, Vector3.Lerp(startPosition, targetPosition, fraction), useLocal);
            fraction = 1 - MathF.Pow(remaining / duration, ZoomEaseExponent);
            remaining = MathF.Max(remaining - Time.DeltaTime, 0);
            yield return WaitForEndOfFrame.Instance;
        }
        Put(t, targetPosition, useLocal);
    }

    private static void Put(Platform.Scenes.Transform t, Vector3 position, bool useLocal)
    {
        if (useLocal) t.LocalPosition = position;
        else t.Position = position;
    }

    private void SetEventSystem(bool on)
    {
        if (eventSystem != null) eventSystem.Enabled = on;
    }
}
