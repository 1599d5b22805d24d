/*
 * Photographs two cubes of the same base colour, one with the Custom/Glowable shader and one with
 * Standard, and counts the pixels an effect changes around each. The constructor builds the scene
 * anew for each test, as xUnit creates an instance per test and disposes it afterwards. A test
 * takes its plain picture first, switches the effect on, then off, and compares the later pictures
 * with the first. The helpers pass on to WorldWindow, adding the main camera where it is needed.
 */
using System.Numerics;
using Guide.Models;
using Platform.Rendering;
using Platform.Scenes;
using Platform.World;
using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>The glow post-process and the highlight outline drawn in this process's window.</summary>
[Collection("Window")]
public sealed class GlowWindowTests : IDisposable
{
    private const int Width = WorldWindow.Width, Height = WorldWindow.Height;

    /// <summary>
    /// Field initialisers run before the constructor body, so the stage is there before the first
    /// GameObject is made.
    /// </summary>
    private readonly WorldWindow stage = new("GLOW_TEST_PICTURES");
    private readonly Camera main;
    private readonly GameObject glowing, plain;

    public GlowWindowTests()
    {
        main = new GameObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        main.Transform.Position = new Vector3(0, 0, -6);
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = Color.FromBytes(40, 40, 48, 255);
        new GameObject("Sun") { Transform = { EulerAngles = new Vector3(30, 20, 0) } }.AddComponent<Light>();

        glowing = Primitives.Cube();
        glowing.Name = "Glowing";
        glowing.Transform.Position = new Vector3(-1.6f, 0, 0);
        var glowMaterial = new Material(Shader.Find("Custom/Glowable")!) { Color = Color.FromBytes(60, 90, 200, 255) };
        // Red lies far above blue here; the check for warm light beside the cube depends on it.
        glowMaterial.SetColor("_GlowColor", new Color(1f, 0.8f, 0.2f));
        glowing.GetComponent<MeshRenderer>()!.SharedMaterial = glowMaterial;

        plain = Primitives.Cube();
        plain.Name = "Plain";
        plain.Transform.Position = new Vector3(1.6f, 0, 0);
        plain.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Standard")!) { Color = Color.FromBytes(60, 90, 200, 255) };
    }

    private GuideWorld world => stage.World;

    public void Dispose() => stage.Dispose();

    private SKBitmap Shoot(string name) => stage.Shoot(name);

    /// <summary>
    /// The glow takes two parts: GlowPrePass on a second camera made under the main camera's
    /// transform, and GlowComposite on the main camera, which is handed the second one through
    /// GlowCamera. The second camera clears to transparent black, so its empty areas carry no
    /// colour. Call this only after the picture without glow; both parts are returned so that the
    /// test can switch them off.
    /// </summary>
    private (GlowPrePass Pre, GlowComposite Composite) AddGlow()
    {
        var glowObject = new GameObject("GlowCamera", main.Transform);
        var glowCamera = glowObject.AddComponent<Camera>();
        glowCamera.Depth = -1;
        glowCamera.ClearFlags = CameraClearFlags.SolidColor;
        glowCamera.BackgroundColor = new Color(0, 0, 0, 0);
        var pre = glowObject.AddComponent<GlowPrePass>();
        var composite = main.GameObject.AddComponent<GlowComposite>();
        composite.GlowCamera = glowCamera;
        return (pre, composite);
    }

    private (int Left, int Top, int Right, int Bottom) Box(GameObject cube, int margin) => WorldWindow.CubeBox(main, cube, margin);

    private int ChangedAround(GameObject cube, SKBitmap before, SKBitmap after) => WorldWindow.ChangedAround(main, cube, before, after);

    [Fact]
    public void Glow_shows_around_glowable_objects_only_and_goes_when_switched_off()
    {
        using var without = Shoot("without-glow.png");
        var (pre, composite) = AddGlow();
        using var with = Shoot("with-glow.png");

        int aroundGlowing = ChangedAround(glowing, without, with);
        int aroundPlain = ChangedAround(plain, without, with);
        Assert.True(aroundGlowing > 300, $"{aroundGlowing} pixels glow around the glowable cube");
        Assert.Equal(0, aroundPlain);
        // The glow is warm light added to the dark background beside the cube.
        var box = Box(glowing, 0);
        // Three columns right of the cube, at its middle height. The background is (40, 40, 48),
        // with more blue than red, so red must pass 70 and also overtake blue.
        var beside = with.GetPixel(box.Right + 3, (box.Top + box.Bottom) / 2);
        var was = without.GetPixel(box.Right + 3, (box.Top + box.Bottom) / 2);
        Assert.True(beside.Red > was.Red + 30 && beside.Red > beside.Blue, $"beside the cube {was} became {beside}");
        Assert.Equal(Width, GlowPrePass.PrePass!.Width);
        Assert.Equal((Width / 2, Height / 2), (GlowPrePass.Blurred!.Width, GlowPrePass.Blurred.Height));
        Assert.Equal(QualitySettings.AntiAliasing, GlowPrePass.PrePass.AntiAliasing);

        composite.Enabled = false;
        pre.Enabled = false;
        using var off = Shoot("glow-off.png");
        Assert.Equal(0, ChangedAround(glowing, without, off));
    }

    [Fact]
    public void The_highlight_outlines_the_listed_objects_until_switched_off()
    {
        var effect = plain.AddComponent<HighlightEffect>();
        effect.OutlineWidth = 0.06f;
        var highlight = world.Add<HighlightElement>("Highlight");
        // Both cubes are listed, but only the plain one was given a HighlightEffect, so the
        // glowing one has to stay without an outline.
        highlight.highlightObjects.AddRange([plain, glowing]);

        using var before = Shoot("no-outline.png");
        highlight.enableHighlighting(Color.Red);
        using var outlined = Shoot("outline.png");
        highlight.disableHighlighting();
        using var after = Shoot("outline-off.png");

        int around = ChangedAround(plain, before, outlined);
        Assert.True(around > 60, $"{around} outline pixels");
        Assert.Equal(0, ChangedAround(glowing, before, outlined));
        Assert.Equal(0, ChangedAround(plain, before, after));
        var box = Box(plain, 0);
        // The outline has to show right at the cube's edge. Its expected colour is strong in red
        // and green and weak in blue, although enableHighlighting is passed Color.Red; a pure red
        // would fail the green limit.
        var edge = outlined.GetPixel(box.Right, (box.Top + box.Bottom) / 2);
        Assert.True(edge.Red > 200 && edge.Green > 150 && edge.Blue < 100, $"the outline's colour, got {edge}");
    }
}
