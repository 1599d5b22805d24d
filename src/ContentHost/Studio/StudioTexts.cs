/*
 * Supplies the studio's wording in German or English, with the German sentence itself serving as
 * the key of its translation. Callers pick an instance through For and pass a constant to the
 * indexer, or to Format when the text has numbered places. The indexer looks in a table shared by
 * both instances, read from lang.json at first need, and returns the German text when it finds no
 * translation. All and HasEnglish let a check find constants without an English entry.
 */
using System.Globalization;
using System.Reflection;
using Platform.Json;

namespace ContentHost.Studio;

/// <summary>
/// The studio's own texts: German here, English from the guide's translations file, so that both
/// interfaces speak with one voice. Texts with "{0}" take values.
/// </summary>
public sealed class StudioTexts
{
    /// <summary>
    /// A constant's value is both the German wording and the lookup key, matched character for
    /// character against "def" in lang.json. Changing a word only here makes the English interface
    /// show German for that text.
    /// </summary>
    public const string Studio = "Kuratoren-Studio";
    public const string SignIn = "Anmelden";
    public const string SignOut = "Abmelden";
    public const string Name = "Name";
    public const string Password = "Passwort";
    public const string WrongSignIn = "Name oder Passwort ist falsch.";
    public const string TooManySignIns = "Zu viele Anmeldeversuche. Bitte warten Sie eine Minute.";
    public const string FormExpired = "Das Formular ist abgelaufen oder stammt nicht von dieser Seite. Bitte laden Sie die Seite neu und versuchen Sie es noch einmal.";
    public const string Exhibits = "Exponate";
    public const string NoExhibits = "Noch keine Exponate.";
    public const string NewExhibit = "Neues Exponat";
    public const string Id = "Kennung";
    public const string IdHint = "Name des Modells im Raum, für das Menü „VR-“ und die Nummer";
    public const string Create = "Anlegen";
    public const string Title = "Titel";
    public const string Save = "Speichern";
    public const string Saved = "Gespeichert.";
    public const string Remove = "Entfernen";
    public const string Up = "Nach oben";
    public const string Down = "Nach unten";
    public const string Back = "Zurück zur Liste";
    public const string InfoPoints = "Infopunkte";
    public const string InfoBox = "Infobox";
    public const string Audio = "Audio";
    public const string Video = "Video";
    public const string AddInfoBox = "Infobox hinzufügen";
    public const string AddAudio = "Audio hinzufügen";
    public const string AddVideo = "Video hinzufügen";
    public const string TitleBlock = "Überschrift";
    public const string TextBlock = "Text";
    public const string ImageSlider = "Bildergalerie";
    public const string AddTitleBlock = "Überschrift hinzufügen";
    public const string AddTextBlock = "Text hinzufügen";
    public const string AddImageSlider = "Bildergalerie hinzufügen";
    public const string Caption = "Bildunterschrift";
    public const string AddPicture = "Bild hochladen";
    /// <summary>
    /// Inside this class the plain name File means this constant, which is why Load writes
    /// System.IO.File in full.
    /// </summary>
    public const string File = "Datei";
    public const string FileOrAddress = "Datei oder Adresse";
    public const string Address = "Adresse";
    public const string Preview = "Vorschau";
    public const string Publish = "Veröffentlichen";
    public const string Published = "Veröffentlicht als Version {0}.";
    public const string Versions = "Versionen";
    public const string Version = "Version {0}";
    public const string VersionLine = "Version {0}, {1}, von {2}";
    public const string Current = "aktuell";
    public const string GoBack = "Zu dieser Version zurückkehren";
    public const string WentBack = "Version {0} ist wieder veröffentlicht; der Entwurf entspricht ihr.";
    public const string NothingPublished = "Noch nichts veröffentlicht; ausgeliefert wird der mitgelieferte Katalog.";
    public const string CannotPublish = "Nicht veröffentlicht: Der Katalog hat Fehler, die der Leitfaden nicht lesen könnte.";
    public const string Languages = "Sprachen";
    public const string AddLanguage = "Sprache hinzufügen";
    public const string LanguageCode = "Sprachcode (zwei Buchstaben, z. B. fr)";
    public const string BadLanguage = "Ein Sprachcode besteht aus zwei Kleinbuchstaben, z. B. fr.";
    public const string DefaultLanguageNote = "Standardsprache ist {0}; fehlt eine Übersetzung, gilt deren Text.";
    public const string Conflict = "Nicht gespeichert: {0} hat dieses Exponat inzwischen geändert. Ihre Eingaben stehen unten noch im Formular; laden Sie die Seite neu, um die neue Fassung zu sehen.";
    public const string NotFound = "Dieses Exponat gibt es nicht (mehr).";
    public const string IdTaken = "Diese Kennung ist schon vergeben.";
    /// <summary>
    /// The limits in this text and the next two are part of the wording, not passed in. The 255 for
    /// file names repeats StudioUploads.MaxNameLength, so the two must change together.
    /// </summary>
    public const string IdInvalid = "Die Kennung darf nicht leer sein, nicht mit Leerzeichen beginnen oder enden und höchstens 200 Zeichen haben.";
    public const string TooLong = "Ein Text ist länger als 20.000 Zeichen.";
    public const string BadUploadName = "Der Dateiname ist ungültig (leer, mit „..“, Steuerzeichen oder länger als 255 Zeichen).";
    public const string UploadTooLarge = "Die Datei ist größer als {0} MB.";
    public const string UploadIncomplete = "Die Datei kam nicht vollständig an. Bitte laden Sie sie noch einmal hoch.";
    public const string UploadNotPicture = "Die Datei ist kein JPEG- oder PNG-Bild.";
    /// <summary>
    /// Takes width, height and the limit, in that order. With a limit of 12, a picture of 4000 ×
    /// 3000 is exactly 12,000,000 pixels and passes, while 4001 × 3000 is refused.
    /// </summary>
    public const string UploadTooManyPixels = "Das Bild hat {0} × {1} Pixel, mehr als {2} Megapixel.";
    public const string UploadNotMedia = "Die Datei ist weder Audio noch Film, den der Leitfaden abspielen kann.";
    public const string NoRoom = "Der Server konnte es nicht speichern; nichts wurde geändert.";
    public const string WhereObject = "Objekt „{0}“";
    public const string WherePoint = "Infopunkt {0}";
    public const string WhereElement = "Block {0}";
    public const string WhereImage = "Bild {0}";
    public const string NotReadable = "Der Katalog ist kein lesbares JSON:";
    public const string NoObjectList = "Der Katalog hat keine Liste „objects“.";
    public const string NoId = "Die Kennung fehlt.";
    public const string IdBlanks = "Die Kennung beginnt oder endet mit einem Leerzeichen; der Leitfaden fände sie nicht.";
    public const string IdTwice = "Die Kennung kommt zweimal vor; der Leitfaden zeigt nur das erste Objekt.";
    public const string EmptyBlock = "Ein Block ist leer; der Leitfaden überginge ihn.";
    public const string NoPictures = "Die Bildergalerie hat keine Bilder.";
    public const string NoFile = "Die Datei fehlt.";
    public const string NotWebAddress = "Die Adresse ist keine http- oder https-Adresse.";
    public const string NoFileName = "Die Adresse endet nicht in einem Dateinamen.";
    public const string UnknownKind = "Die Art des Infopunkts ist unbekannt.";
    public const string SkipToContent = "Zum Inhalt springen";
    public const string Menu = "Menü";
    public const string ModelPhoto = "Foto";

    /// <summary>
    /// Lazy runs Load once, even when several threads ask together, and keeps the table until the
    /// process ends, so an edited lang.json takes effect only after a restart. An exception from
    /// Load is kept too and thrown again at each later access.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Dictionary<string, string>>> Translations = new(Load);

    /// <summary>
    /// Also the member name looked up in a translation entry; "de" skips the lookup, so German
    /// texts never cause the file to be read.
    /// </summary>
    private readonly string language;

    private StudioTexts(string language) => this.language = language;

    public static StudioTexts German { get; } = new("de");

    public static StudioTexts English { get; } = new("en");

    /// <summary>The interface's language code, "de" or "en".</summary>
    public string Language => language;

    /// <summary>
    /// Compares exactly: only "en" gives English, while null, "EN" or "fr" give German.
    /// </summary>
    public static StudioTexts For(string? language) => language == "en" ? English : German;

    /// <summary>Every text of the studio, for the check that each has an English entry.</summary>
    public static IEnumerable<string> All() =>
        typeof(StudioTexts).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    /// <summary>The text in this interface language; the German one when no translation is there.</summary>
    public string this[string german] =>
        language != "de" && Translations.Value.TryGetValue(german, out var entry) && entry.TryGetValue(language, out var t) ? t : german;

    /// <summary>
    /// Translates first and fills in afterwards, so a translation may reorder {0} and {1}, but a
    /// number beyond the values passed makes string.Format throw. The invariant culture keeps
    /// numbers independent of the server's regional settings.
    /// </summary>
    public string Format(string german, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, this[german], values);

    /// <summary>
    /// Load drops empty translations, so a present "en" key means there is text to show.
    /// </summary>
    public static bool HasEnglish(string german) =>
        Translations.Value.TryGetValue(german, out var entry) && entry.ContainsKey("en");

    /// <summary>
    /// Maps German text to language code to translation: an entry with def "Anmelden" and en "Sign
    /// in" is found as map["Anmelden"]["en"].
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> Load()
    {
        var map = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "lang.json");
        // Without the file the table stays empty: the English interface then shows German
        // throughout, and HasEnglish is false for every text.
        if (!System.IO.File.Exists(path)) return map;
        var translations = JsonNode.Parse(System.IO.File.ReadAllText(path))["translations"];
        foreach (var entry in translations.Children)
        {
            var def = entry["def"].Value;
            // The first entry for a German text wins; a later one is skipped whole, even if it
            // holds a language the first lacks.
            if (def.Length == 0 || map.ContainsKey(def)) continue;
            // Leaving out empty values makes the indexer fall back to German instead of showing a
            // blank label.
            map[def] = entry.Members.Where(m => m.Key != "def" && m.Value.Value.Length > 0)
                .ToDictionary(m => m.Key, m => m.Value.Value, StringComparer.Ordinal);
        }
        return map;
    }
}
