/*
 * OnEnable creates both targets, points the camera at the first and prepares the blur material;
 * OnRenderImage then refills the blurred target after each render. The targets keep the screen
 * size found on enabling.
 */
using Platform.World;
using PScreen = Platform.Input.Screen;

namespace Guide.Models;

/// <summary>
/// On the glow camera: renders only the glowable objects, in their glow colour, into the
/// pre-pass target at screen size, and blurs that into a target of half the size. Both are
/// published as global shader textures for the composite.
/// </summary>
public sealed class GlowPrePass : Behaviour, IRenderImageHandler
{
    private static readonly RuntimeLocal<RenderTexture?> prePass = new(), blurred = new();

    public static RenderTexture? PrePass { get => prePass.Value; private set => prePass.Value = value; }
    public static RenderTexture? Blurred { get => blurred.Value; private set => blurred.Value = value; }

    public Material? _blurMat;

    protected override void OnEnable()
    {
        // The lower bounds keep every texture side at least one pixel, even when a side of 1 is
        // halved to 0 below.
        int w = Math.Max(1, PScreen.Width), h = Math.Max(1, PScreen.Height);
        PrePass = new RenderTexture(w, h, 24) { Name = "Glow pre-pass", AntiAliasing = Math.Max(1, QualitySettings.AntiAliasing) };
        Blurred = new RenderTexture(Math.Max(1, w / 2), Math.Max(1, h / 2), 0) { Name = "Glow blurred" };

        var camera = GetComponent<Camera>();
        if (camera != null && Shader.Find("Hidden/GlowReplace") is { } replace)
        {
            camera.TargetTexture = PrePass;
            // Objects are selected by the Glowable shader tag; those whose shader lacks it are not
            // drawn.
            camera.SetReplacementShader(replace, "Glowable");
        }
        Shader.SetGlobalTexture("_GlowPrePassTex", PrePass);
        Shader.SetGlobalTexture("_GlowBlurredTex", Blurred);

        if (Shader.Find("Hidden/Blur") is { } blur)
        {
            _blurMat = new Material(blur) { Name = "Glow blur" };
            // The blur step is 1.5 pixels of the half-size target, expressed in texture
            // coordinates: 1.5 / 960 for a width of 960.
            _blurMat.SetVector("_BlurSize", new Vector4(1.5f / Blurred.Width, 1.5f / Blurred.Height, 0, 0));
        }
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // The unblurred picture is passed on first, so the pre-pass stays sharp for the composite.
        Graphics.Blit(source, destination);
        var target = Blurred;
        if (target == null || _blurMat == null) return;
        if (target.BeginDrawing(new Color(0, 0, 0, 0))) target.EndDrawing();
        Graphics.Blit(source, target);
        // Each round runs pass 0 into a temporary and pass 1 back, because a texture cannot be
        // reliably read and written in one blit. More rounds widen the glow at two extra blits
        // each.
        for (int i = 0; i < 4; i++)
        {
            var temporary = RenderTexture.GetTemporary(target.Width, target.Height);
            Graphics.Blit(target, temporary, _blurMat, 0);
            Graphics.Blit(temporary, target, _blurMat, 1);
            RenderTexture.ReleaseTemporary(temporary);
        }
    }
}
