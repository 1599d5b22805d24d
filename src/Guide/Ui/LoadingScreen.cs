using Guide.App;
using Platform.Ui;

namespace Guide.Ui;

/// <summary>The cover that hides a scene while the next one loads behind it.</summary>
public static class LoadingScreen
{
    public const string Text = "Wird geladen ...";

    /// <summary>A full-screen cover with a spinning arc on a faint ring, hidden until a scene loads behind it.</summary>
    public static GameObject Create(Transform canvas)
    {
        var screen = GuideUi.Panel(canvas, "LoadingScreen", GuideUi.Background).GameObject;
        var spinnerArea = GuideUi.Area(screen.Transform, "Spinner", 0.5f, 0.5f, 0.5f, 0.5f);
        GuideUi.Rect(spinnerArea).SizeDelta = new Vector2(180, 180);
        GuideUi.Rect(spinnerArea).AnchoredPosition = new Vector2(0, 80);
        var track = GuideUi.Panel(spinnerArea.Transform, "Track", GuideUi.SurfaceRaised);
        track.Sprite = RingSprite.Current;
        track.RaycastTarget = false;
        var arc = GuideUi.Panel(spinnerArea.Transform, "Arc", GuideUi.Accent);
        arc.Sprite = RingSprite.Current;
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillAmount = 0.72f;
        arc.RaycastTarget = false;
        arc.GameObject.AddComponent<Loading>().rotateSpeed = -240f;
        var text = GuideUi.Area(screen.Transform, "Text", 0.1f, 0.38f, 0.9f, 0.44f);
        GuideUi.Label(text.Transform, "Label", Text, 48, GuideUi.TextMuted);
        screen.SetActive(false);
        return screen;
    }
}
