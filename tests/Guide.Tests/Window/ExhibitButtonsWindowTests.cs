using System.Numerics;
using Guide.Models;
using Guide.Scenes;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Ui;
using Platform.World;
using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>
/// An exhibit's info buttons drawn by the world-map scene's own section in this process's window:
/// they take a touch wherever they lie, so they are seen wherever they lie too — also where the
/// row stands inside the exhibit's own body (a low height set by the administrator, or the row
/// slid down out from under the screen's top bar) or behind another exhibit.
/// </summary>
[Collection("Window")]
public sealed class ExhibitButtonsWindowTests : IDisposable
{
    private readonly WorldWindow stage = new("EXHIBIT_BUTTONS_TEST_PICTURES");
    private readonly WorldMapParts parts;

    public ExhibitButtonsWindowTests()
    {
        parts = stage.WorldMap();
        parts.Camera.Transform.Position = new Vector3(0, 1.2f, 0);
        parts.Camera.Transform.LookAt(new Vector3(0, 0.6f, 2.5f));
    }

    public void Dispose() => stage.Dispose();

    /// <summary>A placed cube exhibit of that size standing at z, in a plain grey.</summary>
    private Model Exhibit(string id, float z, Vector3 size)
    {
        var go = new GameObject(id, parts.Ar.objectsHolder!.Transform);
        go.Transform.Position = new Vector3(0, 0, z);
        var cube = Primitives.Cube(go.Transform);
        cube.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
        cube.Transform.LocalScale = size;
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Standard")!) { Color = Color.FromBytes(120, 120, 120, 255) };
        var model = WorldMapScene.Exhibit(parts.Controllers.Objects, go, id, id, parts.Camera.Transform);
        go.SetActive(true);
        model.isPlaced = true;
        return model;
    }

    public static TheoryData<string> Cases => new() { "above its exhibit", "inside its own exhibit", "behind another exhibit" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_exhibits_info_button_is_seen_where_a_finger_can_tap_it(string where)
    {
        var model = Exhibit("Tall", 2.5f, new Vector3(1.2f, 1.4f, 0.6f));
        if (where == "inside its own exhibit")
            parts.Controllers.Objects.SetInfoCanvasHeightPosition(model, new Vector3(0, 0.7f, 0));
        else if (where == "behind another exhibit")
            Exhibit("Near", 1.6f, new Vector3(1.4f, 2.2f, 0.3f));

        model.informationCanvas!.SetActive(false);
        using var without = stage.Shoot("without-buttons.png");
        model.informationCanvas.SetActive(true);
        using var with = stage.Shoot("with-buttons.png");

        var (left, top, right, bottom) = ScreenBox((RectTransform)model.infoButton!.Transform);
        Assert.True(right - left > 6 && bottom - top > 4, $"the info button spans only {left}..{right} x {top}..{bottom}");
        int changed = VisitorRun.Differing(without, with, left, top, right, bottom);
        int area = (right - left) * (bottom - top);
        Assert.True(changed > area / 3, $"{where}: {changed} of {area} pixels of the info button differ from the picture without it");
    }

    /// <summary>The pixel rectangle (rows run down) of a UI element of a world-space canvas, inside the window.</summary>
    private (int Left, int Top, int Right, int Bottom) ScreenBox(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float left = float.MaxValue, right = float.MinValue, low = float.MaxValue, high = float.MinValue;
        foreach (var corner in corners)
        {
            var p = parts.Camera.WorldToScreenPoint(corner);
            left = MathF.Min(left, p.X); right = MathF.Max(right, p.X);
            low = MathF.Min(low, p.Y); high = MathF.Max(high, p.Y);
        }
        return (Math.Clamp((int)MathF.Ceiling(left), 0, WorldWindow.Width), Math.Clamp(WorldWindow.Height - (int)MathF.Floor(high), 0, WorldWindow.Height),
            Math.Clamp((int)MathF.Floor(right), 0, WorldWindow.Width), Math.Clamp(WorldWindow.Height - (int)MathF.Ceiling(low), 0, WorldWindow.Height));
    }
}
