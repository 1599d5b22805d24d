using System.Numerics;
using Platform.Host;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Ui.WorldSpace;
using Platform.World;
using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>A guide world drawn by the 3D renderer into a small window of this process, one screenshot a frame.</summary>
internal sealed class WorldWindow : IDisposable
{
    public const int Width = 320, Height = 240;

    private readonly DesktopWindow window;
    private readonly RaylibUiPainter painter;

    /// <param name="keepVariable">The environment variable that names a folder keeping the pictures for a look.</param>
    public WorldWindow(string keepVariable)
    {
        World = new GuideWorld();
        window = DesktopWindow.Open(new WindowOptions { Width = Width, Height = Height, VSync = false, Msaa4x = false, Resizable = false });
        painter = new RaylibUiPainter();
        var keep = Environment.GetEnvironmentVariable(keepVariable);
        Folder = keep != null ? Directory.CreateDirectory(keep).FullName : Path.Combine(World.Root, "pictures");
        Directory.CreateDirectory(Folder);
        DeviceScreen.Current.Width = Width;
        DeviceScreen.Current.Height = Height;
    }

    public GuideWorld World { get; }

    /// <summary>The world-map scene composed in this window over the demo room, with no exhibits yet.</summary>
    public Guide.Scenes.WorldMapParts WorldMap()
    {
        Guide.Ar.ArSettings.Room = Guide.Tests.Ar.ArStage.DemoRoom;
        Guide.Ar.ArSettings.Device = new Platform.Ar.SimulatedDevice();
        Guide.Scenes.WorldMapParts built = null!;
        World.Runtime.Scenes.Register(Guide.Scenes.WorldMapScene.Name, _ => built = Guide.Scenes.WorldMapScene.Compose([]));
        SceneManager.LoadScene(Guide.Scenes.WorldMapScene.Name);
        World.Frames(1);
        return built;
    }
    public string Folder { get; }

    /// <summary>Runs a frame, draws it and answers its screenshot, kept in the folder under name.</summary>
    public SKBitmap Shoot(string name)
    {
        World.Frames(1);
        window.BeginFrame(Color.Black);
        // As the guide's frame: world-space canvases are painted into their textures first.
        WorldCanvasRenderer.PaintAll(painter);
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

    /// <summary>Pixels of a band around the cube (outside its picture, inside the box widened by reach) that differ between the two pictures by more than a little.</summary>
    public static int ChangedAround(Camera camera, GameObject cube, SKBitmap before, SKBitmap after, int reach = 14)
    {
        var inner = CubeBox(camera, cube, 1);
        var outer = CubeBox(camera, cube, reach);
        int changed = 0;
        for (int y = Math.Max(0, outer.Top); y < Math.Min(Height, outer.Bottom); y++)
            for (int x = Math.Max(0, outer.Left); x < Math.Min(Width, outer.Right); x++)
            {
                if (x >= inner.Left && x < inner.Right && y >= inner.Top && y < inner.Bottom) continue;
                if (Differ(before.GetPixel(x, y), after.GetPixel(x, y))) changed++;
            }
        return changed;
    }

    public static bool Differ(SKColor p, SKColor q) => Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 12;

    public void Dispose()
    {
        painter.Dispose();
        window.Dispose();
        World.Dispose();
    }
}
