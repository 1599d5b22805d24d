using Guide.Content;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.World;

namespace Guide.Models;

/// <summary>
/// The scene light under four sliders: its turn about the vertical axis and its tilt (slider
/// value × 360°), its intensity, and the darkness of the shadows on the shadow planes.
/// </summary>
public sealed class LightController : Behaviour
{
    public Light? directionalLight;
    public Slider? verticalLightRotationSlider;
    public Label? verticalLightRotationLabel;
    public Slider? horizontalLightRotationSlider;
    public Label? horizontalLightRotationLabel;
    public Slider? lightIntensitySlider;
    public Label? lightIntensityLabel;
    public Slider? shadowIntensitySlider;
    public Label? shadowIntensityLabel;
    public List<GameObject> shadowPlanes = new();
    public Material? shadowMaterial;

    private const string ShadowIntensity = "_ShadowIntensity";

    protected override void Start()
    {
        SetVerticalLightRotation();
        SetHorizontalLightRotation();
        SetLightIntensity();
        SetShadowIntensity();
    }

    /// <summary>
    /// In degrees: a slider value of 0.25 gives 90, and 1 gives 360, the same direction as 0.
    /// </summary>
    private float Vertical => (verticalLightRotationSlider?.Value ?? 0f) * 360f;
    private float Horizontal => (horizontalLightRotationSlider?.Value ?? 0f) * 360f;

    public void SetVerticalLightRotation()
    {
        Turn();
        if (verticalLightRotationLabel != null) verticalLightRotationLabel.Text = NumberTexts.Degrees(Vertical);
    }

    public void SetHorizontalLightRotation()
    {
        Turn();
        if (horizontalLightRotationLabel != null) horizontalLightRotationLabel.Text = NumberTexts.Degrees(Horizontal);
    }

    /// <summary>First turned by h about the vertical axis, then tilted by v about the world x axis.</summary>
    private void Turn()
    {
        if (directionalLight == null) return;
        // The quaternion product applies its right-hand factor first, so swapping the two would
        // tilt about an axis that turns with the light.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Vertical * MathF.PI / 180f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Horizontal * MathF.PI / 180f);
        directionalLight.Transform.Rotation = tilt * turn;
    }

    public void SetLightIntensity()
    {
        float s = lightIntensitySlider?.Value ?? 0f;
        if (directionalLight != null) directionalLight.Intensity = s;
        if (lightIntensityLabel != null) lightIntensityLabel.Text = Percent(s);
    }

    public void SetShadowIntensity()
    {
        float s = shadowIntensitySlider?.Value ?? 0f;
        foreach (var plane in shadowPlanes)
        {
            // The shared material is changed, not a copy for this plane, so other renderers using
            // it change too. Planes without a renderer or material are skipped.
            var material = plane?.GetComponent<Renderer>()?.SharedMaterial;
            if (material != null && material.HasProperty(ShadowIntensity)) material.SetFloat(ShadowIntensity, s);
        }
        // Set separately, so this material gets the value even when no listed plane uses it.
        shadowMaterial?.SetFloat(ShadowIntensity, s);
        if (shadowIntensityLabel != null) shadowIntensityLabel.Text = Percent(s);
    }

    /// <summary>Whole percent: hundredths of a slider's travel mean nothing to the eye ("110 %").</summary>
    private static string Percent(float s) => NumberTexts.Percent(s);
}
