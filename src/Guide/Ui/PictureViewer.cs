using Platform.Ui;
using Platform.Ui.EventSystems;
using PInput = Platform.Input.Input;
using TouchPhase = Platform.Input.TouchPhase;

namespace Guide.Ui;

/// <summary>
/// A slider's picture on its own, over everything: fitted to the screen, made larger by spreading
/// two fingers (or by the wheel) up to <see cref="MaxZoom"/> times about the point between them,
/// moved about by one finger while it is larger, and closed by its button. While it is open the
/// sliders stand still, so the box behind keeps its page.
/// </summary>
public sealed class PictureViewer : Behaviour
{
    public const string Hint = "Zum Vergrößern zwei Finger spreizen, vergrößert mit einem Finger verschieben.";
    public const float MaxZoom = 5f;

    public Image? picture;
    /// <summary>The part of the screen the picture is fitted into and cut to.</summary>
    public RectTransform? frame;
    public Label? caption;
    public float zoom = 1f;
    /// <summary>Where the picture's centre lies from the frame's centre, in canvas units.</summary>
    public Vector2 pan = Vector2.Zero;
    private float pinchDistance;
    private float pinchZoom;

    private static readonly RuntimeLocal<PictureViewer?> shown = new();

    /// <summary>The viewer that is open, or null.</summary>
    public static PictureViewer? Open => shown.Value is { } v && IsAlive(v.GameObject) ? v : null;

    /// <summary>Shows the picture full screen, with its caption above it; an open viewer gives way to it.</summary>
    public static PictureViewer Show(Sprite sprite, string captionText)
    {
        Open?.Close();
        var viewer = Build();
        viewer.picture!.Sprite = sprite;
        viewer.caption!.Text = captionText;
        viewer.caption.Transform.Parent!.GameObject.SetActive(!string.IsNullOrWhiteSpace(captionText));
        shown.Value = viewer;
        return viewer;
    }

    public void Close()
    {
        if (ReferenceEquals(shown.Value, this)) shown.Value = null;
        // The picture belongs to its slider page; only the viewer's own objects go.
        if (picture != null) picture.Sprite = null;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void Update()
    {
        if (frame == null || picture == null) return;
        if (PInput.TouchCount >= 2)
        {
            var (a, b) = (PInput.GetTouch(0).Position, PInput.GetTouch(1).Position);
            float distance = Vector2.Distance(a, b);
            if (pinchDistance <= 0)
            {
                pinchDistance = Math.Max(distance, 1f);
                pinchZoom = zoom;
                return;
            }
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(frame, (a + b) / 2, null, out var centre))
                ZoomAbout(centre, Math.Clamp(pinchZoom * distance / pinchDistance, 1f, MaxZoom));
            return;
        }
        pinchDistance = 0;
        if (PInput.TouchCount == 1 && zoom > 1f && PInput.GetTouch(0).Phase == TouchPhase.Moved)
        {
            float scale = picture.Canvas?.ScaleFactor ?? 1f;
            pan += PInput.GetTouch(0).DeltaPosition / Math.Max(scale, 1e-3f);
            Apply();
        }
    }

    /// <summary>Changes the zoom so that the picture's point under <paramref name="centre"/> (frame units from its centre) stays there.</summary>
    public void ZoomAbout(Vector2 centre, float newZoom)
    {
        pan = centre - (centre - pan) * (newZoom / zoom);
        zoom = newZoom;
        Apply();
    }

    /// <summary>Scales and moves the picture; it is moved no further than keeps the frame covered where the larger picture reaches.</summary>
    private void Apply()
    {
        if (frame == null || picture == null) return;
        var fitted = picture.DrawnRect.Size * zoom;
        var room = Vector2.Max(Vector2.Zero, (fitted - frame.Rect.Size) / 2);
        pan = Vector2.Clamp(pan, -room, room);
        var rect = picture.RectTransform;
        rect.LocalScale = new Vector3(zoom, zoom, 1);
        rect.AnchoredPosition = pan;
    }

    /// <summary>The caption on top, the picture in the middle, the hint and the way back at the bottom, on an opaque backdrop that takes every touch.</summary>
    private static PictureViewer Build()
    {
        var canvas = GuideUi.Canvas("PictureViewerCanvas", sortOrder: 70);
        var viewer = canvas.GameObject.AddComponent<PictureViewer>();
        GuideUi.Panel(canvas.Transform, "Backdrop", GuideUi.Background);

        var frameObject = GuideUi.Area(canvas.Transform, "Frame", 0.02f, 0.2f, 0.98f, 0.88f);
        frameObject.AddComponent<RectMask2D>();
        viewer.frame = GuideUi.Rect(frameObject);
        var picture = UiFactory.Create<Image>("Picture", frameObject.Transform);
        GuideUi.Rect(picture.GameObject).Stretch();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        viewer.picture = picture;

        var header = GuideUi.Area(canvas.Transform, "Header", 0.04f, 0.9f, 0.96f, 0.97f);
        GuideUi.Card(header, GuideUi.Surface, 32).RaycastTarget = false;
        viewer.caption = GuideUi.Label(header.Transform, "Caption", "", 46, GuideUi.Text, bold: true, translated: false);
        GuideUi.Rect(viewer.caption.GameObject).Stretch(30, 0, 30, 0);
        viewer.caption.Overflow = TextOverflow.Ellipsis;

        var hint = GuideUi.Area(canvas.Transform, "Hint", 0.04f, 0.13f, 0.96f, 0.19f);
        TextPill.Create(hint, Hint, 38);
        var close = GuideUi.Area(canvas.Transform, "CloseArea", 0.2f, 0.03f, 0.8f, 0.1f);
        GuideUi.Column(close, 0);
        GuideUi.Button(close.Transform, "CloseButton", ObjectViewer.CloseCaption, viewer.Close, primary: false, height: 130);
        return viewer;
    }
}

/// <summary>The picture of a slider page: a tap (not a swipe) opens it full screen in a <see cref="PictureViewer"/>.</summary>
public sealed class SliderPicture : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        var image = GetComponent<Image>();
        if (image?.Sprite == null) return;
        var page = Transform.Parent?.GameObject;
        var caption = page?.GetComponentInChildren<Label>(includeInactive: true);
        PictureViewer.Show(image.Sprite, caption?.Text ?? "");
    }
}
