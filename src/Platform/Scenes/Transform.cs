/*
 * Keeps each object's local pose and its place in the parent-child tree. Only local values are
 * stored: world getters combine them with the parent's world values, recursing up to the root, and
 * world setters convert back to local before storing. Setters end in Changed, which raises Version
 * and calls OnChanged. A link has two sides, Parent here and the parent's children list, and the
 * methods that move a transform must update both. SetParent also keeps the scene's root list and
 * the runtime in step.
 */
using System.Numerics;

namespace Platform.Scenes;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the parent-child tree.
/// World values are derived from the chain of parents on every read.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// The order of this list is the sibling order.
    /// </summary>
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    /// <summary>
    /// The default quaternion is all zeros, which is no rotation at all, so identity has to be set
    /// explicitly.
    /// </summary>
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Counts every change of this transform; caches compare it to see whether to recompute.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Changed(); } }
    /// <summary>
    /// Normalised on each write, so rounding errors from repeated turns do not build up.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Changed(); } }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>
    /// With a parent at (10,0,0), unrotated and of scale 2, local (1,0,0) reads as world (12,0,0);
    /// setting (12,0,0) stores (12-10)/2 = 1 on X again.
    /// </summary>
    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation * localRotation;
        // World is parent times local, so local is the inverse of the parent's rotation times
        // world. The order of the factors matters.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The product of the scales up the chain (exact without non-uniform scale under rotation).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    /// <summary>
    /// Undoes TransformPoint in reverse order: first the translation, then the rotation, then the
    /// scale.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(v.X, scale.X), Div(v.Y, scale.Y), Div(v.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Local-to-world matrix for rendering (row vectors, System.Numerics convention).</summary>
    public Matrix4x4 LocalToWorldMatrix
        => Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>
    /// An axis scaled to almost nothing has no inverse; it gives 0 instead of infinity or NaN,
    /// which would spread into stored positions.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>
    /// Either order gives the same pose, since each setter depends on the parent and not on the
    /// other value. Version rises twice.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Self follows the transform's own axes but ignores scale, so a delta of length 1 moves 1
    /// world unit.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
        => Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Rotations.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes; on the left, as in the World
        // case, about the world's axes.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>
    /// Moves the object along the circle and turns it by the same angle: from (2,0,0), 180 degrees
    /// about Y around the origin leads to (-2,0,0), facing the opposite way if it was upright.
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Moves the transform under another parent. With worldPositionStays the world pose is kept
    /// (local values recomputed); without it the local values are kept and the world pose moves.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Returning early keeps the sibling index and Version. The check after it also refuses the
        // transform itself as parent, because IsChildOf counts it; a cycle would make the walks up
        // the chain endless.
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent.Name}.");
        // The world pose, liveness and scene depend on the old chain, so they are read before any
        // link changes.
        Vector3 pos = Position, scale = LossyScale;
        Quaternion rot = Rotation;
        var runtime = Runtime.CurrentOrNull;
        bool wasLive = runtime != null && runtime.IsLive(GameObject);
        var scene = GameObject.Scene;
        // Only roots are listed in a scene, so a former root leaves that list before it gets a
        // parent.
        if (Parent == null) GameObject.RootScene?.RemoveRoot(GameObject);
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        // An object that loses its parent becomes a root of the scene it was already in.
        if (parent == null && scene != null)
        {
            GameObject.RootScene = scene;
            scene.AddRoot(GameObject);
        }
        if (worldPositionStays)
        {
            // Parent is already the new one here, so these setters compute local values against
            // it.
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 3 becomes local 2. The field is written
            // directly because Changed follows.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Changed();
        // Runs last, so the runtime compares the earlier liveness with the finished tree.
        runtime?.Reconcile(GameObject, wasLive);
    }

    /// <summary>Parents a newly made object without any bookkeeping of a move.</summary>
    internal void AttachToParent(Transform parent)
    {
        // Does not check for cycles or leave an earlier parent, so the transform must have none
        // yet.
        Parent = parent;
        parent.children.Add(this);
        Changed();
    }

    /// <summary>
    /// The walk starts at the transform itself, so it counts as its own child.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>
    /// A root's index comes from its scene's root list; without a scene the result is 0.
    /// </summary>
    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Scene?.RootIndex(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        // Roots are not reordered here.
        if (Parent == null) return;
        Parent.children.Remove(this);
        // Clamped after the removal: of three siblings two remain, so int.MaxValue becomes 2 and
        // appends.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        // The order belongs to the parent, so its Version rises, not this one's.
        Parent.Changed();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A child by name, or by a path of names separated by "/".</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Each part looks only at direct children and takes the first live match in sibling
            // order.
            current = current.children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>
    /// Leaves the scene's root list and Version untouched.
    /// </summary>
    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>Called after any change of this transform's own values or children.</summary>
    protected virtual void OnChanged() { }

    protected void Changed()
    {
        // Only this transform's count rises, although its descendants' world poses move too; a
        // cache of world values must also watch the ancestors.
        Version++;
        OnChanged();
    }

    internal void CopyLocalValuesFrom(Transform source)
    {
        // Writing the fields directly gives one Changed call instead of three.
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        Changed();
    }
}
