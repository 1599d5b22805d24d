namespace Guide.Ar;

/// <summary>
/// Which coordinate frame the scene's positions belong to. Each session run that resets tracking
/// starts coordinates of its own; relocalising against the stored world map takes on the map's.
/// The placed exhibits, the placement document, the stored world map and the host's world map
/// each hold positions of the frame they were made in, and a visitor sees an exhibit where it was
/// placed only when the world map and the placement document from the host share one frame.
/// Frames are numbers; 0 is the frame of the files the device had when the scene opened, which
/// came from the host together.
/// </summary>
public sealed class RoomFrames
{
    private int next = 1;
    private int reading;

    /// <summary>The frame of the session's coordinates; -1 before the first run.</summary>
    public int Session { get; private set; } = -1;
    public int StoredMap { get; private set; }
    public int HostMap { get; private set; }
    public int StoredPlacement { get; private set; }
    /// <summary>The frame of the exhibits placed in the scene; while none is placed, the session's, where the next one goes.</summary>
    public int ScenePlacement { get; private set; }

    public void SessionReset() => Session = next++;

    /// <summary>A world-map load read the stored map; relocalising against it takes on its frame.</summary>
    public void WorldMapRead() => reading = StoredMap;

    public void Relocalised() => Session = reading;

    public void WorldMapSaved() => StoredMap = Session;

    /// <summary>The next load copies the packaged map, whose frame is none of these.</summary>
    public void WorldMapDeleted() => StoredMap = next++;

    public void WorldMapUploaded(int frame) => HostMap = frame;

    public void WorldMapDownloaded() => StoredMap = HostMap;

    public void PlacementDownloaded() => StoredPlacement = HostMap;

    public void PlacementLoaded() => ScenePlacement = StoredPlacement;

    public void PlacementSaved() => StoredPlacement = ScenePlacement;

    /// <summary>Once a frame: with no exhibit placed, whatever is placed next is placed in the session's frame.</summary>
    public void Follow(bool anyPlaced)
    {
        if (!anyPlaced) ScenePlacement = Session;
    }
}
