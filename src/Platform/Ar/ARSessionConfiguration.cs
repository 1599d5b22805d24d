namespace Platform.Ar;

/// <summary>A camera video format the session may run with.</summary>
public sealed record ARVideoFormat(int Width, int Height, int FramesPerSecond)
{
    public static ARVideoFormat Default { get; } = new(1920, 1440, 60);
}

/// <summary>
/// The configuration a world-tracking session runs with. The simulation honours the alignment,
/// plane detection, point-cloud flag and world map; the other fields are kept so that a copy
/// carries them on unchanged.
/// </summary>
public sealed class ARSessionConfiguration
{
    public ARWorldAlignment Alignment { get; set; } = ARWorldAlignment.Gravity;
    public ARPlaneDetection PlaneDetection { get; set; } = ARPlaneDetection.Horizontal;
    public bool GetPointCloudData { get; set; } = true;
    public bool EnableLightEstimation { get; set; } = true;
    public bool EnableAutoFocus { get; set; } = true;
    public AREnvironmentTexturing EnvironmentTexturing { get; set; } = AREnvironmentTexturing.None;
    public int MaximumNumberOfTrackedImages { get; set; }
    public ARVideoFormat VideoFormat { get; set; } = ARVideoFormat.Default;
    public string? ReferenceImagesGroupName { get; set; }
    public string? ReferenceObjectsGroupName { get; set; }
    public bool DynamicReferenceObjects { get; set; }
    public ARWorldMap? WorldMap { get; set; }

    /// <summary>A field-by-field copy (the world map is shared: it is never changed).</summary>
    public ARSessionConfiguration Clone() => (ARSessionConfiguration)MemberwiseClone();
}
