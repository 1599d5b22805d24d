/*
 * Photographs a cube and its shadow while the light's sliders or the cube itself change, and
 * measures the shadow in the pictures. The constructor wires four sliders to a LightController, so
 * setting a slider's Value in a test drives the light as a visitor would. Shadow then compares a
 * picture with the known background colour and leaves out the cube's box. That box comes from the
 * cube's pose at the moment of the call, not of the picture, so a picture must be measured before
 * the cube is moved again.
 */
using System.Numerics;
using Guide.Models;
using Guide.Ui;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.World;
using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>A cube on a shadow plane over a light background, lit by the light controller's sliders, drawn in this process's window.</summary>
[Collection("Window")]
public sealed class LightWindowTests : IDisposable
{
    private const int Width = WorldWindow.Width, Height = WorldWindow.Height;
    /// <summary>
    /// Serves both as the camera's clear colour and as the reference in Shadow; the two must stay
    /// equal, or unshaded background would count as shadow.
    /// </summary>
    private static readonly SKColor Background = new(200, 196, 186);

    private readonly WorldWindow stage = new("LIGHT_TEST_PICTURES");
    private readonly Camera main;
    private readonly GameObject cube;
    private readonly LightController light;

    public LightWindowTests()
    {
        main = new GameObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        main.Transform.Position = new Vector3(0, 3.2f, -3.2f);
        main.Transform.LookAt(new Vector3(0, 0, 0.6f));
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = Color.FromBytes(Background.Red, Background.Green, Background.Blue, 255);

        cube = Primitives.Cube();
        cube.Transform.Position = new Vector3(0, 0.5f, 0);
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Standard")!) { Color = Color.FromBytes(70, 110, 190, 255) };

        var panel = UiFactory.CreateObject("Panel").Transform;
        light = world.Add<LightController>("Light");
        light.directionalLight = new GameObject("Sun").AddComponent<Light>();
        light.directionalLight.Shadows = LightShadows.Soft;
        (light.verticalLightRotationSlider, light.verticalLightRotationLabel) = Row(panel, "Vertical", 0, 1, 50f / 360f, light.SetVerticalLightRotation);
        (light.horizontalLightRotationSlider, light.horizontalLightRotationLabel) = Row(panel, "Horizontal", 0, 1, 30f / 360f, light.SetHorizontalLightRotation);
        (light.lightIntensitySlider, light.lightIntensityLabel) = Row(panel, "Intensity", 0, 2, 1f, light.SetLightIntensity);
        (light.shadowIntensitySlider, light.shadowIntensityLabel) = Row(panel, "Shadow", 0, 1, 0.8f, light.SetShadowIntensity);

        // The controller and the plane's renderer are given the same material, which ties the
        // shadow slider to what the plane shows. The plane casts no shadow itself, leaving the
        // cube as the caster.
        light.shadowMaterial = new Material(Shader.Find("Custom/ShadowPlane")!);
        var plane = Primitives.Plane();
        plane.Name = "ShadowPlane";
        var r = plane.GetComponent<MeshRenderer>()!;
        r.SharedMaterial = light.shadowMaterial;
        r.ShadowCastingMode = ShadowCastingMode.Off;
        light.shadowPlanes.Add(plane);
    }

    private GuideWorld world => stage.World;

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// The listener is attached after the slider has its starting value, so building a row calls no
    /// handler while the controller's slider fields are still unset. The new value is dropped: the
    /// handlers take no argument and have to read the slider themselves.
    /// </summary>
    private static (Slider, Label) Row(Transform panel, string name, float min, float max, float value, Action changed)
    {
        var slider = GuideControls.Slider(panel, name + "Slider", min, max, value);
        slider.OnValueChanged.AddListener(_ => changed());
        return (slider, GuideUi.Label(panel, name + "Label", "", 40, GuideUi.Text));
    }

    private SKBitmap Shoot(string name) => stage.Shoot(name);

    private (int Left, int Top, int Right, int Bottom) CubeBox(int margin) => WorldWindow.CubeBox(main, cube, margin);

    /// <summary>The background pixels outside the cube darkened by its shadow: their count, mean column and mean darkening.</summary>
    private (int Count, double MeanX, double Darkening) Shadow(SKBitmap picture)
    {
        // Two pixels of margin keep the cube's blended edge pixels out of the count.
        var box = CubeBox(2);
        int count = 0;
        double sumX = 0, dark = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (x >= box.Left && x <= box.Right && y >= box.Top && y <= box.Bottom) continue;
                var c = picture.GetPixel(x, y);
                int d = Background.Red + Background.Green + Background.Blue - c.Red - c.Green - c.Blue;
                // d is the brightness lost over three channels, so a pixel counts from a mean loss
                // of just over 15. (180, 176, 166) sums to 522 against the background's 582: d is
                // 60, and it counts with a darkening of 20. Brighter pixels give a negative d and
                // drop out.
                if (d <= 45) continue;
                count++;
                sumX += x;
                dark += d / 3.0;
            }
        return (count, count == 0 ? 0 : sumX / count, count == 0 ? 0 : dark / count);
    }

    [Fact]
    public void The_sliders_turn_the_light_and_the_shadow_on_the_shadow_plane_moves_and_darkens_with_them()
    {
        var box = CubeBox(0);
        double middle = (box.Left + box.Right) / 2.0;

        using var right = Shoot("shadow-right.png");
        // 330 of 360 degrees mirrors the starting 30, so the shadow has to fall on the cube's
        // other side.
        light.horizontalLightRotationSlider!.Value = 330f / 360f;
        using var left = Shoot("shadow-left.png");
        light.shadowIntensitySlider!.Value = 0.4f;
        using var faint = Shoot("shadow-faint.png");
        light.shadowIntensitySlider.Value = 0f;
        using var none = Shoot("shadow-none.png");

        var (rightCount, rightX, rightDark) = Shadow(right);
        var (leftCount, leftX, _) = Shadow(left);
        Assert.True(rightCount > 400 && leftCount > 400, $"{rightCount} and {leftCount} shadow pixels");
        Assert.True(rightX > middle + 15 && leftX < middle - 15, $"shadows at columns {rightX:F0} and {leftX:F0}, the cube at {middle:F0}");
        var (faintCount, _, faintDark) = Shadow(faint);
        // Halving the slider should roughly halve the darkening; 0.7 leaves room for the pixels
        // that fall below Shadow's threshold. The count need only be above zero for the same
        // reason.
        Assert.True(faintCount > 0 && faintDark < rightDark * 0.7, $"a darkening of {faintDark:F0} at 40% against {rightDark:F0} at 80%");
        Assert.Equal(0, Shadow(none).Count);

        // The light's intensity brightens the cube's top face.
        var top = main.WorldToScreenPoint(cube.Transform.Position + new Vector3(0, 0.5f, 0));
        // Screen points count rows from the bottom and bitmaps from the top, hence the flip.
        int topX = (int)top.X, topY = Height - (int)top.Y;
        light.lightIntensitySlider!.Value = 0.3f;
        using var dim = Shoot("light-dim.png");
        light.lightIntensitySlider.Value = 1.6f;
        using var bright = Shoot("light-bright.png");
        SKColor d = dim.GetPixel(topX, topY), b = bright.GetPixel(topX, topY);
        Assert.True(b.Blue > d.Blue + 40, $"the cube's top went from {d} to {b}");
    }
    [Fact]
    public void The_shadow_follows_its_caster_when_it_moves_changes_shape_or_stops_casting()
    {
        using var before = Shoot("caster-before.png");
        // Measured before the cube moves, because Shadow looks up the cube's present box.
        var (count, x, _) = Shadow(before);
        var box = CubeBox(0);
        cube.Transform.Position += new Vector3(-0.5f, 0, 0);
        using var moved = Shoot("caster-moved.png");
        var (movedCount, movedX, _) = Shadow(moved);
        var movedBox = CubeBox(0);
        // Half the change in the sum of both edges is the shift of the box's centre: from 200..260
        // to 150..210 gives (360 - 460) / 2 = -50. The shadow's mean column must shift by the same
        // amount, to within 8.
        double cubeShift = (movedBox.Left + movedBox.Right - box.Left - box.Right) / 2.0;
        Assert.True(cubeShift < -20 && movedCount > 400 && Math.Abs(movedX - x - cubeShift) < 8,
            $"the cube went {cubeShift:F0} columns, its shadow from column {x:F0} ({count} pixels) to {movedX:F0} ({movedCount} pixels)");

        // A slimmer cube in the same place casts a slimmer shadow.
        var mesh = cube.GetComponent<MeshFilter>()!.SharedMesh!;
        // Narrows the mesh itself and leaves the transform alone, so the shadow has to follow
        // changed vertices. Height stays, and the position is that of the moved picture, which
        // makes movedCount the right comparison.
        mesh.Vertices = mesh.Vertices.Select(v => v with { X = v.X * 0.3f, Z = v.Z * 0.3f }).ToArray();
        using var slim = Shoot("caster-slim.png");
        int slimCount = Shadow(slim).Count;
        Assert.True(slimCount > 0 && slimCount < movedCount * 0.7, $"{slimCount} shadow pixels of the slim cube against {movedCount}");

        // Only the casting is switched off; the renderer itself stays enabled.
        cube.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        using var none = Shoot("caster-off.png");
        Assert.Equal(0, Shadow(none).Count);
    }
}
