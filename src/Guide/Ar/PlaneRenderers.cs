using Platform.Ar;

namespace Guide;

/// <summary>The drawable part of AR plane objects (tagged "Ground"): the first one on the object or below it.</summary>
internal static class PlaneRenderers
{
    public static PlaneVisual? First(GameObject plane) => plane.GetComponentInChildren<PlaneVisual>(includeInactive: true);

    public static IEnumerable<PlaneVisual> All()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(PlaneAnchorRegistry.GroundTag))
            if (First(go) is PlaneVisual visual) yield return visual;
    }
}
