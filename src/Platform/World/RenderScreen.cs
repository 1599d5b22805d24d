using Platform.Rendering;
using Raylib_cs;

namespace Platform.World;

/// <summary>
/// The size of the picture that cameras without a target render into: the window's framebuffer
/// while one is open, otherwise <see cref="FallbackSize"/> (a phone in portrait). A host with a
/// simulated device screen sets <see cref="SizeSource"/>.
/// </summary>
public static class RenderScreen
{
    public static Func<(int Width, int Height)>? SizeSource { get; set; }
    public static (int Width, int Height) FallbackSize { get; set; } = (1080, 1920);

    public static int Width => Size.Width;
    public static int Height => Size.Height;

    private static (int Width, int Height) Size
    {
        get
        {
            if (SizeSource != null) return SizeSource();
            if (GlContext.IsOpen) return (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            return FallbackSize;
        }
    }
}
