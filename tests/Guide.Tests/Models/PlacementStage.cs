using System.Numerics;
using Guide.App;
using Guide.Models;
using Guide.Scenes;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.EventSystems;
using Platform.World;

namespace Guide.Tests.Models;

/// <summary>
/// The placement controller of the world-map scene, built by the scene itself, on a manual clock
/// with scripted touches: two half-metre cube models A and B made exhibits by the scene's own
/// section stand on the floor, the camera at the eye looks at a target on the floor, ground points
/// come from the scene ray cast, and the settings are open (opened as the administrator does, the
/// side menu closed again by its arrow) unless asked otherwise.
/// </summary>
public sealed class PlacementStage : IDisposable
{
    public const float Dt = 1f / 30f;

    public PlacementStage(Vector3? eye = null, Vector3? lookAt = null, bool settingsOpen = true)
    {
        World = new GuideWorld();
        Finger = new Finger(new ScriptedInputSource(), () => Step(), Dt);
        InputState.For(World.Runtime).Source = Input;
        WorldMapParts parts = null!;
        World.Runtime.Scenes.Register(WorldMapScene.Name, _ =>
        {
            parts = WorldMapScene.Compose([]);
            var holder = parts.Ar.objectsHolder!.Transform;
            A = Cube(parts, "A", holder, new Vector3(-0.6f, 0, 2.5f));
            B = Cube(parts, "B", holder, new Vector3(0.6f, 0, 3.5f));
        });
        SceneManager.LoadScene(WorldMapScene.Name);
        Step();
        Parts = parts;
        Camera.Transform.Position = eye ?? new Vector3(0, 1.5f, 0);
        Camera.Transform.LookAt(lookAt ?? new Vector3(0, 0, 2));
        Objects.useARKitHitTest = false;

        if (settingsOpen)
        {
            // Opened as the administrator does; the side menu then slides away from the models.
            Finger.OpenSettings(Parts);
            Finger.ToggleSideMenu();
        }
        // Start hides every model; the tests place them.
        foreach (var m in new[] { A, B }) { m.GameObject.SetActive(true); m.isPlaced = true; }
    }

    public GuideWorld World { get; }
    public Finger Finger { get; }
    public ScriptedInputSource Input => Finger.Input;
    public WorldMapParts Parts { get; }
    public Camera Camera => Parts.Camera;
    public SettingsController Settings => Parts.Controllers.Settings;
    public EventSystem Events => Objects.eventSystem!;
    public Canvas Canvas => Parts.Canvas;
    public GameObject Ground => Objects.groundPlane!;
    public ObjectController Objects => Parts.Controllers.Objects;
    public Model A { get; private set; } = null!;
    public Model B { get; private set; } = null!;
    public Slider Slider => Objects.adjustInfoButtonPositionSlider!;
    public Label Label => Objects.adjustInfoButtonPositionInfoLabel!;

    /// <summary>A cube exhibit with its info canvas above it; the scene gives it its picking collider.</summary>
    private static Model Cube(WorldMapParts parts, string name, Transform holder, Vector3 position)
    {
        var model = CubeExhibit.Create(parts, name, holder, position, new Vector3(0.1f, 0.8f, 0));
        Assert.NotNull(model.GetComponent<BoxCollider>());
        return model;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point over the middle of a model's cube.</summary>
    public Vector2 ScreenOf(Model model) => ScreenOf(model.Transform.Position + new Vector3(0, 0.25f, 0));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Runtime.Step(Dt);
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    public void Press(Vector2 at) { Input.Press(at); Step(); }
    public void MoveTo(Vector2 at) { Input.MoveTo(at); Step(); }
    public void Release() { Input.Release(); Step(); }

    public void Dispose() => World.Dispose();
}
