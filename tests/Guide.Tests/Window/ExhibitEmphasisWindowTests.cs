using System.Numerics;
using Guide.Content;
using Guide.Models;
using Guide.Scenes;
using Platform.Rendering;
using Platform.Scenes;
using Platform.World;
using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>
/// The world-map scene drawn in this process's window (the room as the camera picture, the AR
/// camera over it): a cube exhibit made by the scene's own section is outlined while its info box
/// is open and glows while the administrator has it selected, and nothing else of the picture changes.
/// </summary>
[Collection("Window")]
public sealed class ExhibitEmphasisWindowTests : IDisposable
{
    private readonly WorldWindow stage = new("EMPHASIS_TEST_PICTURES");
    private readonly WorldMapParts parts;
    private readonly Model model;
    private readonly GameObject cube;

    public ExhibitEmphasisWindowTests()
    {
        parts = stage.WorldMap();

        var go = new GameObject("Cube", parts.Ar.objectsHolder!.Transform);
        go.Transform.Position = new Vector3(0, 0, 1.8f);
        cube = Primitives.Cube(go.Transform);
        cube.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Standard")!) { Color = Color.FromBytes(60, 90, 200, 255) };
        model = WorldMapScene.Exhibit(parts.Controllers.Objects, go, "Cube", "Würfel", parts.Camera.Transform);
        // Its buttons are painted with the screen UI, which this window leaves out.
        model.informationCanvas!.SetActive(false);
        go.SetActive(true);
        model.isPlaced = true;
        parts.Camera.Transform.Position = new Vector3(0, 1.2f, 0);
        parts.Camera.Transform.LookAt(new Vector3(0, 0.5f, 1.8f));
    }

    public void Dispose() => stage.Dispose();

    private Camera Main => parts.Camera;

    private SKColor Middle(SKBitmap picture)
    {
        var box = WorldWindow.CubeBox(Main, cube, 0);
        return picture.GetPixel((box.Left + box.Right) / 2, (box.Top + box.Bottom) / 2);
    }

    [Fact]
    public void The_exhibit_whose_box_is_open_has_an_outline_that_goes_with_the_box()
    {
        var box = model.infoButton!.GetComponent<InfoPoint>()!.infoPanel!;
        using var closed = stage.Shoot("box-closed.png");
        box.SetActive(true);
        using var open = stage.Shoot("box-open.png");
        box.SetActive(false);
        using var again = stage.Shoot("box-closed-again.png");

        int around = WorldWindow.ChangedAround(Main, cube, closed, open, reach: 8);
        Assert.True(around > 150, $"{around} outline pixels");
        Assert.Equal(0, WorldWindow.ChangedAround(Main, cube, closed, again, reach: 8));
        Assert.Equal(Middle(closed), Middle(open));
        // The outline has the guide's accent colour, at the cube's right edge.
        var edge = WorldWindow.CubeBox(Main, cube, 0);
        var rim = Enumerable.Range(edge.Right - 2, 6).Select(x => open.GetPixel(x, (edge.Top + edge.Bottom) / 2))
            .Where(c => c.Red > 170 && c.Green is > 120 and < 200 && c.Blue < 110).ToList();
        Assert.NotEmpty(rim);
    }

    [Fact]
    public void The_selected_exhibit_glows_in_admin_mode_over_the_room_picture_and_nowhere_else()
    {
        var settings = parts.Controllers.Settings;
        settings.settingsCanvas!.SetActive(true);
        settings.settingsMenu!.SetActive(true);
        using var none = stage.Shoot("admin-none-selected.png");
        parts.Controllers.Objects.selectedModel = model.GameObject;
        using var glowing = stage.Shoot("admin-selected.png");
        settings.settingsMenu.SetActive(false);
        using var visitor = stage.Shoot("visitor.png");

        int around = WorldWindow.ChangedAround(Main, cube, none, glowing);
        Assert.True(around > 300, $"{around} pixels glow around the exhibit");
        var box = WorldWindow.CubeBox(Main, cube, 0);
        var beside = (glowing.GetPixel(box.Right + 3, (box.Top + box.Bottom) / 2), none.GetPixel(box.Right + 3, (box.Top + box.Bottom) / 2));
        Assert.True(beside.Item1.Red > beside.Item2.Red + 20 || beside.Item1.Green > beside.Item2.Green + 20,
            $"beside the exhibit {beside.Item2} became {beside.Item1}");
        Assert.Equal(Middle(none), Middle(glowing));
        // The room picture under the AR camera stays as it was away from the exhibit.
        var corners = new[] { (4, 4), (WorldWindow.Width - 5, 4), (4, WorldWindow.Height - 5), (WorldWindow.Width - 5, WorldWindow.Height - 5) };
        foreach (var (x, y) in corners)
        {
            Assert.Equal(none.GetPixel(x, y), glowing.GetPixel(x, y));
            Assert.True(none.GetPixel(x, y).Red + none.GetPixel(x, y).Green + none.GetPixel(x, y).Blue > 120, $"the room picture at ({x}, {y}) is {none.GetPixel(x, y)}");
        }
        // Back in the visitor's view the glow is gone.
        Assert.Equal(0, WorldWindow.ChangedAround(Main, cube, none, visitor));
    }
}
