using Platform.World;

namespace Guide.Ar;

/// <summary>The floor-scan effect: raises the cut-off of its material's alpha test from 0 towards 2, easing out.</summary>
public class ScanAnimation : Behaviour
{
    public const string CutoffProperty = "_Cutoff";

    public float val;
    public float speed = 0.5f;

    protected override void OnEnable()
    {
        GetComponent<Renderer>()?.Material?.SetFloat(CutoffProperty, 0);
        val = 0;
    }

    protected override void Update()
    {
        GetComponent<Renderer>()?.Material?.SetFloat(CutoffProperty, val);
        val += (2 - val) * Math.Min(1f, Time.DeltaTime * speed);
    }
}
