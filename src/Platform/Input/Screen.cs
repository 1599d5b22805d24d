using Platform.Scenes;

namespace Platform.Input;

/// <summary>How the screen content is turned; the numbers are the device runtime's.</summary>
public enum ScreenOrientation { Unknown = 0, Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

/// <summary>How the device is held; face up and face down lie flat.</summary>
public enum DeviceOrientation { Unknown = 0, Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, FaceUp = 5, FaceDown = 6 }

/// <summary>Values of <see cref="Screen.SleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>
/// The simulated device's screen: size in pixels, density, orientations. The desktop host sets
/// them (window size, settings); the system reads them through <see cref="Screen"/> and
/// <see cref="Input.DeviceOrientation"/>.
/// </summary>
public sealed class DeviceScreen
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    /// <summary>
    /// Density of a typical phone as this screen shows it: the 450 × 800 window stands for a
    /// 1080 × 1920 phone at 420 dots per inch, whose screen is about 4.6 inches high.
    /// </summary>
    public const float TypicalPhoneDpi = 175;

    /// <summary>Dots per inch; 0 when the device does not report it.</summary>
    public float Dpi { get; set; } = TypicalPhoneDpi;
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
    public DeviceOrientation DeviceOrientation { get; set; } = DeviceOrientation.Portrait;
    public int SleepTimeout { get; set; } = Platform.Input.SleepTimeout.SystemSetting;

    private static readonly RuntimeLocal<DeviceScreen> local = new(_ => new DeviceScreen());

    public static DeviceScreen Current => local.Value;
    public static DeviceScreen For(Runtime runtime) => local.For(runtime);

    /// <summary>Turns the simulated device: sets both orientations and swaps width and height when the screen turns between portrait and landscape.</summary>
    public void Turn(DeviceOrientation orientation)
    {
        DeviceOrientation = orientation;
        var screen = orientation switch
        {
            DeviceOrientation.Portrait => ScreenOrientation.Portrait,
            DeviceOrientation.PortraitUpsideDown => ScreenOrientation.PortraitUpsideDown,
            DeviceOrientation.LandscapeLeft => ScreenOrientation.LandscapeLeft,
            DeviceOrientation.LandscapeRight => ScreenOrientation.LandscapeRight,
            _ => Orientation,
        };
        bool wasLandscape = Width > Height;
        bool landscape = screen is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        if (landscape != wasLandscape && Width != Height) (Width, Height) = (Height, Width);
        Orientation = screen;
    }
}

/// <summary>The screen as components read it.</summary>
public static class Screen
{
    public static int Width => DeviceScreen.Current.Width;
    public static int Height => DeviceScreen.Current.Height;
    public static float Dpi => DeviceScreen.Current.Dpi;

    public static ScreenOrientation Orientation
    {
        get => DeviceScreen.Current.Orientation;
        set => DeviceScreen.Current.Orientation = value;
    }

    public static int SleepTimeout
    {
        get => DeviceScreen.Current.SleepTimeout;
        set => DeviceScreen.Current.SleepTimeout = value;
    }
}
