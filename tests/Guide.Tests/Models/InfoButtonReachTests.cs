using System.Numerics;
using Guide.Models;
using Guide.Tests.Ar;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.World;

namespace Guide.Tests.Models;

/// <summary>
/// A model close to the camera whose info buttons would lie under a bar of the screen (the
/// visitor's top bar, or a player panel at the foot of the screen): its buttons slide out from
/// under the bar, a finger reaches them, and the info canvas keeps the height it was given.
/// </summary>
public class InfoButtonReachTests
{
    /// <summary>The bar the info button would lie under, and the button's distance from the camera in metres.</summary>
    public static TheoryData<string, float> Cases => new()
    {
        { "TitleArea", 0.9f },
        { "TitleArea", 2.5f },
        { "BackArea", 1.5f },
        { "AudioPanel", 1.2f },
        { "MappingStatus", 1.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_info_button_of_a_model_close_to_the_camera_comes_out_from_under_a_screen_bar_and_takes_a_tap(string barName, float distance)
    {
        using var s = new ArStage();
        s.ScanFloor();
        s.Seconds(3.5f); // the "Raum erkannt" toast has gone
        var globe = s.Models.Single(m => m.id == "Globus");
        globe.GameObject.SetActive(true);
        globe.isPlaced = true;
        globe.infoButton!.SetActive(true);
        GameObject bar;
        if (barName == "MappingStatus")
        {
            // The administrator's room status, over the side menu's place; the menu itself closed.
            s.Finger.OpenSettings(s.Parts);
            s.Finger.ToggleSideMenu();
            s.Frames(2);
            bar = WorldMapAdmin.Find("MappingStatus/Pill");
        }
        else
        {
            bar = barName == "AudioPanel" ? s.Models.Single(m => m.id == "Amphora").audioTarget!.GameObject : WorldMapAdmin.Find(barName);
            bar.SetActive(true);
        }
        Assert.True(bar.ActiveInHierarchy, $"the fixture: {barName} is shown");
        var camera = s.Parts.Camera;
        var canvas = (RectTransform)globe.informationCanvas!.Transform;
        var height = canvas.LocalPosition;

        // The button's middle as it lies unshifted: its row's middle is the canvas's origin.
        Vector3 RestMiddle()
        {
            var x = canvas.InverseTransformPoint(Middle((RectTransform)globe.infoButton.Transform)).X;
            return canvas.TransformPoint(new Vector3(x, 0, 0));
        }
        float half = 100 * canvas.LossyScale.Y; // the button is 200 canvas units square
        var (barMin, barMax) = ScreenRect(bar);
        bool upper = barMin.Y >= Screen.Height / 2f;
        for (int i = 0; i < 4; i++)
        {
            // Its lower (or upper) edge halfway into the bar, its middle under the bar's middle.
            float buttonPixels = Pixels(camera, RestMiddle(), half), inside = (barMax.Y - barMin.Y) / 2;
            float y = upper ? barMin.Y + inside + buttonPixels / 2 : barMax.Y - inside - buttonPixels / 2;
            var ray = camera.ScreenPointToRay(new Vector2((barMin.X + barMax.X) / 2, y));
            var wanted = ray.Origin + Vector3.Normalize(ray.Direction) * distance;
            globe.Transform.Position += wanted - RestMiddle();
            s.Frames(1);
        }
        var (restMin, restMax) = ScreenRectOf(camera, RestMiddle(), half);
        Assert.True(Overlap((restMin, restMax), (barMin, barMax)), $"the fixture: the unshifted button {restMin}–{restMax} lies under {barName} {barMin}–{barMax}");
        s.Frames(2);

        var (min, max) = ScreenRect(camera, (RectTransform)globe.infoButton.Transform);
        Assert.False(Overlap((min, max), (barMin, barMax)), $"the button {min}–{max} lies under {barName} {barMin}–{barMax}");
        foreach (var top in new[] { "TitleArea", "BackArea" })
            if (WorldMapAdmin.Find(top).ActiveInHierarchy)
                Assert.False(Overlap((min, max), ScreenRect(WorldMapAdmin.Find(top))), $"the button {min}–{max} went under {top}");
        Assert.Equal(height, canvas.LocalPosition);

        s.Finger.Tap(globe.infoButton);
        s.Seconds(0.2f);
        Assert.True(WorldMapAdmin.Find("InfoBoxGlobus").ActiveSelf, "the tap on the info button opened the box");
    }

    [Fact]
    public void Buttons_clear_of_every_bar_rest_where_the_canvas_puts_them()
    {
        using var s = new ArStage();
        s.ScanFloor();
        var globe = s.Models.Single(m => m.id == "Globus");
        globe.GameObject.SetActive(true);
        globe.infoButton!.SetActive(true);
        var camera = s.Parts.Camera;
        // The buttons at the middle of the screen, two metres away.
        var canvas = globe.informationCanvas!.Transform;
        globe.Transform.Position += camera.Transform.Position + 2 * camera.Transform.Forward - canvas.Position;
        s.Frames(2);

        var row = (RectTransform)globe.infoButton.Transform.Parent!;
        Assert.Equal(Vector3.Zero, row.LocalPosition);
        var (min, max) = ScreenRect(camera, (RectTransform)globe.infoButton.Transform);
        Assert.True(min.Y > 0.3f * Screen.Height && max.Y < 0.7f * Screen.Height, $"the button lies at {min}–{max}");
    }

    private static Vector3 Middle(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return (c[0] + c[2]) / 2;
    }

    /// <summary>The screen height in pixels of a square of that half size standing at the point, facing the camera.</summary>
    private static float Pixels(Camera camera, Vector3 middle, float half)
    {
        var (min, max) = ScreenRectOf(camera, middle, half);
        return max.Y - min.Y;
    }

    private static (Vector2 Min, Vector2 Max) ScreenRectOf(Camera camera, Vector3 middle, float half)
    {
        var up = Vector3.UnitY * half;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, camera.Transform.Position - middle)) * half;
        return OnScreen(camera, [middle - up - side, middle + up + side, middle - up + side, middle + up - side]);
    }

    private static (Vector2 Min, Vector2 Max) ScreenRect(Camera camera, RectTransform rect) => OnScreen(camera, rect.GetWorldCorners());

    private static (Vector2 Min, Vector2 Max) OnScreen(Camera camera, IEnumerable<Vector3> corners)
    {
        var points = corners.Select(c => camera.WorldToScreenPoint(c)).Select(p => new Vector2(p.X, p.Y)).ToList();
        return (points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max));
    }

    /// <summary>A rectangle of screen UI in pixels.</summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(GameObject ui)
    {
        var c = ((RectTransform)ui.Transform).GetWorldCorners();
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
