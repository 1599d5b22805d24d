using Platform.Ar;

namespace Guide.Ar;

/// <summary>
/// The feature-point display: while ShowPoints is set it offers the session's current feature
/// points for drawing as particles; otherwise it offers none. The 3D layer draws what it offers.
/// </summary>
public sealed class FeaturePointDisplay : Behaviour
{
    public bool ShowPoints { get; set; }

    /// <summary>Set by the session glue.</summary>
    public WorldTrackingService? Session { get; internal set; }

    public IReadOnlyList<FeaturePoint> PointsToDraw
        => ShowPoints && Session != null ? Session.CurrentFeaturePoints : Array.Empty<FeaturePoint>();
}
