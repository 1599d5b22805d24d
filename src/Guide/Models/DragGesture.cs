using Guide.App;
using Platform.Input;
using Platform.Ui.EventSystems;
using Platform.World;

namespace Guide.Models;

/// <summary>
/// The administrator's one-finger gesture on models: a press picks the model nearest to the camera
/// under the finger, holding drags it along the ground keeping the grip offset, and a release or a
/// second finger ends the drag. Its state is the controller's <see cref="ObjectController.selectedModel"/>,
/// <see cref="ObjectController.allowMove"/> and <see cref="ObjectController.hitOffsetVector"/>, which
/// the slider and the twist read as well.
/// </summary>
internal static class DragGesture
{
    public const float PickRayLength = 100f;
    /// <summary>While dragging, ground points outside this camera-distance band are ignored.</summary>
    public const float MinDistance = 0.5f, MaxDistance = 5f;

    public static void Follow(ObjectController objects)
    {
        if (Input.GetMouseButtonDown(0))
        {
            Pick(objects);
        }
        else if (Input.GetMouseButton(0) && objects.selectedModel != null)
        {
            if (Input.TouchCount < 2) Drag(objects);
            else End(objects);
        }
        if (Input.GetMouseButtonUp(0)) End(objects);
    }

    /// <summary>The object of the hit nearest to the eye; of equal distances the first one reported stays.</summary>
    public static GameObject Nearest(IReadOnlyList<RaycastHit> hits, Vector3 eye)
    {
        var picked = hits[0];
        float nearest = Vector3.Distance(picked.Point, eye);
        foreach (var hit in hits)
        {
            float d = Vector3.Distance(hit.Point, eye);
            if (d < nearest) { nearest = d; picked = hit; }
        }
        return picked.GameObject;
    }

    private static void Pick(ObjectController objects)
    {
        var camera = objects.myCamera;
        if (camera == null) return;
        var hits = Physics.RaycastAll(camera.ScreenPointToRay(Input.MousePosition), PickRayLength, objects.collisionLayerMaskModel);
        if (hits.Length == 0 || hits.Any(h => h.GameObject.CompareTag("Button")) || OverUiBlocker(objects)) return;

        var picked = Nearest(hits, camera.Transform.Position);
        Log.Info("Hit: " + picked.Name);
        if (picked != objects.selectedModel)
        {
            objects.selectedModel = picked;
            var model = picked.GetComponent<Model>();
            if (model != null) objects.SetCurrentInformationPositionSlider(model);
        }

        objects.allowMove = true;
        objects.pressPosition = Input.MousePosition;
        objects.dragMoving = false;
        // Under the model, the ground surface gives the drag ray the floor at the model's own height.
        if (objects.groundPlane is { } ground)
        {
            ground.SetActive(true);
            ground.Transform.SetParent(picked.Transform, true);
            ground.Transform.LocalPosition = Vector3.Zero;
        }
        var point = Vector3.Zero;
        objects.hitOffsetVector = objects.RayCastGround(ref point, false) ? point - picked.Transform.Position : Vector3.Zero;
    }

    private static bool OverUiBlocker(ObjectController objects)
    {
        var tools = ToolsHandler.Instance;
        return tools != null && objects.uiBlockerObjects.Any(blocker => blocker != null && tools.IsPointerOverObject(blocker, true));
    }

    private static void Drag(ObjectController objects)
    {
        // A tap that picks a model must not move it: the ground point under a still finger can lie
        // at another height than the model stands (a hit on the floor for a model on a pedestal).
        if (!objects.dragMoving)
        {
            int threshold = EventSystem.Current?.PixelDragThreshold ?? 10;
            if (Vector2.Distance(Input.MousePosition, objects.pressPosition) < threshold) return;
            objects.dragMoving = true;
        }
        var point = Vector3.Zero;
        if (!objects.RayCastGround(ref point, false) || !objects.allowMove || objects.myCamera == null) return;
        float distance = Vector3.Distance(point, objects.myCamera.Transform.Position);
        if (distance <= MinDistance || distance >= MaxDistance) return;
        var grip = objects.hitOffsetVector;
        objects.selectedModel!.Transform.Position = point - new Vector3(grip.X, 0, grip.Z);
    }

    private static void End(ObjectController objects)
    {
        objects.allowMove = false;
        objects.dragMoving = false;
        objects.hitOffsetVector = Vector3.Zero;
        if (objects.groundPlane is { } ground)
        {
            ground.Transform.SetParent(null, true);
            ground.SetActive(false);
        }
    }
}
