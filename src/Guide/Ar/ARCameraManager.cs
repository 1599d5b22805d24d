using Platform.Ar;

namespace Guide.Ar;

/// <summary>
/// The AR camera settings of a scene: the session configuration the scene's runs start from and
/// the session they run on.
/// </summary>
public sealed class ARCameraManager : Behaviour
{
    /// <summary>The base configuration; callers copy it before changing anything.</summary>
    public ARSessionConfiguration Configuration { get; set; } = new();

    /// <summary>The world-tracking session of the scene; set by the session glue on creation.</summary>
    public WorldTrackingService? Session { get; internal set; }
}
