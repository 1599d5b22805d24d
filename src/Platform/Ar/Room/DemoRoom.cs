using System.Numerics;

namespace Platform.Ar.Room;

/// <summary>
/// The demo exhibition room: 10 m × 8 m, 3.2 m high, the door in the south wall, two windows in
/// the east wall, framed pictures, the printed markers "ZAV-Marker" (north wall) and "ZAV-Marker-2" (west wall), five exhibit inlays, two
/// benches, a vitrine and three wall-side pedestals.
/// </summary>
internal static class DemoRoom
{
    public static ExhibitionRoom Build()
    {
        var pedestal = new Vector3(0.4f, 1.0f, 0.4f);
        return new RoomBuilder("ZAV exhibition room", 10f, 8f, 3.2f)
            .Door(WallSide.South, 0f, 1.2f, 2.2f)
            .Window(WallSide.East, 1.5f, 0.9f, 1.4f, 1.4f)
            .Window(WallSide.East, -1.5f, 0.9f, 1.4f, 1.4f)
            .Picture(WallSide.North, -3.0f, 1.6f, 1.0f, 0.8f)
            .Picture(WallSide.North, 0.0f, 1.7f, 1.2f, 0.9f)
            .Picture(WallSide.North, 3.0f, 1.6f, 0.8f, 1.0f)
            .Picture(WallSide.South, 3.0f, 1.6f, 0.9f, 0.7f)
            .Picture(WallSide.South, -3.0f, 1.6f, 0.9f, 0.7f)
            .Picture(WallSide.West, -1.0f, 1.6f, 1.0f, 0.7f)
            .Picture(WallSide.West, 2.0f, 1.8f, 0.8f, 0.8f)
            .Picture(WallSide.East, 0.0f, 1.9f, 0.8f, 0.6f)
            .Marker("ZAV-Marker", WallSide.North, 1.5f, 1.4f, 0.4f, 0.4f)
            .Marker("ZAV-Marker-2", WallSide.West, -3.0f, 1.4f, 0.4f, 0.4f)
            .ExhibitSpot(-3.0f, -2.5f, 1.2f)
            .ExhibitSpot(2.5f, -2.5f, 1.2f)
            .ExhibitSpot(0.0f, 0.0f, 1.2f)
            .ExhibitSpot(-3.5f, 2.0f, 1.2f)
            .ExhibitSpot(3.0f, 2.5f, 1.2f)
            .Box("Bench 1", FurnitureKind.Bench, 0.0f, 2.9f, new Vector3(1.8f, 0.45f, 0.5f), TextureKind.Wood)
            .Box("Bench 2", FurnitureKind.Bench, -1.6f, 0.0f, new Vector3(0.5f, 0.45f, 1.8f), TextureKind.Wood)
            .Box("Vitrine", FurnitureKind.Vitrine, 4.4f, 0.0f, new Vector3(0.8f, 1.0f, 1.6f), TextureKind.Wood)
            .Box("Pedestal 1", FurnitureKind.Pedestal, -4.6f, -0.8f, pedestal, TextureKind.Stone)
            .Box("Pedestal 2", FurnitureKind.Pedestal, -1.6f, 3.6f, pedestal, TextureKind.Stone)
            .Box("Pedestal 3", FurnitureKind.Pedestal, 1.6f, 3.6f, pedestal, TextureKind.Stone)
            .Build();
    }
}
