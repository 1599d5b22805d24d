using Platform.Host;

namespace Platform.Tests.Host;

/// <summary>Raylib holds one window per process, so every test that opens it runs in this serial collection.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>A fact that needs a display; skipped with the reason when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopWindow.IsDisplayAvailable())
            Skip = "No display (DISPLAY/WAYLAND_DISPLAY unset); run the tests under xvfb-run.";
    }
}
