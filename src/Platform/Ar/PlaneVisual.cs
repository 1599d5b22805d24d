using System.Numerics;
using Platform.Scenes;

namespace Platform.Ar;

/// <summary>
/// Marks the drawable part of a plane object: a flat rectangle of Extent (x by z, metres) in the
/// object's local x-z plane around its position. The 3D layer draws it while Enabled is set.
/// </summary>
public sealed class PlaneVisual : Component
{
    /// <summary>Whether the plane is drawn: the enabled flag of the mesh renderer beside it.</summary>
    public bool Enabled
    {
        get => GameObject.GetComponent<World.MeshRenderer>()?.Enabled ?? false;
        set { if (GameObject.GetComponent<World.MeshRenderer>() is { } r) r.Enabled = value; }
    }
    public Vector3 Extent { get; set; }
}
