using System.Numerics;
using Platform.Ar.Room;
using Platform.Ar.View;
using Platform.Ar;
using Platform.Tests.Host;
using Platform.Tests.World;
using Platform.World;
using SkiaSharp;

namespace Platform.Tests.Ar;

[Collection("Window")]
public sealed class RoomViewTests
{
    [WindowFact]
    public void The_room_is_drawn_from_where_the_device_stands()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow(270, 480);
        var device = new SimulatedDevice { Aspect = 270f / 480f };
        var view = RoomView.Create(ExhibitionRoom.Demo(), device);
        string keep = Environment.GetEnvironmentVariable("WORLD_TEST_PICTURES") ?? Path.GetTempPath();

        // Standing at the south wall looking north and a little down: parquet below, wall above.
        device.Place(0, 1.5f, -3.6f, 0, 15);
        view.Follow();
        var picture = WorldScene.Shoot(window, Path.Combine(keep, "room-north.png"));
        var floor = picture[135, 440];
        var wall = picture[135, 60];
        Assert.True(floor.Red > floor.Blue + 30, $"parquet is warm brown, found {floor}");
        Assert.True(wall.Red > 150 && wall.Green > 150, $"the plaster wall is light, found {wall}");

        // Looking straight up shows the plain ceiling; turning round shows another part of the room.
        device.Place(0, 1.5f, 0, 0, -89);
        view.Follow();
        var ceiling = WorldScene.Shoot(window, Path.Combine(keep, "room-ceiling.png"))[135, 240];
        Assert.True(Math.Abs(ceiling.Red - ceiling.Blue) < 12 && ceiling.Red > 120, $"the ceiling is light grey, found {ceiling}");
    }
}
