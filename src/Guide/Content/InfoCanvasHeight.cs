namespace Guide;

/// <summary>Where a model's information canvas stands, seen from the canvas's grandparent.</summary>
internal static class InfoCanvasHeight
{
    /// <summary>
    /// The canvas's position in its grandparent's space: the local position it would have after
    /// being re-parented to the grandparent with its world pose kept. Computed, not re-parented,
    /// so a hidden model's canvas is never woken up by a move and its own local values stay exact.
    /// A canvas under a top-level parent is measured in world space; one without a parent gives its
    /// local position; a model without a canvas gives zero.
    /// </summary>
    public static Vector3 PositionUnderGrandparent(Model model)
    {
        var canvas = model.informationCanvas?.Transform;
        if (canvas == null) return Vector3.Zero;
        var parent = canvas.Parent;
        if (parent == null) return canvas.LocalPosition;
        var grandparent = parent.Parent;
        return grandparent == null ? canvas.Position : grandparent.InverseTransformPoint(canvas.Position);
    }
}
