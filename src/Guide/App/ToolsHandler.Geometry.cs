using Platform.Ui.EventSystems;
using Platform.World;
using PInput = Platform.Input.Input;

namespace Guide.App;

public partial class ToolsHandler
{
    /// <summary>Seed of the bounds that centring and measuring widen; a model without renderers measures 20000.</summary>
    private const float SmallSeed = 10000f;

    private static (Vector3 Min, Vector3 Max) SmallSeeded() => (new Vector3(SmallSeed), new Vector3(-SmallSeed));
    private static (Vector3 Min, Vector3 Max) FullSeeded() => (new Vector3(float.MaxValue), new Vector3(-float.MaxValue));

    /// <summary>Widens the bounds over the renderers of child and all its descendants, hidden ones included.</summary>
    public void FindBounds(Transform? child, ref Vector3 minPos, ref Vector3 maxPos)
    {
        if (child == null) return;
        Widen(child, ref minPos, ref maxPos);
        foreach (var c in child.Children)
        {
            Widen(c, ref minPos, ref maxPos);
            FindBounds(c, ref minPos, ref maxPos);
        }
    }

    /// <summary>Widens the bounds over the active renderers of obj's hierarchy, skipping names that contain the exclusion.</summary>
    public void setBoundingValues(GameObject obj, ref Vector3 minPos, ref Vector3 maxPos, string excludeObjectName)
    {
        foreach (var t in obj.GetComponentsInChildren<Transform>())
        {
            if (excludeObjectName.Length > 0 && t.GameObject.Name.Contains(excludeObjectName, StringComparison.Ordinal)) continue;
            Widen(t, ref minPos, ref maxPos);
        }
    }

    private static void Widen(Transform t, ref Vector3 minPos, ref Vector3 maxPos)
    {
        var renderer = t.GetComponent<Renderer>();
        if (renderer == null) return;
        var b = renderer.Bounds;
        minPos = Vector3.Min(minPos, b.Min);
        maxPos = Vector3.Max(maxPos, b.Max);
    }

    public Vector3 getBoundsSize(GameObject obj)
    {
        var (min, max) = SmallSeeded();
        FindBounds(obj.Transform, ref min, ref max);
        return Vector3.Abs(max - min);
    }

    public Vector3 getCenter(GameObject obj)
    {
        var (min, max) = FullSeeded();
        setBoundingValues(obj, ref min, ref max, "");
        return min + Vector3.Abs(max - min) / 2;
    }

    /// <summary>Moves the model so that its bounds are centred on its origin in x and z; the height stays.</summary>
    public void centerModel(GameObject currentObject)
    {
        var (min, max) = SmallSeeded();
        FindBounds(currentObject.Transform, ref min, ref max);
        var t = currentObject.Transform;
        t.LocalPosition -= new Vector3((max.X + min.X) / 2, 0, 0);
        t.LocalPosition -= new Vector3(0, 0, (max.Z + min.Z) / 2);
    }

    public void centerModel(GameObject currentObject, float offsetX, float offsetY, float offsetZ)
    {
        centerModel(currentObject);
        currentObject.Transform.LocalPosition += new Vector3(offsetX, offsetY, offsetZ);
    }

    /// <summary>
    /// Gives obj an invisible cube child, tagged and layered "Model", around its bounds as they are
    /// unturned at the origin; it then turns and moves with obj. An object without shown renderers
    /// has no bounds and gets no cube.
    /// </summary>
    public void generateBoxCollider(GameObject obj)
    {
        if (obj.GetComponent<BoxCollider>() != null) return;
        var t = obj.Transform;
        var position = t.Position;
        var angles = t.EulerAngles;
        t.Position = Vector3.Zero;
        t.EulerAngles = Vector3.Zero;

        var (min, max) = FullSeeded();
        setBoundingValues(obj, ref min, ref max, "");
        if (min.X > max.X)
        {
            // Still the seeds: a cube around them would be infinitely large with a centre of NaN.
            t.Position = position;
            t.EulerAngles = angles;
            return;
        }
        var size = Vector3.Abs(max - min);
        var cube = Primitives.Cube();
        cube.Transform.SetParent(t);
        cube.Transform.Position = min + size / 2;
        cube.Transform.LocalEulerAngles = Vector3.Zero;
        cube.Transform.SetParent(null);
        cube.Transform.LocalScale = new Vector3(size.X * boundingBoxScale, size.Y, size.Z * boundingBoxScale);
        cube.Transform.SetParent(t, true);
        cube.GetComponent<MeshRenderer>()!.Enabled = false;
        cube.Tag = "Model";
        cube.Layer = LayerMask.NameToLayer("Model");

        t.Position = position;
        t.EulerAngles = angles;
    }

    public void generateBoundigBoxCollider(GameObject obj, string excludeObjectName)
    {
        // Collected first: the cubes made in the loop have renderers of their own.
        var renderers = obj.GetComponentsInChildren<Renderer>().ToList();
        foreach (var r in renderers) generateBoxCollider(r.GameObject);
    }

    /// <summary>The object with the tag nearest to the camera under a touch that has just begun, outside the UI.</summary>
    public GameObject? getClosetObjectwithTag(string tag)
    {
        if (PInput.TouchCount == 0) return null;
        var touch = PInput.GetTouch(0);
        if (touch.Phase != Platform.Input.TouchPhase.Began) return null;
        if (EventSystem.Current is { } events && events.IsPointerOverGameObject(touch.FingerId)) return null;
        var camera = Camera.Main;
        if (camera == null) return null;
        var eye = camera.Transform.Position;
        GameObject? closest = null;
        float best = float.MaxValue;
        foreach (var hit in Physics.RaycastAll(camera.ScreenPointToRay(PInput.MousePosition), 100f))
        {
            if (!hit.GameObject.CompareTag(tag)) continue;
            float d = Vector3.Distance(hit.Transform.Position, eye);
            if (d < best)
            {
                best = d;
                closest = hit.GameObject;
            }
        }
        return closest;
    }

    public void SetLayer(GameObject? obj, int layer)
    {
        if (obj == null) return;
        foreach (var t in obj.GetComponentsInChildren<Transform>()) t.GameObject.Layer = layer;
    }

    public void setMaterial(GameObject? obj, Material? mat)
    {
        if (obj == null || mat == null) return;
        foreach (var r in obj.GetComponentsInChildren<Renderer>(includeInactive: true)) r.Material = mat;
    }

    public void setAlpha(IEnumerable<Renderer> rend, float alpha)
    {
        foreach (var r in rend)
        {
            var materials = r.Materials;
            foreach (var m in materials)
                if (m != null) m.Color = m.Color with { A = alpha };
            r.Materials = materials;
        }
    }

    /// <summary>Switches a material of the standard shader to blend mode 0 to 3; any other number changes nothing.</summary>
    public void SetupMaterialWithBlendMode(Material material, int blendMode)
    {
        if (blendMode is < 0 or > 3) return;
        StandardShaderModes.Apply(material, (StandardBlendMode)blendMode);
    }

    public void activateDeactivate(GameObject obj) => obj.SetActive(!obj.ActiveInHierarchy);
}
