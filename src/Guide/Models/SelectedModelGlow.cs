using Guide.App;
using Platform.World;

namespace Guide.Models;

/// <summary>
/// In admin mode (the settings panel shown) the selected exhibit glows: a copy of its meshes on the
/// glow layer, drawn in the glow colour by the glow camera alone, while the glow camera and the
/// main camera's composite run only as long as there is something to glow.
/// </summary>
public sealed class SelectedModelGlow : Behaviour
{
    public const int GlowLayer = 11;
    public const string GlowLayerName = "Glow";

    public Camera? glowCamera;
    public GlowComposite? composite;
    public Color glowColor = new(1f, 0.72f, 0.2f, 1f);
    /// <summary>The model whose copy glows now; none while nothing glows.</summary>
    public GameObject? glowingModel;

    private readonly List<GameObject> copies = new();
    private Material? material;

    /// <summary>Names the glow layer once a run; answers its index.</summary>
    public static int DefineLayer()
    {
        if (LayerMask.LayerToName(GlowLayer) != GlowLayerName) LayerMask.Define(GlowLayer, GlowLayerName);
        return GlowLayer;
    }

    protected override void LateUpdate()
    {
        var wanted = Selected();
        if (wanted != glowingModel)
        {
            RemoveCopies();
            if (wanted != null) CopyMeshes(wanted);
            glowingModel = wanted;
        }
        bool on = wanted != null;
        if (glowCamera != null && glowCamera.Enabled != on) glowCamera.Enabled = on;
        if (composite != null && composite.Enabled != on) composite.Enabled = on;
    }

    /// <summary>The selected model while the settings panel is shown and the model stands in the room.</summary>
    private static GameObject? Selected()
    {
        var menu = SettingsController.instance?.settingsMenu;
        var selected = ObjectController.instance?.selectedModel;
        return menu != null && menu.ActiveInHierarchy && IsAlive(selected) && selected!.ActiveInHierarchy ? selected : null;
    }

    private void CopyMeshes(GameObject model)
    {
        material ??= Shader.Find("Custom/Glowable") is { } shader ? new Material(shader) { Name = "Selection glow" } : null;
        if (material == null) return;
        material.SetColor("_GlowColor", glowColor);
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = renderer.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh == null || renderer.GameObject.Layer == GlowLayer) continue;
            var copy = new GameObject("SelectionGlow", renderer.Transform) { Layer = GlowLayer };
            copy.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = copy.AddComponent<MeshRenderer>();
            r.SharedMaterials = Enumerable.Repeat<Material?>(material, Math.Max(1, mesh.SubMeshCount)).ToArray();
            r.ShadowCastingMode = ShadowCastingMode.Off;
            r.ReceiveShadows = false;
            copies.Add(copy);
        }
    }

    private void RemoveCopies()
    {
        foreach (var copy in copies)
            if (IsAlive(copy)) DestroyImmediate(copy);
        copies.Clear();
    }
}
