using Platform.Input;
using Platform.Ui;
using Platform.World;

namespace Guide.Ui;

/// <summary>
/// On a world-space canvas of buttons: keeps its button row out from under the bars of the screen
/// while they are shown, so that a finger can reach the buttons of a model close to the camera.
/// A bar whose middle lies in the upper half of the screen pushes the row down below it, a panel
/// in the lower half pushes it up above it (unless that puts the row under an upper bar); one that
/// covers most of the screen (a film in full screen) leaves no room and is let be. The row slides
/// inside the canvas, which has <see cref="room"/> for it above and below; the canvas itself,
/// whose height the administrator sets, stays where it is.
/// </summary>
public sealed class ClearOfScreenBars : Behaviour
{
    /// <summary>The row of buttons, anchored at the middle of the canvas.</summary>
    public RectTransform? row;
    /// <summary>Screen UI the row must not lie under while it is shown.</summary>
    public List<GameObject> bars = new();
    /// <summary>How far the row may slide each way, in canvas units.</summary>
    public float room = 600f;
    /// <summary>The row's shift from its place, in canvas units; negative is down.</summary>
    public float shift;

    /// <summary>The free space kept between the row and a bar, as a share of the screen's height.</summary>
    private const float Gap = 0.01f;
    /// <summary>A bar taller than this share of the screen is not one the row can get out from under.</summary>
    private const float MostOfTheScreen = 0.75f;

    protected override void LateUpdate()
    {
        if (row == null) return;
        float wanted = Wanted(row);
        if (wanted == shift) return;
        shift = wanted;
        row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, shift);
    }

    private float Wanted(RectTransform buttons)
    {
        var camera = Camera.Main;
        var canvas = GetComponent<Canvas>();
        if (camera == null || canvas == null) return 0;
        var rest = Rest(buttons);
        if (OnScreen(camera, rest, 0) is not { } atRest) return 0;
        float half = Screen.Height / 2f, gap = Screen.Height * Gap;

        float wanted = 0;
        if (LowestUpperBar(atRest, half) is { } bottomOfBar)
            wanted = Shift(camera, canvas, rest, bottomOfBar - gap, top: true) ?? 0;
        if (OnScreen(camera, rest, wanted) is { } placed && HighestLowerPanel(placed, half) is { } topOfPanel
            && Shift(camera, canvas, rest, topOfPanel + gap, top: false) is { } up
            && OnScreen(camera, rest, up) is { } raised && LowestUpperBar(raised, half) == null)
            wanted = up;
        return Math.Clamp(wanted, -room, room);
    }

    /// <summary>The row's rectangle in canvas space as it lies unshifted: min and max corner.</summary>
    private (Vector2 Min, Vector2 Max) Rest(RectTransform buttons)
    {
        var r = buttons.Rect;
        var at = new Vector2(buttons.LocalPosition.X, buttons.LocalPosition.Y - shift);
        return (at + r.Min, at + r.Max);
    }

    /// <summary>The row's screen rectangle when shifted by s, or none when part of it lies behind the camera.</summary>
    private (Vector2 Min, Vector2 Max)? OnScreen(Camera camera, (Vector2 Min, Vector2 Max) rest, float s)
    {
        Vector2? min = null, max = null;
        Span<Vector2> corners =
        [
            new(rest.Min.X, rest.Min.Y + s), new(rest.Min.X, rest.Max.Y + s),
            new(rest.Max.X, rest.Max.Y + s), new(rest.Max.X, rest.Min.Y + s),
        ];
        foreach (var corner in corners)
        {
            var p = camera.WorldToScreenPoint(Transform.TransformPoint(new Vector3(corner, 0)));
            if (p.Z <= camera.NearClipPlane) return null;
            var q = new Vector2(p.X, p.Y);
            min = min is { } a ? Vector2.Min(a, q) : q;
            max = max is { } b ? Vector2.Max(b, q) : q;
        }
        return (min!.Value, max!.Value);
    }

    /// <summary>The lowest bottom edge of the shown bars in the upper half that the rectangle overlaps.</summary>
    private float? LowestUpperBar((Vector2 Min, Vector2 Max) area, float half)
    {
        float? lowest = null;
        foreach (var bar in bars)
            if (Shown(bar) is ({ } min, { } max) && (min.Y + max.Y) / 2 >= half && Overlap(area, (min, max)) && (lowest == null || min.Y < lowest)) lowest = min.Y;
        return lowest;
    }

    /// <summary>The highest top edge of the shown panels in the lower half that the rectangle overlaps.</summary>
    private float? HighestLowerPanel((Vector2 Min, Vector2 Max) area, float half)
    {
        float? highest = null;
        foreach (var bar in bars)
            if (Shown(bar) is ({ } min, { } max) && (min.Y + max.Y) / 2 < half && Overlap(area, (min, max)) && (highest == null || max.Y > highest)) highest = max.Y;
        return highest;
    }

    /// <summary>The screen rectangle of a bar that is shown and not most of the screen; none otherwise.</summary>
    private static (Vector2 Min, Vector2 Max)? Shown(GameObject? bar)
    {
        if (bar == null || !bar.ActiveInHierarchy || bar.Transform is not RectTransform rect) return null;
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var min = new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y));
        var max = new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
        return max.Y - min.Y <= Screen.Height * MostOfTheScreen ? (min, max) : null;
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// The shift that puts the row's top edge (or bottom edge) at screen height y: where the rays
    /// through y above the edge's two ends meet the canvas, the one that moves the row furthest.
    /// </summary>
    private float? Shift(Camera camera, Canvas canvas, (Vector2 Min, Vector2 Max) rest, float y, bool top)
    {
        float edge = top ? rest.Max.Y : rest.Min.Y;
        float? shiftTo = null;
        Span<float> ends = [rest.Min.X, rest.Max.X];
        foreach (float x in ends)
        {
            var p = camera.WorldToScreenPoint(Transform.TransformPoint(new Vector3(x, edge, 0)));
            var ray = camera.ScreenPointToRay(new Vector2(p.X, y));
            if (!canvas.TryIntersectPlane(ray.Origin, ray.Direction, out var world, out _)) return null;
            float s = Transform.InverseTransformPoint(world).Y - edge;
            shiftTo = shiftTo is not { } known ? s : top ? MathF.Min(known, s) : MathF.Max(known, s);
        }
        return shiftTo;
    }
}
