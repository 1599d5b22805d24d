namespace Guide.App;

/// <summary>Spins a loading symbol about its own forward axis.</summary>
public class Loading : Behaviour
{
    public float rotateSpeed = 100f;

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, rotateSpeed * Time.DeltaTime, Space.Self);
}

/// <summary>Turns its object by Euler degrees per second about its own axes.</summary>
public class Spinner : Behaviour
{
    public Vector3 EulersPerSecond;

    protected override void Update() => Transform.Rotate(EulersPerSecond * Time.DeltaTime, Space.Self);
}
