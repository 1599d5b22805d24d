using System.Numerics;
using Platform.Scenes;

namespace Platform.Ar;

/// <summary>
/// Marks the drawable part of a plane object: a flat rectangle of Extent (x by z, metres) in the
/// object's local x-z plane around its position. The 3D layer draws it while Enabled is set.
/// </summary>
public sealed class PlaneVisual : Component
{
    public bool Enabled { get; set; }
    public Vector3 Extent { get; set; }
}
