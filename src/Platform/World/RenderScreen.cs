using Platform.Scenes;
using Raylib_cs;

namespace Platform.World;

/// <summary>
/// The size of the picture that cameras without a target render into: the window's framebuffer
/// while one is open, otherwise <see cref="FallbackSize"/> (a phone in portrait). A host with a
/// simulated device screen sets its runtime's <see cref="SizeSource"/>.
/// </summary>
public sealed class RenderScreen
{
    public static readonly (int Width, int Height) FallbackSize = (1080, 1920);

    private static readonly RuntimeLocal<RenderScreen> local = new(_ => new RenderScreen());

    private RenderScreen() { }

    public static RenderScreen For(Runtime runtime) => local.For(runtime);

    /// <summary>Where the size comes from instead, when set.</summary>
    public Func<(int Width, int Height)>? SizeSource { get; set; }

    public static int Width => Size.Width;
    public static int Height => Size.Height;

    private static (int Width, int Height) Size
    {
        get
        {
            if (local.Value.SizeSource is { } source) return source();
            if (GlContext.IsOpen) return (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            return FallbackSize;
        }
    }
}
