namespace Guide.App;

/// <summary>Hides its object a number of seconds after it was shown (short notices).</summary>
public sealed class HideAfter : Behaviour
{
    public float seconds = 3f;
    private float shownFor;

    protected override void OnEnable() => shownFor = 0;

    protected override void Update()
    {
        shownFor += Time.DeltaTime;
        if (shownFor >= seconds) GameObject.SetActive(false);
    }
}
