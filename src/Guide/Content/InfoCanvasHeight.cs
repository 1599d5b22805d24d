using Guide.Models;

namespace Guide.Content;

/// <summary>Where a model's information canvas stands above its model.</summary>
internal static class InfoCanvasHeight
{
    /// <summary>
    /// The canvas's position in the model object's space. A canvas under an intermediate object of
    /// the model is measured under its grandparent: the local position it would have after being
    /// re-parented there with its world pose kept. A canvas placed directly on the model object
    /// (as the scenes of this build make it) gives its local position, which is what
    /// <see cref="ObjectController.SetInfoCanvasHeightPosition"/> sets, so a height reads back as
    /// it was set. Computed from local poses, not by moving the canvas: a hidden model's canvas is
    /// not woken up by a move, and a height of 0.3 under a model turned about the vertical reads
    /// back as exactly 0.3 rather than through world space with rounding noise. A model without a
    /// canvas gives zero.
    /// </summary>
    public static Vector3 PositionAboveModel(Model model)
    {
        var canvas = model.informationCanvas?.Transform;
        if (canvas == null) return Vector3.Zero;
        var parent = canvas.Parent;
        if (parent == null || parent == model.Transform || parent == model.obj?.Transform) return canvas.LocalPosition;
        // Through the rotation matrix: a turn about the vertical leaves the height bit for bit.
        var turn = Matrix4x4.CreateFromQuaternion(parent.LocalRotation);
        return parent.LocalPosition + Vector3.TransformNormal(canvas.LocalPosition * parent.LocalScale, turn);
    }
}
