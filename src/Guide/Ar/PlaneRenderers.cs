using Platform.Ar;
using Platform.World;

namespace Guide.Ar;

/// <summary>The drawable part of AR plane objects (tagged "Ground"): the first one on the object or below it.</summary>
internal static class PlaneRenderers
{
    public static MeshRenderer? First(GameObject plane) => plane.GetComponentInChildren<MeshRenderer>(includeInactive: true);

    public static IEnumerable<MeshRenderer> All()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(PlaneAnchorRegistry.GroundTag))
            if (First(go) is MeshRenderer renderer) yield return renderer;
    }
}
