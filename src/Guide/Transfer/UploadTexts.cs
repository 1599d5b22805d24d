namespace Guide.Transfer;

/// <summary>The user texts of the uploads and of the placement document's save.</summary>
public static class UploadTexts
{
    public const string UploadSucceeded = "Upload erfolgreich";
    public const string NoModelInformation = "Keine Objekt-Informationen vorhanden. Bitte speichern Sie zunächst die Objekt-Informationen.";
    public const string ModelsUploaded = "Objekte erfolgreich hochgeladen";
    public const string UploadFailedPrefix = "Fehler beim Hochladen: ";
    public const string Saved = "Erfolgreich gespeichert";
    /// <summary>The error text of an upload whose answer does not confirm the file.</summary>
    public const string NotConfirmed = "Der Server hat die Datei nicht bestätigt";
}
