using System.Numerics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Animations;

/// <summary>What a curve of a clip drives on the object at its path.</summary>
public enum AnimatedProperty
{
    AnchoredPositionX, AnchoredPositionY,
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    LocalEulerX, LocalEulerY, LocalEulerZ,
    /// <summary>Alpha of the canvas group on the object.</summary>
    CanvasGroupAlpha,
    /// <summary>Alpha of the colour of the graphic on the object.</summary>
    GraphicAlpha,
    /// <summary>The object is shown while the value is 0.5 or more.</summary>
    Active,
}

public readonly record struct Keyframe(float Time, float Value);

/// <summary>Values over time, linear between keyframes and held before the first and after the last.</summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> keys;

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys.OrderBy(k => k.Time).ToList();

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));
    public static AnimationCurve Constant(float value) => new(new Keyframe(0, value));

    public IReadOnlyList<Keyframe> Keys => keys;
    public float Duration => keys.Count == 0 ? 0 : keys[^1].Time;

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            var a = keys[i - 1];
            var b = keys[i];
            if (time > b.Time) continue;
            float span = b.Time - a.Time;
            return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * (time - a.Time) / span;
        }
        return keys[^1].Value;
    }
}

/// <summary>
/// A named, keyframed animation of properties of an object and the objects below it (by
/// "child/grandchild" path, "" for the object itself). Shared by the copies of a template, as an
/// asset is.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<(string Path, AnimatedProperty Property, AnimationCurve Curve)> curves = new();
    private float? length;

    public AnimationClip(string name) => Name = name;

    public string Name { get; }
    public bool Loop { get; set; }

    /// <summary>Seconds; the last keyframe's time unless set.</summary>
    public float Length
    {
        get => length ?? (curves.Count == 0 ? 0 : curves.Max(c => c.Curve.Duration));
        set => length = value;
    }

    public AnimationClip AddCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        curves.Add((path, property, curve));
        return this;
    }

    /// <summary>Applies the clip's values at a time (seconds) to the object tree of root.</summary>
    public void Sample(GameObject root, float time)
    {
        foreach (var (path, property, curve) in curves)
        {
            var target = path.Length == 0 ? root.Transform : root.Transform.Find(path);
            if (target == null) continue;
            Apply(target, property, curve.Evaluate(time));
        }
    }

    private static void Apply(Transform t, AnimatedProperty property, float v)
    {
        switch (property)
        {
            case AnimatedProperty.AnchoredPositionX when t is RectTransform rx: rx.AnchoredPosition = rx.AnchoredPosition with { X = v }; break;
            case AnimatedProperty.AnchoredPositionY when t is RectTransform ry: ry.AnchoredPosition = ry.AnchoredPosition with { Y = v }; break;
            case AnimatedProperty.LocalPositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
            case AnimatedProperty.LocalPositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case AnimatedProperty.LocalPositionZ: t.LocalPosition = t.LocalPosition with { Z = v }; break;
            case AnimatedProperty.LocalScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case AnimatedProperty.LocalScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case AnimatedProperty.LocalScaleZ: t.LocalScale = t.LocalScale with { Z = v }; break;
            case AnimatedProperty.LocalEulerX: t.LocalEulerAngles = WithAxis(t, 0, v); break;
            case AnimatedProperty.LocalEulerY: t.LocalEulerAngles = WithAxis(t, 1, v); break;
            case AnimatedProperty.LocalEulerZ: t.LocalEulerAngles = WithAxis(t, 2, v); break;
            case AnimatedProperty.CanvasGroupAlpha:
                if (t.GameObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = v;
                break;
            case AnimatedProperty.GraphicAlpha:
                if (t.GameObject.GetComponent<Graphic>() is { } graphic)
                    graphic.Color = graphic.Color.WithAlpha(Math.Clamp(v, 0f, 1f));
                break;
            case AnimatedProperty.Active: t.GameObject.SetActive(v >= 0.5f); break;
        }
    }

    private static Vector3 WithAxis(Transform t, int axis, float v)
    {
        var e = t.LocalEulerAngles;
        return axis switch { 0 => e with { X = v }, 1 => e with { Y = v }, _ => e with { Z = v } };
    }
}
