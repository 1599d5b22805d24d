using Guide.Ar;
using Guide.Ui;

namespace Guide.Scenes;

/// <summary>What the administrator is asked before a room button does something that cannot be undone.</summary>
internal static class WorldMapRoomPrompts
{
    public const string DeleteQuestion = "Den gespeicherten Raum von diesem Gerät löschen? Beim Erkennen wird danach wieder der mitgelieferte Raum verwendet.";
    public const string DeleteCaption = "Löschen";
    public const string RescanWarning = "Ein neuer Scan legt den Raum neu an, und die bisherigen Plätze der Exponate gelten nicht mehr. "
        + "Alle Exponate werden aus dem Raum genommen und müssen neu platziert werden. "
        + "Speichern Sie danach Platzierung und Raum und laden Sie beide hoch.";
    public const string RescanCaption = "Neu scannen";

    /// <summary>Says why an upload was refused; the controller puts in the text.</summary>
    public static Prompt UploadRefused(Transform canvas)
    {
        var prompt = Prompt.Create(canvas, "UploadRefusedPrompt");
        prompt.ClosingButton("UploadRefusedOkButton", HomeDeviceChecks.ConfirmCaption);
        return prompt;
    }

    /// <summary>Tells the administrator, before a room scan in new coordinates, that every exhibit must be placed anew.</summary>
    public static Prompt Rescan(Transform canvas, ARKitController ar)
    {
        var prompt = Prompt.Create(canvas, "RescanPrompt", RescanWarning);
        prompt.ClosingButton("ConfirmRescanButton", RescanCaption, ar.ScanRoom);
        prompt.ClosingButton("CancelRescanButton", WorldMapSettings.Cancel, primary: false);
        return prompt;
    }

    /// <summary>Asks before the stored world map is deleted; the deletion reports on the message line.</summary>
    public static Prompt Delete(Transform canvas, ARKitController ar)
    {
        var prompt = Prompt.Create(canvas, "DeleteWorldMapPrompt", DeleteQuestion);
        prompt.ClosingButton("ConfirmDeleteWorldMapButton", DeleteCaption, ar.DeleteWorldmap);
        prompt.ClosingButton("CancelDeleteWorldMapButton", WorldMapSettings.Cancel, primary: false);
        return prompt;
    }
}
