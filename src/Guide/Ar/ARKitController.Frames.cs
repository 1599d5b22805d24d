using Guide.Content;
using Guide.Models;
using Guide.Ui;

namespace Guide.Ar;

/// <summary>
/// Keeping the exhibits' positions and the world map in one coordinate frame: a room scan in new
/// coordinates takes the placed exhibits out, and neither the world map nor the placement goes to
/// the host while the other one there would be of other coordinates.
/// </summary>
public partial class ARKitController
{
    public const string KeepsPlaces = "Der Raum wird weiter erfasst; die Exponate behalten ihre Plätze.";
    public const string RoomNotUploaded = "Raum nicht hochgeladen.";
    public const string PlacementNotUploaded = "Platzierung nicht hochgeladen.";
    /// <summary>Followed by the exhibits' titles.</summary>
    public const string FromOldScan = "Noch vom alten Scan: ";
    public const string PlaceAnew = "Besucher sähen diese Exponate an falschen Stellen. Platzieren Sie sie neu und speichern Sie die Platzierung.";
    public const string UploadRoomFirst = "Speichern Sie zuerst den neu gescannten Raum und laden Sie ihn hoch.";

    /// <summary>
    /// Whether a room scan now goes on in the session's coordinates: the session runs in the frame of
    /// the stored world map, or in the one the placed exhibits were placed in.
    /// </summary>
    public bool ScanRoomKeepsFrame()
        => Session is { IsRunning: true }
           && (roomFrames.Session == roomFrames.StoredMap || (AnyExhibitPlaced() && roomFrames.Session == roomFrames.ScenePlacement));

    /// <summary>Whether a room scan now would leave placed exhibits, in the scene or in the stored placement, in old coordinates.</summary>
    public bool ScanRoomLosesPlacement() => !ScanRoomKeepsFrame() && HoldsPlacement();

    /// <summary>Where a refused upload says why: a list of exhibits does not fit the message line.</summary>
    public Prompt? uploadRefusedPrompt;

    /// <summary>True when the stored placement must not go to the host now; the administrator is told why.</summary>
    public bool RefusesPlacementUpload()
    {
        if (PlacementUploadRefusal() is not { } refusal) return false;
        Log.Info("Placement not uploaded: it is of other coordinates than the host's world map");
        ShowRefusal(refusal);
        return true;
    }

    private void ShowRefusal(string text)
    {
        if (uploadRefusedPrompt != null) uploadRefusedPrompt.Show(text);
        else ShowInfo(text, 8);
    }

    /// <summary>Why the stored world map must not go to the host now, or null: the stored placement is of other coordinates.</summary>
    public string? RoomUploadRefusal()
    {
        var ids = StoredPlacementIds();
        // A placement made in the session's coordinates waits for this map to be saved; the map on the device is the host's one meanwhile.
        if (ids.Count == 0 || roomFrames.StoredPlacement == roomFrames.StoredMap || roomFrames.StoredPlacement == roomFrames.Session) return null;
        return RoomNotUploaded + "\n" + FromOldScan + Titles(ids) + "\n" + PlaceAnew;
    }

    /// <summary>Why the stored placement must not go to the host now, or null: the host's world map is of other coordinates.</summary>
    public string? PlacementUploadRefusal()
    {
        var ids = StoredPlacementIds();
        if (ids.Count == 0 || roomFrames.StoredPlacement == roomFrames.HostMap) return null;
        if (roomFrames.StoredPlacement == roomFrames.Session) return PlacementNotUploaded + "\n" + UploadRoomFirst;
        return PlacementNotUploaded + "\n" + FromOldScan + Titles(ids) + "\n" + PlaceAnew;
    }

    private static bool AnyExhibitPlaced() => ObjectController.instance?.models.Any(m => m != null && m.isPlaced) ?? false;

    private bool HoldsPlacement() => AnyExhibitPlaced() || StoredPlacementIds().Count > 0;

    private static IReadOnlyList<string> StoredPlacementIds() => SaveLoadController.instance?.StoredPlacementIds() ?? [];

    private void TakeOutPlacedExhibits()
    {
        var objects = ObjectController.instance;
        if (objects == null) return;
        var placed = objects.models.Where(m => m != null && m.isPlaced).ToList();
        if (placed.Count == 0) return;
        foreach (var model in placed) objects.RemoveModel(model);
        Log.Info("Room scan in new coordinates: taken out of the room, to be placed anew: " + string.Join(", ", placed.Select(m => m.id)));
    }

    /// <summary>The exhibits' titles as the model list shows them; an id the scene does not know stands as it is.</summary>
    private static string Titles(IEnumerable<string> ids)
        => string.Join(", ", ids.Select(id => ObjectController.instance?.GetPrefabWithId(id)?.title is { Length: > 0 } title ? title : id).Distinct());
}
