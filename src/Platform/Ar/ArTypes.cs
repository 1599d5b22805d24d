namespace Platform.Ar;

/// <summary>How well the session knows where the device is (the values of the world-tracking service).</summary>
public enum ARTrackingState
{
    NotAvailable = 0,
    Limited = 1,
    Normal = 2,
}

/// <summary>Why tracking is limited; None while tracking is normal.</summary>
public enum ARTrackingStateReason
{
    None = 0,
    Initializing = 1,
    ExcessiveMotion = 2,
    InsufficientFeatures = 3,
    Relocalizing = 4,
}

/// <summary>
/// How far the session has mapped the space around the device (the values of the world-tracking
/// service): nothing mapped yet, too little or not here, the device is in newly seen space that is
/// being added, or the space in view is well mapped.
/// </summary>
public enum ARWorldMappingStatus
{
    NotAvailable = 0,
    Limited = 1,
    Extending = 2,
    Mapped = 3,
}

[Flags]
public enum ARPlaneDetection
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    HorizontalAndVertical = Horizontal | Vertical,
}

[Flags]
public enum ARSessionRunOptions
{
    None = 0,
    ResetTracking = 1,
    RemoveExistingAnchors = 2,
}

/// <summary>What a hit test may answer with (the service's bit values).</summary>
[Flags]
public enum ARHitTestResultType
{
    FeaturePoint = 1,
    EstimatedHorizontalPlane = 2,
    EstimatedVerticalPlane = 4,
    ExistingPlane = 8,
    ExistingPlaneUsingExtent = 16,
}

/// <summary>
/// How the session's axes are chosen: y along gravity with the device's heading (Gravity), y along
/// gravity and z towards the room's north, that is room +z (GravityAndHeading), or as Gravity (Camera).
/// </summary>
public enum ARWorldAlignment
{
    Gravity = 0,
    GravityAndHeading = 1,
    Camera = 2,
}

public enum AREnvironmentTexturing
{
    None = 0,
    Manual = 1,
    Automatic = 2,
}

public enum ARPlaneAnchorAlignment
{
    Horizontal = 0,
    Vertical = 1,
}
