using Guide.Ar;
using Platform.Ar.View;
using Platform.Ar;
using Platform.World;

namespace Guide.Scenes;

/// <summary>The device's camera and what it sees: the room as the camera picture, the keyboard moving the device.</summary>
internal static class DeviceCameraRig
{
    public static Camera Create() => Create(out _);

    /// <param name="roomCamera">The camera that draws the room as the camera picture, without the AR content.</param>
    public static Camera Create(out Camera roomCamera)
    {
        new GameObject("DeviceInput").AddComponent<DeviceInput>();
        roomCamera = RoomView.Create(ArSettings.Room, ArSettings.Device).RoomCamera!;
        var cameraObject = new GameObject("ARCamera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = ~(1 << RoomView.RoomLayer);
        camera.FieldOfView = ArSettings.Device.VerticalFieldOfView;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 100f;
        return camera;
    }
}
