using Guide.Models;
using Platform.World;
using PScreen = Platform.Input.Screen;

namespace Guide.App;

public partial class ToolsHandler
{
    /// <summary>
    /// Renders cam once at the screen's size times scaleFaktor and writes it as PNG; with a
    /// transparent background the picture is composed from a render on black and one on white.
    /// False (with a log line) when no picture could be made or the file not written; no partial file stays.
    /// </summary>
    public bool saveScreenShotFromCamera_v1(Camera cam, string savePath, bool transparentBackground, float scaleFaktor)
    {
        int w = (int)(PScreen.Width * scaleFaktor), h = (int)(PScreen.Height * scaleFaktor);
        cam.GameObject.SetActive(true);
        return transparentBackground ? SaveTransparent(cam, savePath, w, h) : SaveOpaque(cam, savePath, w, h);
    }

    /// <summary>Renders cam once at the screen's size and writes it as an opaque PNG.</summary>
    public bool saveScreenshotFromCamera(Camera cam, string savePath)
    {
        var picture = getScreenshotFromCamera(cam);
        return picture != null && WritePng(picture, savePath);
    }

    /// <summary>cam rendered once at the screen's size into an opaque picture; null when nothing can be rendered.</summary>
    public Texture2D? getScreenshotFromCamera(Camera cam) => Render(cam, PScreen.Width, PScreen.Height);

    /// <summary>Share of the picture's width or height, whichever is tighter, that the model's bounds take in a model photo.</summary>
    private const float PhotoFill = 0.8f;

    /// <summary>
    /// The framed photo of one model: the model is turned a little past half a turn and lifted
    /// above the scene (the higher the bigger it is, so nothing of the room is in the picture),
    /// and cam stands in front of it looking along its own forward axis, at the distance at which
    /// the model's bounds (every renderer with its transform) fill the picture with a margin,
    /// centred, whatever the model's size and origin; its near and far planes close around the
    /// bounds. cam renders it at half the screen's size. The model then goes back where it was.
    /// </summary>
    public IEnumerator saveScreenShotFromCameraCoroutine(GameObject photoObject, Camera cam, string savePath, bool transparentBackground)
    {
        var model = photoObject.Transform;
        var camera = cam.Transform;
        var position = model.Position;
        var angles = model.EulerAngles;
        var (near, far) = (cam.NearClipPlane, cam.FarClipPlane);
        // Out of the room's sight while its components start.
        model.Position = camera.Position + 500 * Vector3.UnitY;
        yield return WaitForEndOfFrame.Instance;

        int w = PScreen.Width / 2, h = PScreen.Height / 2;
        // Measured unturned: the renderers' boxes, turned back into the model's own space, are widest turned.
        var rotation = model.Rotation;
        model.Rotation = Quaternion.Identity;
        var bounds = ExhibitModels.BoundsIn(photoObject) ?? new Bounds(Vector3.Zero, Vector3.Zero);
        model.Rotation = rotation;
        model.RotateAround(model.Position, Vector3.UnitY, -192f);
        var toWorld = model.LocalToWorldMatrix;
        var middle = Vector3.Transform(bounds.Center, toWorld);
        float largest = MathF.Max(bounds.Transformed(toWorld).Size.Length(), 0.001f);
        var photoPlace = new Vector3(0, camera.Position.Y + 500 + 2 * largest, 0);
        model.Position += photoPlace - middle;

        // Every corner of the bounds within the picture: the distance from the bounds' middle
        // at which the corner's sideways and upwards offsets fit into the field of view.
        float tanUp = MathF.Tan(cam.FieldOfView * MathF.PI / 360f) * PhotoFill;
        float tanSide = tanUp * (h > 0 ? (float)w / h : 1f);
        var (right, up, forward) = (camera.Right, camera.Up, camera.Forward);
        float distance = 0, front = float.MaxValue, back = float.MinValue;
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = bounds.Center + bounds.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            corners[i] = Vector3.Transform(local, toWorld) - middle;
        }
        foreach (var c in corners)
        {
            float depth = Vector3.Dot(c, forward);
            distance = MathF.Max(distance, MathF.Max(MathF.Abs(Vector3.Dot(c, right)) / tanSide, MathF.Abs(Vector3.Dot(c, up)) / tanUp) - depth);
        }
        foreach (var c in corners)
        {
            float depth = Vector3.Dot(c, forward);
            front = MathF.Min(front, distance + depth);
            back = MathF.Max(back, distance + depth);
        }
        camera.Position = photoPlace - distance * forward;
        // Close around the bounds, so the depth buffer's precision is spent on the model.
        cam.NearClipPlane = MathF.Max(front, 0.001f * largest) * 0.5f;
        cam.FarClipPlane = back * 1.5f + largest;

        cam.GameObject.SetActive(true);
        if (transparentBackground) SaveTransparent(cam, savePath, w, h);
        else
        {
            SaveOpaque(cam, savePath, w, h);
            cam.GameObject.SetActive(false);
        }

        model.Position = position;
        model.EulerAngles = angles;
        camera.Position = Vector3.Zero;
        (cam.NearClipPlane, cam.FarClipPlane) = (near, far);
        ReleaseUnusedAssets();
    }

    private static bool SaveOpaque(Camera cam, string savePath, int w, int h)
    {
        var picture = Render(cam, w, h);
        return picture != null && WritePng(picture, savePath);
    }

    /// <summary>
    /// Renders a black-background and a white-background copy of cam; a pixel's alpha is how
    /// little the background shows through: 1 − (white − black) in red.
    /// </summary>
    private static bool SaveTransparent(Camera cam, string savePath, int w, int h)
    {
        var onBlack = BackgroundCopy(cam, Color.Black);
        var onWhite = BackgroundCopy(cam, Color.White);
        cam.GameObject.SetActive(false);
        try
        {
            var b = RenderAlone(onBlack, w, h);
            var white = RenderAlone(onWhite, w, h);
            if (b == null || white == null) return false;
            var black = b.GetPixels32();
            var light = white.GetPixels32();
            var composed = new Color32[black.Length];
            for (int i = 0; i < black.Length; i++)
            {
                float a = 1f - (light[i].R - black[i].R) / 255f;
                if (a == 0) continue;
                composed[i] = new Color(Unmixed(black[i].R, a), Unmixed(black[i].G, a), Unmixed(black[i].B, a), a);
            }
            var picture = new Texture2D(w, h, TextureFormat.RGBA32);
            picture.SetPixels32(composed);
            return WritePng(picture, savePath);
        }
        finally
        {
            EngineObject.DestroyImmediate(onBlack.GameObject);
            EngineObject.DestroyImmediate(onWhite.GameObject);
        }
    }

    private static float Unmixed(byte onBlack, float alpha) => MathF.Min(1f, onBlack / 255f / alpha);

    /// <summary>A hidden copy of the camera's object that clears to a plain colour and draws no camera picture behind.</summary>
    private static Camera BackgroundCopy(Camera cam, Color background)
    {
        var copy = EngineObject.Instantiate(cam.GameObject, cam.Transform.Parent);
        copy.Transform.SetPositionAndRotation(cam.Transform.Position, cam.Transform.Rotation);
        copy.SetActive(false);
        var camera = copy.GetComponent<Camera>()!;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background with { A = 1 };
        camera.Background = null;
        return camera;
    }

    private static Texture2D? RenderAlone(Camera camera, int w, int h)
    {
        camera.GameObject.SetActive(true);
        try { return Render(camera, w, h); }
        finally { camera.GameObject.SetActive(false); }
    }

    /// <summary>The camera rendered once into a w × h target, read into an opaque picture; null without a window to render with.</summary>
    private static Texture2D? Render(Camera cam, int w, int h)
    {
        if (w <= 0 || h <= 0) return null;
        var target = new RenderTexture(w, h, 24);
        var previous = cam.TargetTexture;
        var active = RenderTexture.Active;
        try
        {
            if (!target.Create())
            {
                Log.Error("Error rendering camera picture: no window to render with");
                return null;
            }
            cam.TargetTexture = target;
            cam.Render();
            RenderTexture.Active = target;
            var picture = new Texture2D(w, h, TextureFormat.RGB24);
            picture.ReadPixels(new Rect(0, 0, w, h), 0, 0);
            return picture;
        }
        finally
        {
            cam.TargetTexture = previous;
            RenderTexture.Active = active;
            target.Release();
        }
    }

    /// <summary>Writes the picture through a temporary file, so a failed write leaves no torn PNG.</summary>
    private static bool WritePng(Texture2D picture, string savePath)
    {
        try
        {
            AtomicFile.WriteAllBytes(savePath, picture.EncodeToPNG());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Error saving camera picture " + savePath + ": " + ex.Message);
            return false;
        }
    }
}
