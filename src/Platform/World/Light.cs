using System.Numerics;
using Platform.Scenes;

namespace Platform.World;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. The first enabled directional light lights the scene and, with shadows on, casts
/// them through a shadow map; it shines along its object's forward axis.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public LightShadows Shadows { get; set; } = LightShadows.None;

    /// <summary>How dark shadows are, 0 (none) to 1 (no direct light at all).</summary>
    public float ShadowStrength { get; set; } = 1f;
    public float ShadowBias { get; set; } = 0.05f;

    /// <summary>For point lights: the distance at which the light has faded out.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Layers lit and shadowed by the light; -1 is all.</summary>
    public int CullingMask { get; set; } = -1;

    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => EnabledComponents<Light>.Add(this);

    protected override void OnDisable() => EnabledComponents<Light>.Remove(this);

    internal static Light? ActiveDirectional()
    {
        var lights = EnabledComponents<Light>.Of(Runtime.CurrentOrNull);
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].IsActiveAndEnabled && lights[i].Type == LightType.Directional) return lights[i];
        return null;
    }

    /// <summary>The first enabled point lights, at most as many as the span holds; answers how many.</summary>
    internal static int ActivePoints(Span<Light?> into)
    {
        var lights = EnabledComponents<Light>.Of(Runtime.CurrentOrNull);
        int n = 0;
        for (int i = 0; i < lights.Count && n < into.Length; i++)
            if (lights[i].IsActiveAndEnabled && lights[i].Type == LightType.Point) into[n++] = lights[i];
        return n;
    }
}

/// <summary>Scene-wide lighting settings, each runtime its own.</summary>
public static class RenderSettings
{
    private sealed class Values
    {
        public Color AmbientLight = new(0.36f, 0.37f, 0.40f);
        public float ShadowDistance = 25f;
        public int ShadowMapSize = 2048;
    }

    private static readonly RuntimeLocal<Values> local = new(_ => new Values());

    public static Color AmbientLight { get => local.Value.AmbientLight; set => local.Value.AmbientLight = value; }

    /// <summary>Shadows are cast by objects within this distance of the camera.</summary>
    public static float ShadowDistance { get => local.Value.ShadowDistance; set => local.Value.ShadowDistance = value; }

    /// <summary>Side length in texels of the directional light's shadow map.</summary>
    public static int ShadowMapSize { get => local.Value.ShadowMapSize; set => local.Value.ShadowMapSize = value; }
}
