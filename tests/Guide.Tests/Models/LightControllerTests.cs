/*
 * Drives a LightController through its sliders and checks the light, the shadow materials and the
 * label texts that result. The constructor builds a fresh scene for each test case, and each
 * slider's change event calls the controller method that reads that slider back. A test first sets
 * the culture, because the labels are formatted with it, then runs a frame so the controller can
 * start, and only then moves sliders. The first test reverses the last two steps to see what the
 * start itself does. Dispose puts back the culture and tears the world down.
 */
using System.Globalization;
using System.Numerics;
using Guide.Models;
using Guide.Ui;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.World;

namespace Guide.Tests.Models;

/// <summary>The light controller's four sliders acting on a real light, shadow planes and their labels.</summary>
public sealed class LightControllerTests : IDisposable
{
    private readonly GuideWorld world = new();
    /// <summary>
    /// Captured when the instance is created, before a test body changes the culture, so that
    /// Dispose can restore it for whatever runs next on this thread.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly LightController light;
    private readonly Material planeMaterial, otherMaterial, shadowMaterial;

    public LightControllerTests()
    {
        var panel = UiFactory.CreateObject("Panel").Transform;
        light = world.Add<LightController>("Light");
        light.directionalLight = new GameObject("Sun").AddComponent<Light>();
        (light.verticalLightRotationSlider, light.verticalLightRotationLabel) = Row(panel, "Vertical", 0, 1, light.SetVerticalLightRotation);
        (light.horizontalLightRotationSlider, light.horizontalLightRotationLabel) = Row(panel, "Horizontal", 0, 1, light.SetHorizontalLightRotation);
        (light.lightIntensitySlider, light.lightIntensityLabel) = Row(panel, "Intensity", 0, 2, light.SetLightIntensity);
        (light.shadowIntensitySlider, light.shadowIntensityLabel) = Row(panel, "Shadow", 0, 1, light.SetShadowIntensity);

        // Two separate materials use the shadow shader: one sits on a plane, the other is handed
        // straight to the controller. The Standard one stands for a plane that has no shadow
        // setting.
        planeMaterial = new Material(Shader.Find("Custom/ShadowPlane")!);
        otherMaterial = new Material(Shader.Find("Standard")!);
        shadowMaterial = new Material(Shader.Find("Custom/ShadowPlane")!);
        light.shadowPlanes.AddRange([Plane("ShadowPlane", planeMaterial), Plane("Floor", otherMaterial)]);
        light.shadowMaterial = shadowMaterial;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        world.Dispose();
    }

    /// <summary>
    /// Returns the pair for the caller to store. The controller's fields are still unset while this
    /// runs, so the callback is only useful once the constructor has assigned them.
    /// </summary>
    private static (Slider, Label) Row(Transform panel, string name, float min, float max, Action changed)
    {
        var slider = GuideControls.Slider(panel, name + "Slider", min, max, min);
        // The event's value is dropped because the controller's methods take no argument and read
        // the slider themselves.
        slider.OnValueChanged.AddListener(_ => changed());
        var label = GuideUi.Label(panel, name + "Label", "", 40, GuideUi.Text);
        return (slider, label);
    }

    private static GameObject Plane(string name, Material material)
    {
        var plane = Primitives.Plane();
        plane.Name = name;
        // Assigning the shared material keeps the test's own instance on the renderer, so a test
        // can read the written value back from its field.
        plane.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return plane;
    }

    /// <summary>
    /// Compares by distance because directions come out of sine and cosine and are rarely exact: a
    /// quarter turn leaves a tiny remainder where zero is expected.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void At_start_the_light_and_the_labels_take_the_sliders_values()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        light.verticalLightRotationSlider!.Value = 0.25f;
        light.lightIntensitySlider!.Value = 0.8f;
        // Set after the slider and different from its 0.8, so finding 0.8 after the frame proves
        // that the start wrote the slider's value to the light.
        light.directionalLight!.Intensity = 3;
        world.Frames(1);

        Assert.Equal(("90°", "0°", "80%", "0%"), (light.verticalLightRotationLabel!.Text, light.horizontalLightRotationLabel!.Text, light.lightIntensityLabel!.Text, light.shadowIntensityLabel!.Text));
        Assert.Equal(0.8f, light.directionalLight.Intensity);
        // 0.25 of a full turn is 90°, which tips a light facing +z straight down.
        AssertNear(-Vector3.UnitY, light.directionalLight.Direction);
    }

    /// <summary>
    /// The last two rows fix the order of the turns. Tilting first would give (0.707, −0.707, 0)
    /// for the fourth row and a downward direction for the fifth.
    /// </summary>
    [Theory]
    // vertical, horizontal → the light's direction and the two labels
    [InlineData(0.5f, 0f, 0f, 0f, -1f, "180°", "0°")]
    [InlineData(1f, 0f, 0f, 0f, 1f, "360°", "0°")]
    [InlineData(0f, 0.25f, 1f, 0f, 0f, "0°", "90°")]
    // Turned by 90° first, the light lies along the x axis, which the tilt leaves alone.
    [InlineData(0.125f, 0.25f, 1f, 0f, 0f, "45°", "90°")]
    // Turned by 180° to face −z first, the same tilt about x raises it: up and back.
    [InlineData(0.125f, 0.5f, 0f, 0.70710677f, -0.70710677f, "45°", "180°")]
    public void The_rotation_sliders_turn_the_light_about_the_vertical_then_tilt_it_about_the_x_axis(float vertical, float horizontal, float x, float y, float z, string verticalLabel, string horizontalLabel)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        world.Frames(1);
        light.verticalLightRotationSlider!.Value = vertical;
        light.horizontalLightRotationSlider!.Value = horizontal;

        AssertNear(new Vector3(x, y, z), light.directionalLight!.Direction);
        Assert.Equal((verticalLabel, horizontalLabel), (light.verticalLightRotationLabel!.Text, light.horizontalLightRotationLabel!.Text));
    }

    /// <summary>
    /// Rounding shows in 1.2345, which drops to 123, and in 1.995, which rises to 200. The German
    /// rows expect a space before the percent sign.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1.2345f, "123%")]
    [InlineData("de-DE", 1.2345f, "123 %")]
    [InlineData("de-DE", 1.1f, "110 %")]
    [InlineData("de-DE", 0f, "0 %")]
    [InlineData("en-US", 1.995f, "200%")]
    public void The_intensity_slider_sets_the_light_and_shows_a_whole_percentage_in_the_device_number_format(string name, float value, string label)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        world.Frames(1);
        light.lightIntensitySlider!.Value = value;

        // The light gets the slider's exact value; only the label is rounded.
        Assert.Equal(value, light.directionalLight!.Intensity);
        Assert.Equal(label, light.lightIntensityLabel!.Text);
    }

    [Fact]
    public void The_shadow_slider_darkens_the_shadow_planes_that_read_shadow_darkness_and_skips_the_others()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        world.Frames(1);
        light.shadowIntensitySlider!.Value = 0.35f;

        Assert.Equal(0.35f, planeMaterial.GetFloat("_ShadowIntensity"));
        // The controller's own material must follow the slider too, although no plane in the list
        // carries it.
        Assert.Equal(0.35f, shadowMaterial.GetFloat("_ShadowIntensity"));
        // Still missing after the slider moved, so skipping a plane must not add the property to
        // its material.
        Assert.False(otherMaterial.HasProperty("_ShadowIntensity"));
        Assert.Equal("35 %", light.shadowIntensityLabel!.Text);
    }
}
