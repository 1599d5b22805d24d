using System.Numerics;
using Guide.App.Host.Automation;
using Guide.Tests.Content;
using Guide.Ui;
using Platform.Ui;

namespace Guide.Tests.Ui;

public class PictureViewerTests
{
    private static Vector2 Centre(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return (new Vector2(c[0].X, c[0].Y) + new Vector2(c[2].X, c[2].Y)) / 2;
    }

    /// <summary>Where a screen point falls on the shown picture, in the picture's own units.</summary>
    private static Vector2 OnPicture(PictureViewer viewer, Vector2 screen)
    {
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(viewer.picture!.RectTransform, screen, null, out var local));
        return local;
    }

    [Fact]
    public void A_tap_on_a_slider_picture_shows_it_full_screen_where_fingers_and_the_wheel_zoom_and_a_finger_moves_it()
    {
        using var stage = new InfoStage(InfoStage.Catalogue(InfoStage.Box(InfoStage.Images("plan.png", "other.png"))), models: 1, files: d =>
        {
            InfoStage.Picture(d, "plan.png", 800, 600, 0x2266AAFF);
            InfoStage.Picture(d, "other.png", 800, 600, 0xAA6622FF);
        });
        stage.PlaceAll();
        stage.Finger.Tap(stage.Model(0).infoButton!);
        stage.Seconds(0.3f);
        var slider = InfoStage.Slider(stage.Model(0))!;
        var page = slider.imageSliderContentHolder!.Transform.GetChild(0).GameObject;
        var pagePicture = page.GetComponentInChildren<Image>()!;
        var boxClose = stage.Point(stage.Model(0).infoButton!).infoPanel!.Transform.Find("CloseButton")!.GameObject;

        // A swipe on the picture pages the slider; it opens nothing.
        var on = Finger.PointOn(pagePicture.GameObject);
        stage.Finger.Drag(on, on - new Vector2(120, 0));
        stage.Seconds(1.1f);
        Assert.Equal(1, slider.scrollPos);
        Assert.Null(PictureViewer.Open);
        stage.Finger.Tap(slider.leftArrow!);
        stage.Seconds(1.1f);

        stage.Finger.Tap(pagePicture.GameObject);
        var viewer = PictureViewer.Open;
        Assert.NotNull(viewer);
        Assert.Same(pagePicture.Sprite, viewer.picture!.Sprite);
        Assert.Equal("Bild plan.png", viewer.caption!.Text);
        Assert.Equal(1f, viewer.zoom);
        // Over everything: a finger reaches nothing behind it.
        Assert.Throws<ScriptFailureException>(() => Finger.PointOn(boxClose));
        Assert.Throws<ScriptFailureException>(() => Finger.PointOn(slider.rightArrow!));

        // Spread fingers enlarge the picture about the point between them (across the picture, which
        // overflows the frame's width at once; up and down it stays centred until it fills the frame).
        var centre = Centre(viewer.frame!) + new Vector2(60, 0);
        var underFingers = OnPicture(viewer, centre);
        stage.Finger.Pinch(centre, 2f);
        Assert.InRange(viewer.zoom, 1.8f, 2.2f);
        Assert.True(Vector2.Distance(underFingers, OnPicture(viewer, centre)) < 4, $"{underFingers} moved to {OnPicture(viewer, centre)}");

        // One finger moves the enlarged picture, also where the slider lies behind it, which stays on its page.
        float unit = viewer.picture.Canvas!.ScaleFactor;
        var before = viewer.pan;
        var behind = Centre((RectTransform)slider.Transform);
        stage.Finger.Drag(behind, behind - new Vector2(100, 0));
        Assert.InRange(before.X - viewer.pan.X, 80 / unit, 105 / unit);
        stage.Seconds(1.1f);
        Assert.Equal(0, slider.scrollPos);
        Assert.Equal(0f, slider.scrollRect!.HorizontalNormalizedPosition, 3);

        // The wheel zooms as a pinch does, and never below the fitted picture, which then lies centred again.
        stage.Finger.Input.MoveTo(Centre(viewer.frame!));
        float zoomed = viewer.zoom;
        stage.Finger.Input.TurnWheel(5);
        stage.Seconds(0.5f);
        Assert.True(viewer.zoom > zoomed * 1.3f, $"the wheel took the zoom from {zoomed} to {viewer.zoom}");
        stage.Finger.Input.TurnWheel(-40);
        stage.Seconds(0.5f);
        Assert.Equal((1f, Vector2.Zero), (viewer.zoom, viewer.pan));
        // Not enlarged, a finger leaves the picture where it is.
        stage.Finger.Drag(behind, behind - new Vector2(100, 0));
        Assert.Equal(Vector2.Zero, viewer.pan);

        stage.Finger.Tap(viewer.GameObject.Transform.Find("CloseArea/CloseButton")!.GameObject);
        stage.Step();
        Assert.Null(PictureViewer.Open);
        Assert.True(boxClose.ActiveInHierarchy);
        Finger.PointOn(boxClose);
        Assert.Equal(0, slider.scrollPos);
    }
}
