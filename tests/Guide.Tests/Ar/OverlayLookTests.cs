/*
 * Measures how texts lie over the room in the real world-map scene, run by ArStage. AssertOnPill
 * is the shared check of parent, size and contrast; the message and hint tests call it once frames
 * have run, so that it sees the finished layout. The last test opens and closes the settings by
 * finger and follows whether the scan prompt can be seen.
 */
using Guide.Scenes;
using Guide.Ui;
using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests.Ar;

/// <summary>How the world-map scene's texts sit over the room, and which of them the administrator sees.</summary>
public class OverlayLookTests
{
    /// <summary>
    /// The two messages are chosen for their length: this one makes a short pill, while NotSaved is
    /// long enough to wrap.
    /// </summary>
    private const string Saved = "Raum erfolgreich gespeichert!";
    private const string NotSaved = "Raum konnte nicht gespeichert werden. Scannen Sie den Raum und versuchen Sie es erneut.";

    /// <summary>The label's lines fit inside its pill, and the pill is dark and nearly opaque under light text.</summary>
    private static void AssertOnPill(Label label, GameObject pill)
    {
        Assert.True(pill.ActiveInHierarchy, "the pill is hidden");
        Assert.Same(pill.Transform, label.Transform.Parent);
        var text = label.RectTransform.Rect;
        var inside = GuideUi.Rect(pill).Rect;
        // Strictly smaller in both directions, so some of the pill shows around the text area.
        Assert.True(text.Width < inside.Width && text.Height < inside.Height, "the text reaches the pill's edge");
        var block = label.TextLayout;
        // The text area could fit the pill while its lines run over, so the lines are measured
        // too. The 0.01 absorbs rounding in the layout.
        Assert.All(block.Lines, line => Assert.True(line.Width <= text.Width + 0.01f, $"a line of {line.Width} is wider than {text.Width}"));
        Assert.True(block.Height <= text.Height + 0.01f, $"{block.Height} of lines in {text.Height}");
        var back = pill.GetComponent<Image>()!.Color;
        Assert.True(back.A >= 0.8f && Luminance(back) < 0.1f, $"the pill's colour {back} does not hold back the room");
        Assert.True(Luminance(label.Color) > 0.8f, $"the text's colour {label.Color} is not light");
    }

    /// <summary>
    /// The Rec. 709 weights add up to 1, so black gives 0 and white gives 1. Green counts most, and
    /// alpha plays no part.
    /// </summary>
    private static float Luminance(Platform.Rendering.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void The_admin_message_sits_on_a_pill_fitted_to_it_that_shows_only_while_there_is_a_message()
    {
        using var s = new ArStage();
        var pill = WorldMapAdmin.Find("InfoLine/Pill");
        var line = WorldMapAdmin.Find("InfoLine");
        Assert.False(pill.ActiveSelf);

        s.Ar.ShowInfo(Saved, 4);
        // Text and pill are measured only after a frame, which gives the pill time to appear and
        // take its size.
        s.Frames(1);
        AssertOnPill(s.InfoLabel, pill);
        // Kept for the longer message below, whose wrapped lines must make the pill taller than
        // this.
        float oneLine = GuideUi.Rect(pill).Rect.Height;
        // The line's width is the most a pill may take; staying under 90 % of it shows that the
        // pill follows its text.
        Assert.True(GuideUi.Rect(pill).Rect.Width < GuideUi.Rect(line).Rect.Width * 0.9f, "a short message gets a short pill");

        // A longer message wraps within the line's width and the pill grows to hold it.
        s.Ar.ShowInfo(NotSaved, 6);
        s.Frames(1);
        AssertOnPill(s.InfoLabel, pill);
        Assert.True(GuideUi.Rect(pill).Rect.Width <= GuideUi.Rect(line).Rect.Width + 0.01f);
        Assert.True(s.InfoLabel.TextLayout.Lines.Count > 1 && GuideUi.Rect(pill).Rect.Height > oneLine);

        // At 1/30 s a frame this runs 183 frames, just past the 6 seconds given to ShowInfo. The
        // text is then emptied and the pill goes with it.
        s.Seconds(6.1f);
        Assert.Equal("", s.InfoLabel.Text);
        Assert.False(pill.ActiveSelf);
    }

    [Fact]
    public void The_scan_hint_sits_on_a_pill_below_the_scan_frame()
    {
        using var s = new ArStage();
        // The map must be in the resources before Scan is called, as this scan uses the world map
        // and not the plane scan of ScanFloor.
        s.ShipPackagedMap();
        s.AimAtFloorNearDoor();
        s.Ar.Scan();
        s.Seconds(1.1f);
        Assert.True(s.Shown("scanFrame"));
        var hint = WorldMapAdmin.Find("Hint/Pill");
        AssertOnPill(hint.GetComponentInChildren<Label>()!, hint);
        Assert.Equal(WorldMapScene.Scanning, hint.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void The_scan_prompt_hides_while_the_settings_are_open_and_comes_back_when_they_close()
    {
        using var s = new ArStage();
        var prompt = s.Overlay("contentScan");
        Finger.PointOn(WorldMapAdmin.Find("ContentScanButton"));

        s.OpenSettings();
        // ActiveInHierarchy also turns false when a parent is switched off, so the test does not
        // depend on which object hides the prompt.
        Assert.False(prompt.ActiveInHierarchy);
        s.TapInSideMenu("CloseSettingsButton");
        Assert.True(prompt.ActiveInHierarchy);
        Finger.PointOn(WorldMapAdmin.Find("ContentScanButton"));

        // Once a scan has started, the prompt no longer applies and stays away after the settings.
        s.ShipPackagedMap();
        // A tap on the button starts the scan here, not a call to Scan, so the prompt's own way
        // into a scan is covered.
        s.Finger.Tap(WorldMapAdmin.Find("ContentScanButton"));
        s.OpenSettings();
        s.TapInSideMenu("CloseSettingsButton");
        Assert.False(prompt.ActiveInHierarchy);
    }
}
