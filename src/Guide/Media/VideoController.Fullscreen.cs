using Platform.Input;
using Platform.Ui;

namespace Guide.Media;

/// <summary>The panel's full-screen view and its turns with the device.</summary>
public partial class VideoController
{
    // The panel's stage goes full screen on the screen canvas, above everything, and comes back
    // afterwards. Moved there it keeps its place and size on screen: its centre (homeOffset) and its
    // scale (homeScale) in canvas units, so the animation starts and ends where the panel is.
    private Transform? stageHome;
    private (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position, Vector2 Size) stagePlacement;
    private GameObject? fullscreenHolder;
    private Vector2 homeOffset;
    private float homeScale = 1;
    // Drawn at scale 1 on the screen canvas, the stage's texts are enlarged to read at least as large as in the panel.
    private readonly List<(Label Label, float Size)> panelFontSizes = new();
    // The target in full screen or on its way there, and its running full-screen or turn animation.
    private VideoTarget? fullscreenTarget;
    private TaskHandle? layoutTask;

    public void SwitchFullscreen(VideoTarget videoTarget)
    {
        if (isSwitchingFullscreen || isRotating) return;
        isSwitchingFullscreen = true;
        if (!isFullscreen) fullscreenTarget = videoTarget;
        DisableEventSystemForSeconds(switchToFullscreenTime + 0.02f);
        layoutTask = StartTask(SwitchFullScreenCoroutine(videoTarget));
    }

    public float GetCanvasWidth() => canvas?.RectTransform.Rect.Width ?? Screen.Width;

    public float GetCanvasHeight() => canvas?.RectTransform.Rect.Height ?? Screen.Height;

    /// <summary>
    /// Gives the anchored Y that puts the rect's centre on the canvas's zero line, taking corner 0
    /// as the lower one. With an anchored Y of 100 and corners at 250 and 450 the centre is at 350,
    /// and the result is 100 - 250 - 100 = -250, which is 350 lower.
    /// </summary>
    public float GetLocalYPositionFromCanvasCenter(RectTransform rect, Canvas canvas)
    {
        var corners = rect.GetWorldCorners();
        float a = canvas.RectTransform.WorldToLocal(corners[0]).Y;
        float b = canvas.RectTransform.WorldToLocal(corners[1]).Y;
        return rect.AnchoredPosition.Y - a - MathF.Abs(a - b) / 2;
    }

    /// <summary>(start angle, target angle) of a turn between two orientation codes; the pairs fix each turn's direction.</summary>
    internal static (float Start, float Target) GetOrientationAngles(int current, int target)
    {
        if (current is < 1 or > 4 || target is < 1 or > 4) return (0, 0);
        // Start angles are chosen for the shorter way: 3 to 2 starts at 270, the same pose as -90,
        // and so sweeps 90 degrees to 180 instead of 270 degrees. The last arm serves current code
        // 4.
        return (current, target) switch
        {
            (1, 1) => (0, 0), (1, 2) => (0, 180), (1, 3) => (0, -90), (1, 4) => (0, 90),
            (2, 1) => (180, 0), (2, 2) => (180, 180), (2, 3) => (180, 270), (2, 4) => (180, 90),
            (3, 1) => (-90, 0), (3, 2) => (270, 180), (3, 3) => (-90, -90), (3, 4) => (270, 90),
            _ => (90, target switch { 1 => 0, 2 => 180, 3 => -90, _ => 90 }),
        };
    }

    /// <summary>
    /// The object must be set and carry a RectTransform; otherwise this throws.
    /// </summary>
    private static RectTransform RectOf(GameObject? go) => (RectTransform)go!.Transform;

    private IEnumerator SwitchFullScreenCoroutine(VideoTarget target)
    {
        bool full = isFullscreen;
        var c = RectOf(target.videoContainer);
        var bg = RectOf(target.videoContainerBackground);
        var hd = RectOf(target.videoNavigationHeader);
        var ft = RectOf(target.videoNavigationFooter);
        if (!full) MoveOntoScreenCanvas(c, bg);
        float w = GetCanvasWidth(), h = GetCanvasHeight();

        Vector2 targetPosition, videoTarget, backdropTarget;
        if (!full)
        {
            targetPosition = new Vector2(0, canvas != null ? GetLocalYPositionFromCanvasCenter(c, canvas) : 0);
            videoTarget = FitInto(c.Rect.Height / c.Rect.Width, w, h);
            backdropTarget = new Vector2(w, h);
        }
        else
        {
            var home = stageHome != null ? homeOffset : Vector2.Zero;
            targetPosition = home + new Vector2(0, target.videoContainerStartPosition.Y * homeScale);
            videoTarget = target.videoContainerStartSize * homeScale;
            backdropTarget = target.videoContainerStartSize * homeScale;
        }
        var startPosition = c.AnchoredPosition;
        var videoStart = c.Rect.Size;
        var backdropStart = full ? new Vector2(w, h) : bg.Rect.Size;
        var (a, b) = GetOrientationAngles(videoOrientation, 1);
        var startRotation = new Vector3(0, 0, a);
        var targetRotation = new Vector3(0, 0, b);
        foreach (var r in new[] { c, bg })
        {
            var size = r.Rect.Size;
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.SizeDelta = size;
        }
        float rise = (backdropTarget.Y - videoTarget.Y) / 2;
        // Leaving, the bars go back to where they hang in the panel.
        var bars = Bars(hd, ft, rise, full ? 0 : videoTarget.Y);

        float duration = switchToFullscreenTime, remaining = duration, p = 0;
        while (remaining > 0)
        {
            c.AnchoredPosition = Vector2.Lerp(startPosition, targetPosition, p);
            c.SizeDelta = Vector2.Lerp(videoStart, videoTarget, p);
            bg.AnchoredPosition = Vector2.Lerp(startPosition, targetPosition, p);
            bg.SizeDelta = Vector2.Lerp(backdropStart, backdropTarget, p);
            c.LocalEulerAngles = Vector3.Lerp(startRotation, targetRotation, p);
            MoveBars(bars, p);
            (p, remaining) = Advance(remaining, duration);
            if (remaining > 0) yield return WaitForEndOfFrame.Instance;
        }
        c.AnchoredPosition = targetPosition;
        c.SizeDelta = videoTarget;
        bg.SizeDelta = full ? backdropTarget : backdropTarget + new Vector2(4, 4);
        if (full && ReturnFromScreenCanvas(c, bg, target))
        {
            c.SizeDelta = target.videoContainerStartSize;
            bg.SizeDelta = target.videoContainerStartSize;
        }
        EndLayout(target, fullscreen: !full);
    }

    private void EndLayout(VideoTarget target, bool fullscreen)
    {
        videoOrientation = 1;
        isSwitchingFullscreen = false;
        isFullscreen = fullscreen;
        fullscreenTarget = fullscreen ? target : null;
        target.disableFullscreenButton?.SetActive(isFullscreen);
        target.switchToFullscreenButton?.SetActive(!isFullscreen);
    }

    /// <summary>
    /// Puts a panel that is in full screen, or on its way in or out, back into its place at once:
    /// a film that stops there must not leave its black stage over the scene.
    /// </summary>
    private void LeaveFullscreenAtOnce()
    {
        var target = fullscreenTarget;
        if (target == null) return;
        StopTask(layoutTask);
        layoutTask = null;
        isRotating = false;
        var c = RectOf(target.videoContainer);
        var bg = RectOf(target.videoContainerBackground);
        c.LocalEulerAngles = Vector3.Zero;
        MoveBars(Bars(RectOf(target.videoNavigationHeader), RectOf(target.videoNavigationFooter), 0, 0), 1);
        ReturnFromScreenCanvas(c, bg, target);
        foreach (var r in new[] { c, bg })
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = target.videoContainerStartPosition;
            r.SizeDelta = target.videoContainerStartSize;
        }
        EndLayout(target, fullscreen: false);
    }

    /// <summary>The largest size of height-to-width ratio r that fills the width w, or the height h when it would be taller.</summary>
    private static Vector2 FitInto(float r, float w, float h)
    {
        // A rect without width or height gives no usable ratio; 16:9 stands in.
        if (float.IsNaN(r) || float.IsInfinity(r) || r <= 0) r = 9f / 16f;
        var size = new Vector2(w, r * w);
        // With r = 0.5625, 1080 x 1920 gives 1080 x 607.5, while 1920 x 1000 would need a height
        // of 1080 and so gives about 1778 x 1000.
        return size.Y > h ? new Vector2(h / r, h) : size;
    }

    /// <summary>Eased progress: 1 − (remaining ÷ duration)³, the remaining time counted down by the smoothed frame time.</summary>
    private static (float P, float Remaining) Advance(float remaining, float duration)
    {
        // With half the time left p is already 0.875: the motion starts fast and slows towards its
        // end.
        float p = duration > 0 ? 1 - MathF.Pow(remaining / duration, 3) : 1;
        return (p, MathF.Max(remaining - Time.SmoothDeltaTime, 0));
    }

    /// <summary>
    /// Header and footer moves that put their outer edges a margin rise beyond the film's top and
    /// bottom edges, for a film of that height; bars that hang outside the film, as in the panel, are
    /// moved in by their overhang. Rise and height 0 bring the bars back to their places in the panel.
    /// </summary>
    private static (RectTransform Rect, Vector2 Min, Vector2 Max, Vector2 Target)[] Bars(RectTransform hd, RectTransform ft, float rise, float filmHeight)
    {
        float above = (hd.AnchorMax.Y - 1) * filmHeight, below = -ft.AnchorMin.Y * filmHeight;
        return
        [
            (hd, new Vector2(0, hd.OffsetMin.Y), new Vector2(0, hd.OffsetMax.Y), new Vector2(0, rise - above)),
            (ft, new Vector2(0, ft.OffsetMin.Y), new Vector2(0, ft.OffsetMax.Y), new Vector2(0, below - rise)),
        ];
    }

    private static void MoveBars((RectTransform Rect, Vector2 Min, Vector2 Max, Vector2 Target)[] bars, float p)
    {
        foreach (var (rect, min, max, goal) in bars)
        {
            rect.OffsetMin = Vector2.Lerp(min, goal, p);
            rect.OffsetMax = Vector2.Lerp(max, goal, p);
        }
    }

    private void UpdateOrientation(VideoTarget target)
    {
        if (!isFullscreen || isRotating || isSwitchingFullscreen) return;
        var device = Input.DeviceOrientation;
        if (device is DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown or DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight)
            currentScreenOrientation = (int)device;
        if (currentScreenOrientation == videoOrientation) return;
        isRotating = true;
        DisableEventSystemForSeconds(switchOrientationTime + 0.02f);
        layoutTask = StartTask(RotateVideoCoroutine(target));
    }

    private IEnumerator RotateVideoCoroutine(VideoTarget target)
    {
        var c = RectOf(target.videoContainer);
        var hd = RectOf(target.videoNavigationHeader);
        var ft = RectOf(target.videoNavigationFooter);
        int next = currentScreenOrientation;
        var (a, b) = GetOrientationAngles(videoOrientation, next);
        var startRotation = new Vector3(0, 0, a);
        var targetRotation = new Vector3(0, 0, b);
        float w = GetCanvasWidth(), h = GetCanvasHeight();
        var startSize = c.Rect.Size;
        float r = startSize.Y / startSize.X;
        bool upright = next is 1 or 2;
        var targetSize = upright ? FitInto(r, w, h) : FitInto(r, h, w);
        float e = ((upright ? h : w) - targetSize.Y) / 2;
        var bars = Bars(hd, ft, e, targetSize.Y);

        float duration = switchOrientationTime, remaining = duration, p = 0;
        while (remaining > 0)
        {
            c.LocalEulerAngles = Vector3.Lerp(startRotation, targetRotation, p);
            c.SizeDelta = Vector2.Lerp(startSize, targetSize, p);
            MoveBars(bars, p);
            (p, remaining) = Advance(remaining, duration);
            if (remaining > 0) yield return WaitForEndOfFrame.Instance;
        }
        c.LocalEulerAngles = targetRotation;
        videoOrientation = currentScreenOrientation;
        isRotating = false;
    }

    private void MoveOntoScreenCanvas(RectTransform container, RectTransform backdrop)
    {
        if (canvas == null || stageHome != null || container.Parent is not RectTransform stage || stage.Parent == null) return;
        var (centre, size) = OnScreenCanvas(stage);
        homeScale = stage.Rect.Width > 0 && size.X > 0 ? size.X / stage.Rect.Width : 1;
        panelFontSizes.Clear();
        foreach (var label in stage.GetComponentsInChildren<Label>(includeInactive: true))
        {
            panelFontSizes.Add((label, label.FontSize));
            label.FontSize *= MathF.Max(1, homeScale);
        }
        homeOffset = centre;
        stageHome = stage.Parent;
        stagePlacement = (stage.AnchorMin, stage.AnchorMax, stage.Pivot, stage.AnchoredPosition, stage.SizeDelta);
        if (fullscreenHolder == null)
        {
            fullscreenHolder = UiFactory.CreateObject("VideoFullscreen", canvas.Transform);
            ((RectTransform)fullscreenHolder.Transform).Stretch();
        }
        fullscreenHolder.Transform.SetAsLastSibling();
        stage.SetParent(fullscreenHolder.Transform, false);
        stage.LocalScale = Vector3.One;
        stage.LocalRotation = Quaternion.Identity;
        stage.SetPlacement(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, stage.Rect.Width > 0 ? size : new Vector2(GetCanvasWidth(), GetCanvasHeight()));
        foreach (var r in new[] { container, backdrop }) r.AnchoredPosition = homeOffset + r.AnchoredPosition * homeScale;
    }

    /// <summary>Centre and size of a rect on the screen canvas, in its units; a panel in the 3D view is taken where the camera shows it.</summary>
    private (Vector2 Centre, Vector2 Size) OnScreenCanvas(RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        bool inWorld = rect.GetComponentInParent<Canvas>()?.RootCanvas is { RenderMode: RenderMode.WorldSpace };
        var camera = Platform.World.Camera.Main;
        // Without a camera there is no place on screen to start from, so the whole canvas is
        // taken.
        if (inWorld && camera == null) return (Vector2.Zero, new Vector2(GetCanvasWidth(), GetCanvasHeight()));
        var points = corners.Select(p =>
        {
            var screen = inWorld ? camera!.WorldToScreenPoint(p) with { Z = 0 } : p;
            var local = canvas!.RectTransform.WorldToLocal(screen);
            return new Vector2(local.X, local.Y);
        }).ToArray();
        // The upright box around the four points; for a panel seen at an angle it is larger than
        // the panel's outline.
        var min = points.Aggregate(Vector2.Min);
        var max = points.Aggregate(Vector2.Max);
        return ((min + max) / 2, max - min);
    }

    /// <summary>Puts the stage back into its panel; false when it was never moved.</summary>
    private bool ReturnFromScreenCanvas(RectTransform container, RectTransform backdrop, VideoTarget target)
    {
        if (stageHome == null || container.Parent is not RectTransform stage) return false;
        stage.SetParent(stageHome, false);
        stage.SetPlacement(stagePlacement.Min, stagePlacement.Max, stagePlacement.Pivot, stagePlacement.Position, stagePlacement.Size);
        container.AnchoredPosition = target.videoContainerStartPosition;
        backdrop.AnchoredPosition = target.videoContainerStartPosition;
        stageHome = null;
        homeScale = 1;
        foreach (var (label, size) in panelFontSizes) label.FontSize = size;
        panelFontSizes.Clear();
        return true;
    }
}
