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

    /// <summary>
    /// The framed photo of one model: the model is lifted 500 m above the scene, centred, turned
    /// and put in front of cam so that its height fills the picture with a margin; cam renders it
    /// at half the screen's size. The model then goes back where it was.
    /// </summary>
    public IEnumerator saveScreenShotFromCameraCoroutine(GameObject photoObject, Camera cam, string savePath, bool transparentBackground)
    {
        var model = photoObject.Transform;
        var camera = cam.Transform;
        var position = model.Position;
        var angles = model.EulerAngles;
        model.Position = camera.Position + 2.5f * camera.Forward - 0.5f * Vector3.UnitY;
        yield return WaitForEndOfFrame.Instance;

        int w = PScreen.Width / 2, h = PScreen.Height / 2;
        var size = getBoundsSize(photoObject);
        centerModel(photoObject);
        model.RotateAround(Vector3.Zero, Vector3.UnitY, -192f);
        var p = model.Position;
        model.Position = new Vector3(p.X, camera.Position.Y - size.Y / 2 + 500, p.Z + size.Z / 2);
        float halfHeight = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        camera.Position = new Vector3(0, camera.Position.Y + 500, -1.25f * (size.Y / 2) / halfHeight);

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
