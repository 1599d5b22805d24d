/*
 * Adds the Amphora to the world-map scene as an administrator would, and checks whether a finger
 * reaches a screen panel or the model behind it. Each test starts from AdminWithAmphora. For the
 * panel cases, Show brings up one panel, StandUnder moves the model beneath the point to be
 * touched, and a drag starts there. The drag on the bare room is the counterpart: without it, the
 * panel cases would also pass if dragging never worked.
 */
using System.Numerics;
using Guide.Models;
using Guide.Tests.Ar;
using Platform.Scenes;
using Platform.Ui.EventSystems;
using Platform.World;

namespace Guide.Tests.Models;

/// <summary>
/// The administrator placing models in the world-map scene: a model added from the list stands in
/// plain view, and a finger on a screen panel works the panel, never picking or dragging the model
/// that stands behind it in the room.
/// </summary>
public class AdminPlacementSceneTests
{
    /// <summary>The scene tracking the floor with the settings open and the Amphora added from the model list.</summary>
    private static ArStage AdminWithAmphora()
    {
        // The floor is scanned before the settings open and the model is added, so there is a
        // floor to stand it on. The caller owns the stage and disposes it.
        var s = new ArStage();
        s.ScanFloor();
        s.OpenSettings();
        s.TapInSideMenu("ModelList/Amphora/Buttons/AddButton");
        s.Seconds(0.4f); // time for the side menu to slide
        Assert.True(s.Models[0].isPlaced);
        return s;
    }

    [Fact]
    public void A_model_added_from_the_list_stands_in_plain_view_as_the_side_menu_closes()
    {
        using var s = AdminWithAmphora();
        Assert.True(s.Menu.closed);
        var amphora = s.Models[0];
        Assert.True(amphora.GameObject.ActiveSelf);
        // Aims 0.25 above the model's origin, so the point tested lies higher than the spot where
        // it touches the floor.
        var p = s.Objects.myCamera!.WorldToScreenPoint(amphora.Transform.Position + new Vector3(0, 0.25f, 0));
        // Z has to be positive, because a point behind the camera can also yield X and Y within
        // the 1080 by 1920 screen.
        Assert.True(p.Z > 0 && p.X is > 0 and < 1080 && p.Y is > 0 and < 1920, $"the model is off the screen at {p}");
        var over = UiRaycaster.RaycastAll(new Vector2(p.X, p.Y));
        Assert.True(over.Count == 0, $"{string.Join(", ", over.Select(h => h.GameObject.Name))} lies over the model");
    }

    /// <summary>Each panel that can lie over the room, and how the scene comes to show it.</summary>
    public static TheoryData<string, string> Panels => new()
    {
        { "SideMenu", "opened by its arrow" },
        { "ArrowTab", "always shown" },
        { "PasswordMenu", "shown by the hidden gesture" },
        { "WrongPasswordInfo", "shown after a wrong password" },
        { "UpdateCanvas", "shown during a content update" },
        { "ScanFailedInfo", "shown" },
        { "UnstableTrackingInfo", "shown" },
        { "CanvasFailed", "shown" },
        { "ScanSuccessInfo", "shown" },
        { "InfoLine/Pill", "a message" },
        { "ScanFrame", "a scan" },
        { "LoadingScreen", "shown" },
    };

    private static GameObject Show(ArStage s, string panel)
    {
        switch (panel)
        {
            case "SideMenu":
                // The helper toggles, so a menu that is already open must be left alone or it
                // would close.
                if (s.Menu.closed) s.Finger.ToggleSideMenu();
                break;
            case "PasswordMenu":
                s.Settings.passwordMenu!.SetActive(true);
                break;
            case "WrongPasswordInfo":
                s.Settings.passwordMenu!.SetActive(true);
                s.Settings.wrongPasswordInfo!.SetActive(true);
                break;
            case "InfoLine/Pill":
                s.Ar.ShowInfo("Raum erfolgreich gespeichert!", 10);
                break;
            case "ScanFrame":
                s.Ar.scanFrame!.SetActive(true);
                // The frame's corners and inside leave the room free; its hint is the panel.
                panel = "Hint/Pill";
                break;
            case "ArrowTab":
                break;
            default:
                // The remaining names in Panels serve directly as lookup names in the scene, so a
                // new row that needs no special steps works without a case of its own.
                WorldMapAdmin.Find(panel).SetActive(true);
                break;
        }
        // One frame lets the change take effect before the caller picks a point on the panel.
        s.Frames(1);
        return WorldMapAdmin.Find(panel);
    }

    /// <summary>Stands the model on the floor where the ray through that screen point meets it, so the point lies over the model.</summary>
    private static void StandUnder(ArStage s, Model model, Vector2 screenPoint)
    {
        var ray = s.Objects.myCamera!.ScreenPointToRay(screenPoint);
        float floor = s.Ar.planePrefabPosition.Y;
        Assert.True(ray.Direction.Y < 0, "the point lies above the horizon");
        // Solves Origin.Y + t * Direction.Y = floor for t. From a height of 1.5 over a floor at 0
        // with Direction.Y = -0.5, t is 3. The assertion above is needed: a level or rising ray
        // never meets the floor ahead of it.
        model.Transform.Position = ray.Origin + (floor - ray.Origin.Y) / ray.Direction.Y * ray.Direction;
        s.Frames(1);
        // Proves that the ray really hits the model on its layer. Otherwise a model standing
        // elsewhere would stay put for the wrong reason and the panel cases would pass.
        var hits = Physics.RaycastAll(ray, 100, LayerMask.GetMask("Model"));
        Assert.Contains(hits, h => h.GameObject == model.GameObject);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_press_and_drag_on_a_panel_over_a_model_leaves_the_model_where_it_stands(string panel, string how)
    {
        using var s = AdminWithAmphora();
        var target = Show(s, panel);
        Assert.True(target.ActiveInHierarchy, $"{panel} ({how}) is not shown");
        var at = Finger.PointOn(target);
        var amphora = s.Models[0];
        StandUnder(s, amphora, at);
        var before = amphora.Transform.Position;
        // Counted before the drag and compared after it, so a pick logged earlier does not matter.
        int picks = s.World.LogSink.Count("Hit: Amphora");

        s.Finger.Drag(at, at + new Vector2(0, -300));

        Assert.Equal(before, amphora.Transform.Position);
        Assert.Equal(picks, s.World.LogSink.Count("Hit: Amphora"));
        Assert.False(s.Objects.allowMove);
    }

    [Fact]
    public void Removing_a_model_from_the_list_asks_first_and_only_consent_takes_it_out_of_the_room()
    {
        using var s = AdminWithAmphora();
        var amphora = s.Models[0];
        var prompt = WorldMapAdmin.Find("RemoveModelPrompt");
        Assert.False(prompt.ActiveSelf);

        s.TapInSideMenu("ModelList/Amphora/Buttons/RemoveButton");
        s.Frames(1);
        Assert.True(prompt.ActiveInHierarchy);
        Assert.Equal("Amphora", WorldMapAdmin.Find("RemoveModelPrompt/Card/Body/ModelTitle").GetComponent<Platform.Ui.Label>()!.Text);
        // Asking alone changes nothing: the model stays placed and visible until the prompt is
        // answered.
        Assert.True(amphora.isPlaced && amphora.GameObject.ActiveSelf);

        s.Finger.Tap(WorldMapAdmin.Find("CancelRemoveButton"));
        Assert.False(prompt.ActiveSelf);
        Assert.True(amphora.isPlaced && amphora.GameObject.ActiveSelf);
        // After cancelling, the list entry still offers removal, which the second round below
        // relies on.
        Assert.True(amphora.modelButton!.removeButton!.ActiveSelf);

        s.TapInSideMenu("ModelList/Amphora/Buttons/RemoveButton");
        s.Finger.Tap(WorldMapAdmin.Find("ConfirmRemoveButton"));
        Assert.False(prompt.ActiveSelf);
        // Being false for the whole expression means both are false: the model is neither placed
        // nor visible.
        Assert.False(amphora.isPlaced || amphora.GameObject.ActiveSelf);
        Assert.True(amphora.modelButton.addButton!.ActiveSelf);
        Assert.False(amphora.modelButton.removeButton.ActiveSelf);
    }

    [Fact]
    public void The_same_drag_on_the_bare_room_moves_the_model()
    {
        using var s = AdminWithAmphora();
        var at = new Vector2(700, 800);
        // Makes sure that no panel lies at this point, so the drag is decided by the room alone.
        Assert.Empty(EventSystem.Current!.RaycastAll(at));
        var amphora = s.Models[0];
        StandUnder(s, amphora, at);
        var before = amphora.Transform.Position;

        s.Finger.Drag(at, at + new Vector2(0, -300));

        Assert.True(s.World.LogSink.Contains("Hit: Amphora"));
        // The distance must exceed 0.3, so a slight shift does not pass for a drag.
        Assert.True(Vector3.Distance(before, amphora.Transform.Position) > 0.3f, $"the model stayed at {amphora.Transform.Position}");
    }
}
