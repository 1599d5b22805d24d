using Platform.World;

namespace Guide.Models;

/// <summary>On the main camera: adds the blurred glow of the glow camera's picture to the camera's own, scaled by <see cref="Intensity"/>.</summary>
public sealed class GlowComposite : Behaviour, IRenderImageHandler
{
    public float Intensity = 2f;
    public Camera? GlowCamera;
    public Material? _compositeMat;

    protected override void OnEnable()
    {
        if (Shader.Find("Hidden/GlowComposite") is { } shader) _compositeMat = new Material(shader) { Name = "Glow composite" };
    }

    protected override void Start() => StartTask(nameof(SetFOV));

    /// <summary>After 3 s the glow camera takes the main camera's projection, once.</summary>
    public IEnumerator SetFOV()
    {
        yield return new WaitForSeconds(3f);
        var own = GetComponent<Camera>();
        if (own != null && GlowCamera != null) GlowCamera.ProjectionMatrix = own.ProjectionMatrix;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (_compositeMat == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        _compositeMat.SetFloat("_Intensity", Intensity);
        Graphics.Blit(source, destination, _compositeMat, 0);
    }
}
