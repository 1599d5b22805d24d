using System.Numerics;
using Platform.Scenes;
using Platform.Ui.Drawing;
using Platform.World;

namespace Platform.Ui.WorldSpace;

/// <summary>
/// Shows a world-space canvas in the 3D view: the canvas is painted into a render texture when
/// its paint changed, and a quad at the canvas's rect carries (a separate object put on the canvas as it
/// is painted, so the UI tree holds only UI). Rays from the screen reach its elements through the UI system's
/// event camera.
/// </summary>
public sealed class WorldCanvasRenderer : Behaviour
{
    /// <summary>Texture pixels per canvas unit.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    /// <summary>
    /// Drawn over the 3D view, whatever stands in front of it, rather than hidden by it: for a canvas
    /// whose elements take touches wherever they lie, so that what a finger reaches is also seen.
    /// </summary>
    public bool DrawnOverScene
    {
        get => drawnOverScene;
        set
        {
            drawnOverScene = value;
            if (material != null) DrawOver(material, value);
        }
    }

    // The overlay queue, after everything else of the 3D view; depth test 8 is "always".
    private static void DrawOver(Material m, bool over)
    {
        m.RenderQueue = over ? 4000 : -1;
        m.SetFloat("_ZTest", over ? 8 : 4);
    }

    private bool drawnOverScene;

    [NotCopied] private GameObject? surface;
    [NotCopied] private Material? material;
    [NotCopied] private RenderTexture? target;
    // The figure of the paint that is in the target; a paint with the same figure is left out.
    [NotCopied] private ulong painted;
    [NotCopied] private bool hasPaint;

    public Canvas? Canvas => GetComponent<Canvas>();

    protected override void Awake()
    {
        surface = new GameObject(Name + " (surface)");
        surface.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Quad();
        var renderer = surface.AddComponent<MeshRenderer>();
        material = new Material(Shader.Find("Unlit/Transparent") ?? Shader.Find("Unlit/Texture")!);
        DrawOver(material, drawnOverScene);
        renderer.SharedMaterial = material;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        Follow();
    }

    protected override void OnEnable()
    {
        UiSystem.Current.worldCanvases.Add(this);
        surface?.SetActive(true);
    }

    protected override void OnDisable()
    {
        UiSystem.Current.worldCanvases.Remove(this);
        if (surface != null) surface.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (surface != null) Destroy(surface);
        target?.Release();
    }

    /// <summary>Puts the quad on the canvas's rect: centre, turn and size in metres.</summary>
    private void Follow()
    {
        if (surface == null || Transform is not RectTransform rect) return;
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        surface.Transform.Position = (c[0] + c[2]) / 2f;
        surface.Transform.Rotation = Transform.Rotation;
        surface.Transform.LocalScale = new Vector3(Vector3.Distance(c[0], c[3]), Vector3.Distance(c[0], c[1]), 1f);
    }

    [ThreadStatic] private static PaintSignature? signatures;
    // The canvases to paint this frame, copied as a paint may enable or disable one; kept from frame to frame.
    [ThreadStatic] private static List<WorldCanvasRenderer>? painting;

    /// <summary>Paints every shown world-space canvas whose paint changed into its texture; call before the 3D view is drawn.</summary>
    public static void PaintAll(IUiPainter painter)
    {
        var signature = signatures ??= new PaintSignature();
        var canvases = painting ?? new List<WorldCanvasRenderer>();
        painting = null;
        canvases.Clear();
        canvases.AddRange(UiSystem.Current.worldCanvases);
        try
        {
            foreach (var r in canvases) Paint(r, painter, signature);
        }
        finally
        {
            canvases.Clear();
            painting = canvases;
        }
    }

    private static void Paint(WorldCanvasRenderer r, IUiPainter painter, PaintSignature signature)
    {
        if (!r.IsActiveAndEnabled || r.Canvas is not { } canvas || r.Transform is not RectTransform rect) return;
        // At paint time, after every update of the frame: a canvas moved late in the frame (its
        // model placed, the session re-based) is drawn where it now stands, not a frame behind.
        r.Follow();
        int w = Math.Clamp((int)MathF.Ceiling(rect.Rect.Width * r.PixelsPerUnit), 1, 4096);
        int h = Math.Clamp((int)MathF.Ceiling(rect.Rect.Height * r.PixelsPerUnit), 1, 4096);
        if (r.target == null || r.target.Width != w || r.target.Height != h)
        {
            r.target?.Release();
            r.target = new RenderTexture(w, h, 0);
            r.material!.MainTexture = r.target;
            r.hasPaint = false;
        }
        // Painting into the texture is the costly part; a canvas whose calls are the same as
        // those already in its texture (text, colours, layout, what is shown) keeps it.
        signature.Reset();
        UiRenderer.PaintCanvas(canvas, signature, w, h);
        if (r.hasPaint && !signature.Unsteady && signature.Value == r.painted && r.target.IsCreated) return;
        if (!r.target.BeginDrawing(Color.Clear)) return;
        try { UiRenderer.PaintCanvas(canvas, painter, w, h); }
        finally { r.target.EndDrawing(); }
        r.painted = signature.Value;
        r.hasPaint = true;
    }
}
