using System.Numerics;
using Platform.Ar.Room;
using Platform.Scenes;
using Platform.World;

namespace Platform.Ar.View;

/// <summary>
/// Draws the virtual room as the simulated camera picture: the room's surfaces on a layer of their
/// own, in room coordinates, seen by a camera that stands where the device stands in the room. The
/// AR camera then draws the AR content (in session coordinates) over it.
/// </summary>
public sealed class RoomView : Behaviour
{
    public const int RoomLayer = 10;
    public const string RoomLayerName = "Room";

    public SimulatedDevice? Device { get; set; }
    public Camera? RoomCamera { get; private set; }
    /// <summary>The room whose light the picture follows.</summary>
    public ExhibitionRoom? Room { get; private set; }

    private readonly List<Material> materials = new();
    private Color litBackground;
    private float shownLight = 1f;

    /// <summary>Builds the room's objects and its camera under a new root object.</summary>
    public static RoomView Create(ExhibitionRoom room, SimulatedDevice device)
    {
        if (LayerMask.LayerToName(RoomLayer) != RoomLayerName) LayerMask.Define(RoomLayer, RoomLayerName);
        var root = new GameObject("Room");
        var view = root.AddComponent<RoomView>();
        view.Device = device;
        view.Room = room;
        var textures = new Dictionary<(TextureKind, int), Texture2D>();
        Texture2D TextureFor(TextureKind kind, int variant)
        {
            if (!textures.TryGetValue((kind, variant), out var t)) textures[(kind, variant)] = t = RoomTextures.Make(kind, variant);
            return t;
        }
        var shader = Shader.Find("Unlit/Texture") ?? throw new InvalidOperationException("The shader Unlit/Texture is missing from assets/shaders.");
        for (int i = 0; i < room.Surfaces.Count; i++)
        {
            var s = room.Surfaces[i];
            AddQuad(root.Transform, s.Name, s.Corners(), s.Normal, view.Lit(Material(shader, TextureFor(s.Texture, 0), s.Texture, s.Width, s.Height, Tint(s.Kind))));
        }
        int painting = 0;
        foreach (var d in room.Decals)
        {
            // Decals sit a few millimetres in front of their surface.
            var c = d.Center + d.Normal * 0.004f;
            var hr = d.Right * d.Size.X / 2;
            var hu = d.Up * d.Size.Y / 2;
            var corners = new[] { c - hr - hu, c + hr - hu, c + hr + hu, c - hr + hu };
            int variant = d.Texture == TextureKind.Picture ? ++painting : 0;
            AddQuad(root.Transform, d.Name, corners, d.Normal, view.Lit(Material(shader, TextureFor(d.Texture, variant), d.Texture, d.Size.X, d.Size.Y, new Color(1, 1, 1))));
        }

        var cameraObject = new GameObject("Room camera", root.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.CullingMask = 1 << RoomLayer;
        camera.Depth = -10;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = view.litBackground = new Color(0.08f, 0.08f, 0.1f, 1f);
        camera.NearClipPlane = device.NearClip;
        camera.FarClipPlane = device.FarClip;
        view.RoomCamera = camera;
        view.Follow();
        return view;
    }

    // Light comes from the windows and the ceiling: floors brightest, ceilings darkest.
    private static Color Tint(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Floor => new Color(1f, 1f, 1f),
        SurfaceKind.Wall => new Color(0.93f, 0.93f, 0.95f),
        SurfaceKind.Ceiling => new Color(0.8f, 0.8f, 0.82f),
        SurfaceKind.FurnitureTop => new Color(0.98f, 0.98f, 0.98f),
        _ => new Color(0.82f, 0.82f, 0.84f),
    };

    private static Material Material(Shader shader, Texture2D texture, TextureKind kind, float width, float height, Color tint)
    {
        var m = new Material(shader) { MainTexture = texture, Color = tint };
        float tile = RoomTextures.TileSize(kind);
        if (tile > 0) m.MainTextureScale = new Vector2(MathF.Max(1, width / tile), MathF.Max(1, height / tile));
        return m;
    }

    private static void AddQuad(Transform parent, string name, Vector3[] corners, Vector3 normal, Material material)
    {
        var b = new MeshBuilder();
        b.Quad(corners[0], corners[1], corners[2], corners[3], normal);
        var go = new GameObject(name, parent) { Layer = RoomLayer };
        go.AddComponent<MeshFilter>().Mesh = b.ToMesh(name);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.ShadowCastingMode = ShadowCastingMode.Off;
        r.ReceiveShadows = false;
    }

    protected override void LateUpdate()
    {
        Follow();
        FollowLight();
    }

    private Material Lit(Material m)
    {
        materials.Add(m);
        return m;
    }

    /// <summary>The picture darkens with the room's light; tints change only when the light does.</summary>
    private void FollowLight()
    {
        if (Room == null || Room.LightLevel == shownLight) return;
        shownLight = Room.LightLevel;
        foreach (var material in materials) material.SetFloat("_Light", shownLight);
        if (RoomCamera != null) RoomCamera.BackgroundColor = new Color(litBackground.R * shownLight, litBackground.G * shownLight, litBackground.B * shownLight, 1f);
    }

    /// <summary>Puts the room camera at the device's pose in the room, with the device's lens.</summary>
    public void Follow()
    {
        if (Device == null || RoomCamera == null) return;
        RoomCamera.Transform.SetPositionAndRotation(Device.Position, Device.Rotation);
        RoomCamera.FieldOfView = Device.VerticalFieldOfView;
    }
}
