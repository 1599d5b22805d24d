using System.Numerics;
using Guide.Content;
using Guide.Models;
using Guide.Tests.Content;
using Platform.Scenes;
using Platform.World;

namespace Guide.Tests.Models;

/// <summary>
/// The highlight and the glow where the scene uses them: the exhibit whose info box is open is
/// outlined, the administrator's selected exhibit glows (and nothing glows otherwise, so the glow
/// costs nothing then); and the highlight's own switch at start.
/// </summary>
public class ExhibitEmphasisTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_highlight_is_on_after_the_first_frame_exactly_when_it_is_asked_for_at_start(bool onStart)
    {
        using var world = new GuideWorld();
        var outlined = new GameObject("Outlined");
        var effect = outlined.AddComponent<HighlightEffect>();
        var plain = new GameObject("Plain");
        var highlight = world.Add<HighlightElement>("Highlight");
        highlight.highlightOnStart = onStart;
        highlight.highlightObjects.AddRange([plain, outlined]);
        Assert.False(effect.Highlighted);

        world.Frames(1);

        Assert.Equal(onStart, effect.Highlighted);
        Assert.Null(plain.GetComponent<HighlightEffect>());
    }

    private static bool Outlined(Model model) => model.GetComponent<HighlightEffect>()!.Highlighted;

    [Fact]
    public void The_exhibit_whose_info_box_is_open_is_outlined_however_the_box_opens_and_closes()
    {
        using var s = new InfoStage(InfoStage.Catalogue(InfoStage.Box("{\"text\": \"Eins\"}"), InfoStage.Box("{\"text\": \"Zwei\"}")));
        s.PlaceAll();
        var (first, second) = (s.Model(0), s.Model(1));
        Assert.False(Outlined(first) || Outlined(second));

        s.Finger.Tap(first.infoButton!);
        s.Seconds(0.2f);
        Assert.True(Outlined(first));
        Assert.False(Outlined(second));

        // Another exhibit's box closes the first one's.
        s.Finger.Tap(second.infoButton!);
        s.Seconds(0.2f);
        Assert.False(Outlined(first));
        Assert.True(Outlined(second));

        // The box's own close button.
        s.Finger.Tap(s.Point(second.infoButton!).infoPanel!.Transform.Find("CloseButton")!.GameObject);
        s.Seconds(0.2f);
        Assert.False(Outlined(second));

        // A second tap on the open box's info button closes it too.
        s.Finger.Tap(first.infoButton!);
        s.Seconds(0.2f);
        Assert.True(Outlined(first));
        s.Finger.Tap(first.infoButton!);
        s.Seconds(0.2f);
        Assert.False(Outlined(first));
    }

    /// <summary>The renderers of the model's glowing copy: on the glow layer, in the glowable shader.</summary>
    private static List<MeshRenderer> GlowCopies(Model model)
        => model.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.GameObject.Layer == SelectedModelGlow.GlowLayer).ToList();

    [Fact]
    public void In_admin_mode_the_picked_exhibit_glows_and_outside_it_nothing_glows()
    {
        using var s = new PlacementStage(settingsOpen: false);
        var glow = s.Parts.Controllers.Root.GetComponent<SelectedModelGlow>()!;
        var (glowCamera, composite) = (glow.glowCamera!, glow.composite!);
        // Only the glow camera sees the glow layer.
        Assert.Equal(0, s.Camera.CullingMask & (1 << SelectedModelGlow.GlowLayer));
        Assert.Equal(1 << SelectedModelGlow.GlowLayer, glowCamera.CullingMask);
        Assert.Same(s.Camera.GameObject, composite.GameObject);
        Assert.Same(glowCamera, composite.GlowCamera);

        // A visitor's selection (as a placement leaves it) does not glow.
        s.Objects.selectedModel = s.A.GameObject;
        s.Step();
        Assert.Null(glow.glowingModel);
        Assert.False(glowCamera.Enabled || composite.Enabled);
        Assert.Empty(GlowCopies(s.A));

        s.Finger.OpenSettings(s.Parts);
        s.Finger.ToggleSideMenu();
        Assert.Same(s.A.GameObject, glow.glowingModel);
        Assert.True(glowCamera.Enabled && composite.Enabled);
        var copies = GlowCopies(s.A);
        Assert.Equal(s.A.GetComponentsInChildren<MeshRenderer>().Count(r => r.GameObject.Layer != SelectedModelGlow.GlowLayer), copies.Count);
        Assert.All(copies, r => Assert.Equal("Custom/Glowable", r.SharedMaterial!.Shader.Name));
        Assert.All(copies, r => Assert.Equal(ShadowCastingMode.Off, r.ShadowCastingMode));

        // Picking the other model moves the glow to it.
        s.Finger.Tap(s.B.GameObject);
        Assert.Same(s.B.GameObject, s.Objects.selectedModel);
        s.Step();
        Assert.Same(s.B.GameObject, glow.glowingModel);
        Assert.Empty(GlowCopies(s.A));
        Assert.NotEmpty(GlowCopies(s.B));

        // A removed model glows no more; back in the visitor's view nothing glows.
        s.B.GameObject.SetActive(false);
        s.Step();
        Assert.Null(glow.glowingModel);
        Assert.False(glowCamera.Enabled || composite.Enabled);
        s.B.GameObject.SetActive(true);
        s.Step();
        Assert.True(glowCamera.Enabled);
        s.Finger.TapInSideMenu(s.Parts, "CloseSettingsButton");
        s.Step();
        Assert.Null(glow.glowingModel);
        Assert.False(glowCamera.Enabled || composite.Enabled);
        Assert.Empty(GlowCopies(s.B));
    }
}
