using Guide.Ar;
using Guide.Ui;

namespace Guide.Scenes;

/// <summary>What the administrator is asked before a room button does something that cannot be undone.</summary>
internal static class WorldMapRoomPrompts
{
    public const string DeleteQuestion = "Den gespeicherten Raum von diesem Gerät löschen? Beim Erkennen wird danach wieder der mitgelieferte Raum verwendet.";
    public const string DeleteCaption = "Löschen";

    /// <summary>Asks before the stored world map is deleted; the deletion reports on the message line.</summary>
    public static Prompt Delete(Transform canvas, ARKitController ar)
    {
        var prompt = Prompt.Create(canvas, "DeleteWorldMapPrompt", DeleteQuestion);
        prompt.ClosingButton("ConfirmDeleteWorldMapButton", DeleteCaption, ar.DeleteWorldmap);
        prompt.ClosingButton("CancelDeleteWorldMapButton", WorldMapSettings.Cancel, primary: false);
        return prompt;
    }
}
