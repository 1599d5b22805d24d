using System.Numerics;
using Platform.Host;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.World;
using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>A guide world drawn by the 3D renderer into a small window of this process, one screenshot a frame.</summary>
internal sealed class WorldWindow : IDisposable
{
    public const int Width = 320, Height = 240;

    private readonly DesktopWindow window;

    /// <param name="keepVariable">The environment variable that names a folder keeping the pictures for a look.</param>
    public WorldWindow(string keepVariable)
    {
        World = new GuideWorld();
        window = DesktopWindow.Open(new WindowOptions { Width = Width, Height = Height, VSync = false, Msaa4x = false, Resizable = false });
        var keep = Environment.GetEnvironmentVariable(keepVariable);
        Folder = keep != null ? Directory.CreateDirectory(keep).FullName : Path.Combine(World.Root, "pictures");
        Directory.CreateDirectory(Folder);
        DeviceScreen.Current.Width = Width;
        DeviceScreen.Current.Height = Height;
    }

    public GuideWorld World { get; }
    public string Folder { get; }

    /// <summary>Runs a frame, draws it and answers its screenshot, kept in the folder under name.</summary>
    public SKBitmap Shoot(string name)
    {
        World.Frames(1);
        window.BeginFrame(Color.Black);
        WorldRenderer.RenderFrame();
        window.EndFrame();
        var path = Path.Combine(Folder, name);
        window.SaveScreenshot(path);
        return SKBitmap.Decode(path);
    }

    /// <summary>The screen rectangle of a unit cube at the object's place seen by the camera, widened by margin pixels (picture rows run down).</summary>
    public static (int Left, int Top, int Right, int Bottom) CubeBox(Camera camera, GameObject cube, int margin)
    {
        float left = float.MaxValue, right = float.MinValue, low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = cube.Transform.Position + new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            var p = camera.WorldToScreenPoint(corner);
            left = MathF.Min(left, p.X); right = MathF.Max(right, p.X);
            low = MathF.Min(low, p.Y); high = MathF.Max(high, p.Y);
        }
        return ((int)MathF.Floor(left) - margin, Height - (int)MathF.Ceiling(high) - margin, (int)MathF.Ceiling(right) + margin, Height - (int)MathF.Floor(low) + margin);
    }

    public void Dispose()
    {
        window.Dispose();
        World.Dispose();
    }
}
