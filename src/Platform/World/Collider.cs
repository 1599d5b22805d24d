using System.Numerics;
using Platform.Scenes;

namespace Platform.World;

/// <summary>
/// A shape that ray casts hit. Shapes are given in the object's local space and follow its
/// position, rotation and scale. A ray that starts inside a shape does not hit it.
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;

    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>Triggers are hit by ray casts unless the cast leaves them out.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The nearest hit of the ray within maxDistance, if any.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    internal bool IsQueryable => enabled && !IsDestroyed && !GameObject.IsTemplate && GameObject.ActiveInHierarchy;

    private protected Matrix4x4 LocalToWorld => Transform.LocalToWorldMatrix;

    /// <summary>The ray in local space; its direction keeps the world length, so hit parameters are world distances.</summary>
    private protected static bool ToLocal(Matrix4x4 localToWorld, Ray ray, out Vector3 origin, out Vector3 direction, out Matrix4x4 inverse)
    {
        if (!Matrix4x4.Invert(localToWorld, out inverse))
        {
            origin = direction = default;
            return false;
        }
        origin = Vector3.Transform(ray.Origin, inverse);
        direction = Vector3.TransformNormal(ray.Direction, inverse);
        return true;
    }

    private protected static Vector3 NormalToWorld(Vector3 local, Matrix4x4 inverse)
    {
        var n = Vector3.TransformNormal(local, Matrix4x4.Transpose(inverse));
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
