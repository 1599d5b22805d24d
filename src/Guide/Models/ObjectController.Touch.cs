using Platform.Input;
using Platform.World;

namespace Guide;

public partial class ObjectController
{
    /// <summary>One-finger picking and dragging of models along the ground (settings menu open).</summary>
    public void MoveModel()
    {
        if (Input.GetMouseButtonDown(0))
        {
            PickModel();
        }
        else if (Input.GetMouseButton(0) && selectedModel != null)
        {
            if (Input.TouchCount < 2) DragSelectedModel();
            else EndDrag();
        }
        if (Input.GetMouseButtonUp(0)) EndDrag();
    }

    private void PickModel()
    {
        if (myCamera == null) return;
        var hits = Physics.RaycastAll(myCamera.ScreenPointToRay(Input.MousePosition), PickRayLength, collisionLayerMaskModel);
        if (hits.Length == 0) return;
        if (hits.Any(h => h.GameObject.CompareTag("Button"))) return;
        foreach (var blocker in uiBlockerObjects)
            if (blocker != null && IsPointerOverObject(blocker)) return;

        var eye = myCamera.Transform.Position;
        var picked = hits[0];
        float nearest = Vector3.Distance(picked.Point, eye);
        foreach (var hit in hits)
        {
            float d = Vector3.Distance(hit.Point, eye);
            if (d < nearest) { nearest = d; picked = hit; }
        }
        var go = picked.GameObject;
        Log.Info("Hit: " + go.Name);
        if (go != selectedModel)
        {
            selectedModel = go;
            var model = go.GetComponent<Model>();
            if (model != null) SetCurrentInformationPositionSlider(model);
        }

        allowMove = true;
        if (groundPlane != null)
        {
            groundPlane.SetActive(true);
            groundPlane.Transform.SetParent(go.Transform, true);
            groundPlane.Transform.LocalPosition = Vector3.Zero;
        }
        var point = Vector3.Zero;
        hitOffsetVector = RayCastGround(ref point, false) ? point - go.Transform.Position : Vector3.Zero;
    }

    private void DragSelectedModel()
    {
        var point = Vector3.Zero;
        if (!RayCastGround(ref point, false) || !allowMove || myCamera == null) return;
        float distance = Vector3.Distance(point, myCamera.Transform.Position);
        if (distance <= DragMinDistance || distance >= DragMaxDistance) return;
        selectedModel!.Transform.Position = point - new Vector3(hitOffsetVector.X, 0, hitOffsetVector.Z);
    }

    private void EndDrag()
    {
        allowMove = false;
        hitOffsetVector = Vector3.Zero;
        if (groundPlane != null)
        {
            groundPlane.Transform.SetParent(null, true);
            groundPlane.SetActive(false);
        }
    }

    /// <summary>Two-finger twists turn the selected model about its own vertical axis (settings menu open).</summary>
    public void RotateModel()
    {
        if (selectedModel == null || Input.TouchCount != 2) return;
        var model = selectedModel.GetComponent<Model>();
        if (model == null || !model.canRotate) return;
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        var prev0 = t0.Position - t0.DeltaPosition;
        var prev1 = t1.Position - t1.DeltaPosition;
        var prev = prev1 - prev0;
        var cur = t1.Position - t0.Position;
        float angle = UnsignedAngle(prev, cur);
        bool wasAbove = prev1.Y > prev0.Y;
        float turn = (wasAbove && cur.X <= prev.X) || (!wasAbove && cur.X > prev.X) ? -angle : angle;
        selectedModel.Transform.Rotate(new Vector3(0, turn, 0), Platform.Scenes.Space.Self);
    }

    private static float UnsignedAngle(Vector2 a, Vector2 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-12f) return 0;
        float cos = Math.Clamp(Vector2.Dot(a, b) / lengths, -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }
}
