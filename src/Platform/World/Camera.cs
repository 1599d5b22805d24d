using System.Numerics;
using Platform.Scenes;

namespace Platform.World;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// Looks along its object's forward axis and renders the renderers of its culling mask into its
/// target texture, or into the window when it has none. Cameras render in order of
/// <see cref="Depth"/>. Screen points have their origin at the bottom left, in pixels of the
/// target; viewport points run from 0 to 1.
/// </summary>
public sealed class Camera : Behaviour
{
    private float fieldOfView = 60f;
    private Matrix4x4? customProjection;

    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 0.01f, 179f); }
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);

    /// <summary>Layers drawn, one bit per layer; -1 draws all.</summary>
    public int CullingMask { get; set; } = -1;

    public float Depth { get; set; }
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Draws before the scene's renderers, after clearing, with the camera's matrices set
    /// (the AR layer draws the camera picture here).
    /// </summary>
    public Action<Camera>? Background { get; set; }

    internal Shader? ReplacementShader { get; private set; }
    internal string ReplacementTag { get; private set; } = "";

    /// <summary>Draws every renderer with this shader instead (tag empty), or only those whose shader has the tag.</summary>
    public void SetReplacementShader(Shader shader, string replacementTag)
    {
        ReplacementShader = shader;
        ReplacementTag = replacementTag ?? "";
    }

    public void ResetReplacementShader()
    {
        ReplacementShader = null;
        ReplacementTag = "";
    }

    /// <summary>The enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = EnabledComponents<Camera>.Of(Runtime.CurrentOrNull);
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].IsActiveAndEnabled && cameras[i].CompareTag("MainCamera")) return cameras[i];
            return null;
        }
    }

    /// <summary>Every enabled camera of the open scenes, in rendering order.</summary>
    public static IReadOnlyList<Camera> AllCameras
    {
        get
        {
            var list = new List<Camera>();
            CollectAll(list);
            return list;
        }
    }

    /// <summary>Adds <see cref="AllCameras"/> to a list, for the renderer, which asks every frame.</summary>
    internal static void CollectAll(List<Camera> list)
    {
        var cameras = EnabledComponents<Camera>.Of(Runtime.CurrentOrNull);
        int start = list.Count;
        for (int i = 0; i < cameras.Count; i++) if (cameras[i].IsActiveAndEnabled) list.Add(cameras[i]);
        // A stable sort: cameras of the same depth draw in the order they were made.
        for (int i = start + 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i;
            while (j > start && list[j - 1].Depth > c.Depth) { list[j] = list[j - 1]; j--; }
            list[j] = c;
        }
    }

    protected override void OnEnable() => EnabledComponents<Camera>.Add(this);

    protected override void OnDisable() => EnabledComponents<Camera>.Remove(this);

    public int PixelWidth => TargetTexture?.Width ?? RenderScreen.Width;
    public int PixelHeight => TargetTexture?.Height ?? RenderScreen.Height;
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>World to GL eye space (right-handed, looking along -z).</summary>
    public Matrix4x4 WorldToCameraMatrix => Projection.View(Transform.Position, Transform.Rotation);

    /// <summary>The projection in use; setting it fixes it until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => customProjection ?? (Orthographic
            ? Projection.Orthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
            : Projection.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane));
        set => customProjection = value;
    }

    public void ResetProjectionMatrix() => customProjection = null;

    internal Matrix4x4 ViewProjection => WorldToCameraMatrix * ProjectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var eye = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(eye, 1), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1) / 2, (clip.Y / w + 1) / 2, -eye.Z);
    }

    /// <summary>Pixel position (origin bottom left) and, as z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Matrix4x4.Invert(ViewProjection, out var inverse);
        float x = viewport.X * 2 - 1, y = viewport.Y * 2 - 1;
        var near = Unproject(new Vector4(x, y, -1, 1), inverse);
        var far = Unproject(new Vector4(x, y, 1, 1), inverse);
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>The world point at a viewport point and a distance (z) in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(viewport);
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        float nearOffset = Vector3.Dot(ray.Origin - Transform.Position, Transform.Forward);
        return ray.GetPoint(along > 1e-6f ? (viewport.Z - nearOffset) / along : 0);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    /// <summary>Renders this camera now into its target (needs an open window; does nothing without one).</summary>
    public void Render() => WorldRenderer.RenderCamera(this);
}
