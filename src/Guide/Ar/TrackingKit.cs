using Platform.Ar.Kit;
using Platform.Ar;

namespace Guide.Ar;

/// <summary>The image-target and ground-plane kit of this run, on the run's room, device, profile and seed.</summary>
public static class TrackingKit
{
    private static readonly RuntimeLocal<GroundPlaneKit?> kit = new();

    public static GroundPlaneKit Current
    {
        get => kit.Value ??= new GroundPlaneKit(ArSettings.Room, ArSettings.Device, DeviceProfile.Current, ArSettings.Seed);
        set => kit.Value = value;
    }
}
