using Guide.Models;
using Platform.World;

namespace Guide.Scenes;

/// <summary>
/// The world-map scene's selection glow: a glow camera riding on the AR camera that draws only the
/// glow layer, the composite on the AR camera, and the component that makes the administrator's
/// selected exhibit glowable. Both cameras' parts stay off until something is selected.
/// </summary>
public static class WorldMapGlow
{
    public static SelectedModelGlow Build(GameObject controllers, Camera camera)
    {
        int layer = SelectedModelGlow.DefineLayer();
        // The glowing copies are for the glow camera's eyes only.
        camera.CullingMask &= ~(1 << layer);
        var glowObject = new GameObject("GlowCamera", camera.Transform);
        var glowCamera = glowObject.AddComponent<Camera>();
        glowCamera.Depth = camera.Depth - 1;
        glowCamera.ClearFlags = CameraClearFlags.SolidColor;
        glowCamera.BackgroundColor = new Color(0, 0, 0, 0);
        glowCamera.CullingMask = 1 << layer;
        glowCamera.FieldOfView = camera.FieldOfView;
        glowCamera.NearClipPlane = camera.NearClipPlane;
        glowCamera.FarClipPlane = camera.FarClipPlane;
        glowCamera.Enabled = false;
        glowObject.AddComponent<GlowPrePass>();
        var composite = camera.GameObject.AddComponent<GlowComposite>();
        composite.GlowCamera = glowCamera;
        composite.Enabled = false;

        var glow = controllers.AddComponent<SelectedModelGlow>();
        glow.glowCamera = glowCamera;
        glow.composite = composite;
        return glow;
    }
}
