namespace Guide;

/// <summary>The floor-scan animation: the ring grows and starts again while it is shown.</summary>
public sealed class ScanRingPulse : Behaviour
{
    public float period = 1.5f;
    public float maxRadius = 1.2f;
    private float phase;

    protected override void OnEnable() => phase = 0;

    protected override void Update()
    {
        phase = (phase + Time.DeltaTime / period) % 1f;
        float scale = 0.2f + phase * (maxRadius * 2 - 0.2f);
        Transform.LocalScale = new Vector3(scale, 1, scale);
    }
}
