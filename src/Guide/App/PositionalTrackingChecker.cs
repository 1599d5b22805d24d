using Guide.Ar;
using Platform.Ar.Kit;
using Platform.Ar;

namespace Guide.App;

/// <summary>Answers whether the device can run the ground-plane mode.</summary>
public class PositionalTrackingChecker : Behaviour
{
    private static readonly RuntimeLocal<PositionalTrackingChecker?> runInstance = new();

    public static PositionalTrackingChecker? Instance { get => runInstance.Value; set => runInstance.Value = value; }

    /// <summary>The lowest Android API level whose sensor fusion the ground plane needs.</summary>
    public const int MinimumSdkLevel = 23;

    protected override void Awake() => Instance = this;

    /// <summary>The device's Android API level (0 on other platforms).</summary>
    public int GetSDKLevel() => DeviceProfile.Current.AndroidApiLevel;

    public bool supportsGroundPlane()
        => GetSDKLevel() >= MinimumSdkLevel && TrackingKit.Current.ActiveFusionProvider == FusionProviderType.PlatformSensorFusion;
}
