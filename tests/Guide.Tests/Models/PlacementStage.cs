using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.EventSystems;
using Platform.World;

namespace Guide.Tests.Models;

/// <summary>
/// The placement controller on a manual clock with a real camera, real colliders and scripted
/// touches: the camera at the eye looks at a target on the floor, two cube models stand on the
/// floor, the settings menu is open and ground points come from the scene ray cast.
/// </summary>
public sealed class PlacementStage : IDisposable
{
    public const float Dt = 1f / 30f;

    public PlacementStage(Vector3? eye = null, Vector3? lookAt = null, bool settingsOpen = true)
    {
        World = new GuideWorld();
        Input = new ScriptedInputSource();
        InputState.For(World.Runtime).Source = Input;

        var cameraObject = new GameObject("ARCamera") { Tag = "MainCamera" };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.NearClipPlane = 0.05f;
        cameraObject.Transform.Position = eye ?? new Vector3(0, 1.5f, 0);
        cameraObject.Transform.LookAt(lookAt ?? new Vector3(0, 0, 2));

        var settingsObject = new GameObject("Settings");
        Settings = settingsObject.AddComponent<SettingsController>();
        Settings.settingsMenu = new GameObject("SettingsMenu", settingsObject.Transform);
        Settings.settingsMenu.SetActive(settingsOpen);

        // The UI-blocker test asks the scene's tool helper whether the finger is over a blocker.
        new GameObject("Tools").AddComponent<ToolsHandler>();
        Events = UiFactory.CreateEventSystem();
        Canvas = UiFactory.CreateCanvas("Canvas");
        // The placement asks the scene's tools whether a finger is over a UI blocker.
        World.Add<ToolsHandler>("Tools");

        Ground = new GameObject("GroundPlane") { Tag = "Ground" };
        Ground.AddComponent<BoxCollider>().Size = new Vector3(200, 0.001f, 200);
        Ground.SetActive(false);

        var holder = new GameObject("Objects");
        A = Cube("A", holder.Transform, new Vector3(-0.6f, 0, 2.5f));
        B = Cube("B", holder.Transform, new Vector3(0.6f, 0, 3.5f));

        Objects = new GameObject("ObjectController").AddComponent<ObjectController>();
        Objects.useARKitHitTest = false;
        Objects.myCamera = Camera;
        Objects.collisionLayerMaskModel = LayerMask.GetMask("Model");
        Objects.groundPlane = Ground;
        Objects.eventSystem = Events;
        Objects.models.AddRange([A, B]);
        Slider = UiFactory.Create<Slider>("HeightSlider", Canvas.Transform);
        Slider.MinValue = 0;
        Slider.MaxValue = 3;
        Slider.OnValueChanged.AddListener(Objects.ChangeInformationPosition);
        Label = UiFactory.Create<Label>("HeightLabel", Canvas.Transform);
        Objects.adjustInfoButtonPositionSlider = Slider;
        Objects.adjustInfoButtonPositionInfoLabel = Label;

        Step();
        // Start hides every model; the tests place them.
        foreach (var m in new[] { A, B }) { m.GameObject.SetActive(true); m.isPlaced = true; }
    }

    public GuideWorld World { get; }
    public ScriptedInputSource Input { get; }
    public Camera Camera { get; }
    public SettingsController Settings { get; }
    public EventSystem Events { get; }
    public Canvas Canvas { get; }
    public GameObject Ground { get; }
    public ObjectController Objects { get; }
    public Model A { get; }
    public Model B { get; }
    public Slider Slider { get; }
    public Label Label { get; }

    /// <summary>A model whose mesh is a half-metre cube standing on its origin, with its info canvas above it.</summary>
    public static Model Cube(string name, Transform parent, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var mesh = new GameObject("Mesh", go.Transform);
        mesh.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        mesh.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        mesh.AddComponent<MeshFilter>().SharedMesh = Primitives.SharedMesh(PrimitiveType.Cube);
        mesh.AddComponent<MeshRenderer>();
        var model = go.AddComponent<Model>();
        model.canRotate = true;
        model.informationCanvas = new GameObject("InformationCanvas", go.Transform);
        model.informationCanvas.Transform.LocalPosition = new Vector3(0.1f, 0.8f, 0);
        Assert.NotNull(ModelColliders.AddPickingCollider(model));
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
