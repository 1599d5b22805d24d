using Guide.Models;
using Guide.Ui;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.World;

namespace Guide.Scenes;

/// <summary>
/// The world-map scene's light: the scene light casting soft shadows, a shadow plane on the
/// room's floor that shows them over the camera picture, and the light controller with its four
/// sliders in the settings panel.
/// </summary>
public static class WorldMapLight
{
    public const string Heading = "Licht";
    public const string Tilt = "Neigung";
    public const string Turn = "Drehung";
    public const string Brightness = "Helligkeit";
    public const string Shadow = "Schatten";

    /// <summary>The scene light, its controller on the scene's controllers, and the shadow plane under the exhibits' holder.</summary>
    public static LightController Build(GameObject controllers, Transform holder)
    {
        var light = controllers.AddComponent<LightController>();
        var sun = new GameObject("Light");
        sun.Transform.EulerAngles = new Vector3(55, -35, 0);
        light.directionalLight = sun.AddComponent<Light>();
        light.directionalLight.Intensity = 1.1f;
        light.directionalLight.Shadows = LightShadows.Soft;
        RenderSettings.ShadowMapSize = 1024;

        var shader = Shader.Find("Custom/ShadowPlane");
        if (shader == null) return light;
        light.shadowMaterial = new Material(shader) { Name = "Shadow" };
        var plane = new GameObject("ShadowPlane", holder);
        plane.AddComponent<MeshFilter>().SharedMesh = Primitives.SharedMesh(PrimitiveType.Plane);
        var r = plane.AddComponent<MeshRenderer>();
        r.SharedMaterial = light.shadowMaterial;
        r.ShadowCastingMode = ShadowCastingMode.Off;
        // A plane is 10 m wide: 20 m covers any room, beneath every exhibit.
        plane.Transform.LocalScale = new Vector3(2, 1, 2);
        light.shadowPlanes.Add(plane);
        return light;
    }

    /// <summary>The light's part of the settings panel: a slider with its caption and value for each of the four.</summary>
    public static void Controls(Transform list, LightController light)
    {
        var heading = GuideUi.Label(list, Heading + "Heading", Heading, 46, GuideUi.Accent, bold: true, alignment: TextAlignment.Left);
        heading.GameObject.AddComponent<Platform.Ui.Layout.LayoutElement>().PreferredHeight = 70;
        (light.verticalLightRotationSlider, light.verticalLightRotationLabel) = Row(list, "VerticalLightRotation", Tilt, 0, 1, 55f / 360f, light.SetVerticalLightRotation);
        (light.horizontalLightRotationSlider, light.horizontalLightRotationLabel) = Row(list, "HorizontalLightRotation", Turn, 0, 1, 325f / 360f, light.SetHorizontalLightRotation);
        (light.lightIntensitySlider, light.lightIntensityLabel) = Row(list, "LightIntensity", Brightness, 0, 2, 1.1f, light.SetLightIntensity);
        (light.shadowIntensitySlider, light.shadowIntensityLabel) = Row(list, "ShadowIntensity", Shadow, 0, 1, 0.6f, light.SetShadowIntensity);
    }

    private static (Slider, Label) Row(Transform list, string name, string caption, float min, float max, float value, Action changed)
    {
        var row = UiFactory.CreateObject(name + "Row", list);
        GuideUi.FixedHeight(row, 60);
        var captionArea = GuideUi.Area(row.Transform, "Caption", 0, 0, 0.7f, 1);
        GuideUi.Label(captionArea.Transform, "Label", caption, 42, GuideUi.TextMuted, alignment: TextAlignment.Left);
        var valueArea = GuideUi.Area(row.Transform, "Value", 0.7f, 0, 1, 1);
        var label = GuideUi.Label(valueArea.Transform, name + "Label", "", 42, GuideUi.Text, bold: true, alignment: TextAlignment.Right, translated: false);
        var slider = GuideControls.Slider(list, name + "Slider", min, max, value);
        slider.OnValueChanged.AddListener(_ => changed());
        return (slider, label);
    }
}
