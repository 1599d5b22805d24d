using System.Numerics;
using Platform.Ar.Room;

namespace Platform.Ar;

/// <summary>Makes the world map a complete scan of a room would give, for packaging with the app.</summary>
public static class WorldMapFactory
{
    /// <summary>
    /// Every feature point of the room and a plane on the floor and on each large furniture top,
    /// in the given frame (SessionFrame.Room for a map whose session coordinates are room coordinates).
    /// The same room and frame always give the same bytes.
    /// </summary>
    public static ARWorldMap ForRoom(ExhibitionRoom room, SessionFrame frame)
    {
        var points = room.Features.Select(f => new MapPoint(f.Index, frame.FromRoom(f.Position))).ToArray();
        var random = new DeterministicRandom(room.Id ^ 0x504C414E45530000UL);
        var planes = new List<PlaneAnchor>();
        foreach (var s in room.Surfaces)
        {
            if (!s.PlaneDetectable || !s.IsHorizontal) continue;
            planes.Add(new PlaneAnchor(random.NextGuid().ToString("D").ToUpperInvariant(), ARPlaneAnchorAlignment.Horizontal,
                frame.FromRoom(s.Center), frame.FromRoom(s.Rotation), Vector3.Zero, new Vector3(s.Width, 0, s.Height)));
        }
        return new ARWorldMap(room.Id, frame, points, planes);
    }
}
