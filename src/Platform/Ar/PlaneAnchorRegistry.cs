using System.Numerics;
using Platform.Ar.View;
using Platform.Scenes;

namespace Platform.Ar;

/// <summary>
/// Keeps one scene object per detected plane anchor, keyed by the anchor's identifier: a root object
/// tagged "Ground" at the anchor's pose, kept across scene loads, with a child "PlaneVisual" at the
/// plane's centre sized to its extent (hidden until someone enables it). Subscribes to the
/// service's plane-anchor events on creation; Dispose removes the objects and the subscriptions.
/// </summary>
public sealed class PlaneAnchorRegistry : IDisposable
{
    public const string GroundTag = "Ground";

    private readonly WorldTrackingService service;
    private readonly Func<PlaneAnchor, bool>? shouldCreate;
    private readonly Action<Transform>? onPlaneCreated;
    private readonly Dictionary<string, (PlaneAnchor anchor, GameObject plane)> planes = new();
    private readonly List<string> order = new();
    private bool disposed;

    /// <param name="shouldCreate">asked first for each new anchor; false ignores it (no object is made)</param>
    /// <param name="onPlaneCreated">called with the new plane object's transform</param>
    public PlaneAnchorRegistry(WorldTrackingService service, Func<PlaneAnchor, bool>? shouldCreate = null, Action<Transform>? onPlaneCreated = null)
    {
        this.service = service;
        this.shouldCreate = shouldCreate;
        this.onPlaneCreated = onPlaneCreated;
        service.PlaneAnchorAdded += OnAdded;
        service.PlaneAnchorUpdated += OnUpdated;
        service.PlaneAnchorRemoved += OnRemoved;
    }

    public int Count => order.Count;

    /// <summary>The anchors that have a plane object, oldest first, as last reported.</summary>
    public IReadOnlyList<PlaneAnchor> GetCurrentPlaneAnchors() => order.Select(id => planes[id].anchor).ToList();

    public GameObject? GetPlaneObject(string identifier) => planes.TryGetValue(identifier, out var p) ? p.plane : null;

    private void OnAdded(PlaneAnchor anchor)
    {
        if (disposed || planes.ContainsKey(anchor.Identifier)) return;
        if (shouldCreate != null && !shouldCreate(anchor)) return;
        var plane = new GameObject("Plane " + anchor.Identifier) { Tag = GroundTag };
        EngineObject.DontDestroyOnLoad(plane);
        var visual = new GameObject("PlaneVisual", plane.Transform);
        visual.AddComponent<World.MeshFilter>().Mesh = World.PrimitiveMeshes.Plane();
        var renderer = visual.AddComponent<World.MeshRenderer>();
        renderer.SharedMaterial = PlaneLook.Material;
        renderer.ShadowCastingMode = World.ShadowCastingMode.Off;
        renderer.Enabled = false;
        visual.AddComponent<PlaneVisual>();
        planes[anchor.Identifier] = (anchor, plane);
        order.Add(anchor.Identifier);
        Apply(anchor, plane);
        onPlaneCreated?.Invoke(plane.Transform);
    }

    private void OnUpdated(PlaneAnchor anchor)
    {
        if (disposed || !planes.TryGetValue(anchor.Identifier, out var entry)) return;
        planes[anchor.Identifier] = (anchor, entry.plane);
        if (entry.plane != null) Apply(anchor, entry.plane);
    }

    private void OnRemoved(PlaneAnchor anchor)
    {
        if (disposed || !planes.Remove(anchor.Identifier, out var entry)) return;
        order.Remove(anchor.Identifier);
        if (entry.plane != null) EngineObject.Destroy(entry.plane);
    }

    private static void Apply(PlaneAnchor anchor, GameObject plane)
    {
        plane.Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        var visualObject = plane.Transform.Find("PlaneVisual");
        if (visualObject == null) return;
        visualObject.LocalPosition = anchor.Center;
        var visual = visualObject.GameObject.GetComponent<PlaneVisual>();
        if (visual != null) visual.Extent = anchor.Extent;
        // The plane mesh is 10 m square.
        visualObject.LocalScale = new Vector3(MathF.Max(anchor.Extent.X, 0.01f) / 10f, 1f, MathF.Max(anchor.Extent.Z, 0.01f) / 10f);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        service.PlaneAnchorAdded -= OnAdded;
        service.PlaneAnchorUpdated -= OnUpdated;
        service.PlaneAnchorRemoved -= OnRemoved;
        if (Runtime.CurrentOrNull != null)
            foreach (var (_, plane) in planes.Values)
                if (plane != null) EngineObject.Destroy(plane);
        planes.Clear();
        order.Clear();
    }
}
