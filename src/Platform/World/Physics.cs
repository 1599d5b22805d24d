/*
 * Casts a ray by testing every collider the current runtime finds, filtering by layer and trigger
 * setting, and sorting the hits by distance. The ray overload of RaycastAll does the work; the
 * others build a ray or pick the first hit from its result. Whether triggers count is stored per
 * runtime, so separate runs do not affect each other.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.World;

/// <summary>Ray casts against the enabled colliders of active objects in the open scenes.</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits of -1 are set, so every layer's bit passes the mask.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static readonly RuntimeLocal<bool> queriesHitTriggers = new(_ => true);

    /// <summary>Whether casts hit trigger colliders.</summary>
    public static bool QueriesHitTriggers { get => queriesHitTriggers.Value; set => queriesHitTriggers.Value = value; }

    /// <summary>All hits along the ray within maxDistance on the mask's layers, nearest first (ties keep scene order).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var runtime = Runtime.CurrentOrNull;
        // Without a runtime, or with a negative distance, the answer is an empty array, not an
        // exception; a distance of 0 is still tested.
        if (runtime == null || maxDistance < 0) return [];
        var hits = new List<RaycastHit>();
        bool triggers = queriesHitTriggers.For(runtime);
        foreach (var collider in runtime.FindObjectsOfType<Collider>(false))
        {
            // Layer n is tested as bit n: layer 2 has the value 4, the bit that the default mask
            // clears.
            if (!collider.IsQueryable || (layerMask & (1 << collider.GameObject.Layer)) == 0) continue;
            if (collider.IsTrigger && !triggers) continue;
            if (collider.Raycast(ray, maxDistance, out var hit)) hits.Add(hit);
        }
        // OrderBy is a stable sort, which is what keeps ties in scene order; Array.Sort would not
        // promise that.
        return hits.OrderBy(h => h.Distance).ToArray();
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => RaycastAll(new Ray(origin, direction), maxDistance, layerMask);

    /// <summary>The nearest hit, if any.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        // Collects and sorts all hits before taking the first, so it costs as much as RaycastAll.
        // On a miss, hit is the default value.
        var all = RaycastAll(ray, maxDistance, layerMask);
        hit = all.Length > 0 ? all[0] : default;
        return all.Length > 0;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);
}
