using Platform.World;

namespace Guide.Ar;

/// <summary>
/// The floor-scan animation: thin rings spread out from the found spot one after another, fading
/// as they grow, so the floor stays visible between and inside them.
/// </summary>
public sealed class ScanRingPulse : Behaviour
{
    /// <summary>The rings, each a unit-radius ring with a material of its own; they are spread evenly over one period.</summary>
    public MeshRenderer[] rings = [];
    public float period = 1.8f;
    public float minRadius = 0.1f;
    public float maxRadius = 1.2f;
    /// <summary>How opaque a ring is at most, shortly after it starts.</summary>
    public float peakAlpha = 0.85f;
    private float phase;

    protected override void OnEnable()
    {
        phase = 0;
        Show();
    }

    protected override void Update()
    {
        phase = (phase + Time.DeltaTime / period) % 1f;
        Show();
    }

    private void Show()
    {
        for (int i = 0; i < rings.Length; i++)
        {
            var ring = rings[i];
            if (ring == null) continue;
            float t = (phase + (float)i / rings.Length) % 1f;
            float radius = minRadius + t * (maxRadius - minRadius);
            ring.Transform.LocalScale = new Vector3(radius, 1, radius);
            // Fades in quickly, then out as it grows.
            float alpha = peakAlpha * Math.Min(t / 0.15f, 1f) * (1f - t);
            var material = ring.SharedMaterial;
            if (material != null) material.Color = material.Color with { A = alpha };
        }
    }
}
