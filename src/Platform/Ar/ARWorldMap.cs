using System.Numerics;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Ar;

/// <summary>A mapped feature point: the room feature it is and where the map's session saw it.</summary>
public readonly record struct MapPoint(uint Index, Vector3 Position);

/// <summary>
/// A saved world map: which room it is of, the session frame it was made in (relative to the room),
/// the feature points mapped (in that session's coordinates) and the planes found. Opaque to the
/// system, which only stores, copies and sends the file.
/// </summary>
public sealed class ARWorldMap
{
    public ARWorldMap(ulong roomId, SessionFrame frame, IReadOnlyList<MapPoint> points, IReadOnlyList<PlaneAnchor> planes)
    {
        RoomId = roomId;
        Frame = frame;
        Points = points;
        Planes = planes;
    }

    public ulong RoomId { get; }
    public SessionFrame Frame { get; }
    public IReadOnlyList<MapPoint> Points { get; }
    public IReadOnlyList<PlaneAnchor> Planes { get; }

    /// <summary>The box around the mapped points, in the map's coordinates.</summary>
    public (Vector3 Min, Vector3 Max) MappedArea
    {
        get
        {
            if (Points.Count == 0) return (Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in Points)
            {
                min = Vector3.Min(min, p.Position);
                max = Vector3.Max(max, p.Position);
            }
            return (min, max);
        }
    }

    public byte[] Serialize() => WorldMapFormat.Write(this);

    /// <summary>The map in these bytes, or null when they are not a readable world map of this version.</summary>
    public static ARWorldMap? Deserialize(ReadOnlySpan<byte> bytes) => WorldMapFormat.Read(bytes);

    /// <summary>Writes the map to the file, replacing it at once or not at all; false when that failed.</summary>
    public bool Save(string path)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, Serialize());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Could not save world map to " + path + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>The map in the file, or null for a missing, unreadable, empty, truncated, corrupt or foreign file.</summary>
    public static ARWorldMap? Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > WorldMapFormat.MaximumSize) return null;
            return Deserialize(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Could not read world map " + path + ": " + ex.Message);
            return null;
        }
    }
}
