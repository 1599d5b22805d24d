using System.Numerics;
using Platform.Input;
using Platform.Scenes;

namespace Platform.Ui;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The root of a UI tree. A screen-overlay canvas covers the screen: its rect is the screen size
/// divided by the scale factor of its <see cref="CanvasScaler"/>, and its world units are screen
/// pixels (origin bottom-left). A world-space canvas stands in the 3D scene where its transform
/// puts it; its rect's size delta is its size in canvas units and its local scale the metres per
/// unit. Canvases nested in another canvas are drawn and hit as part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Canvases with a higher sort order are drawn above and hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Camera for hitting this world-space canvas from the screen; the UI system's event camera when none.</summary>
    public IScreenRayProvider? WorldCamera { get; set; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas '{Name}' needs a RectTransform; make its object with UiFactory.");

    public bool IsRootCanvas => Transform.Parent?.GetComponentInParent<Canvas>() == null;

    public Canvas RootCanvas => Transform.Parent?.GetComponentInParent<Canvas>()?.RootCanvas ?? this;

    /// <summary>Screen pixels per canvas unit of a screen canvas (1 for world-space canvases).</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode != RenderMode.ScreenSpaceOverlay) return 1f;
            var scaler = GetComponent<CanvasScaler>();
            var screen = DeviceScreen.Current;
            return scaler != null && scaler.Enabled ? scaler.ComputeScale(screen.Width, screen.Height) : 1f;
        }
    }

    /// <summary>Lays out every canvas now (layout otherwise runs once a frame, before painting).</summary>
    public static void ForceUpdateCanvases() => UiSystem.Current.UpdateCanvases();

    protected override void OnEnable()
    {
        var list = UiSystem.Current.canvases;
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable() => UiSystem.Current.canvases.Remove(this);

    internal void UpdateRootRect()
    {
        if (RenderMode != RenderMode.ScreenSpaceOverlay || !IsRootCanvas) return;
        var screen = DeviceScreen.Current;
        float s = ScaleFactor;
        if (s <= 0) s = 1;
        var rt = RectTransform;
        if (rt.Parent != null) return;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = new Vector3(s, s, s);
        rt.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(screen.Width / 2f, screen.Height / 2f),
            new Vector2(screen.Width / s, screen.Height / s));
    }

    /// <summary>The canvas's corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners() => RectTransform.GetWorldCorners();

    /// <summary>The plane of the canvas hit by a world ray (in front of its origin), as a world point and the distance along the ray.</summary>
    public bool TryIntersectPlane(Vector3 origin, Vector3 direction, out Vector3 point, out float distance)
    {
        point = default;
        distance = 0;
        var rt = RectTransform;
        var normal = Vector3.Normalize(rt.TransformDirection(Vector3.UnitZ));
        float denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < 1e-8f) return false;
        distance = Vector3.Dot(rt.Position - origin, normal) / denom;
        if (distance < 0) return false;
        point = origin + direction * distance;
        return true;
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>Scales a screen canvas so that its layout, made for a reference resolution, fits any screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 scales by width, 1 by height, between them a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>The scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float sx = screenWidth / ReferenceResolution.X, sy = screenHeight / ReferenceResolution.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0, 1))),
        };
    }
}

/// <summary>Makes a canvas a target of UI rays; a canvas without one is drawn but never hit.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}
