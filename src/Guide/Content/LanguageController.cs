using Platform.Device;
using Platform.Json;

namespace Guide.Content;

/// <summary>
/// The translations of the guide's texts, looked up with the device language. Its state belongs
/// to the run and is set up on first use: the language is fixed for the run.
/// </summary>
public static class LanguageController
{
    private sealed class State
    {
        public string resourcesFilePath = "lang";
        public string lang = "de";
        public string? languageFile;
        public JsonNode? languageJson;
        public Dictionary<string, int> definitionIndices = new(StringComparer.Ordinal);
        public Dictionary<SystemLanguage, string> CountryCodes = new();
        public bool initialised;
    }

    private static readonly RuntimeLocal<State> state = new(_ => new State());

    private static State Ready
    {
        get
        {
            var s = state.Value;
            if (!s.initialised) Initialise(s);
            return s;
        }
    }

    /// <summary>Resource name of the translations file; read at the first use in a run.</summary>
    public static string resourcesFilePath { get => state.Value.resourcesFilePath; set => state.Value.resourcesFilePath = value; }

    /// <summary>The language code the lookups use: two letters, or "Unknown".</summary>
    public static string lang => Ready.lang;

    public static string? languageFile => Ready.languageFile;
    public static JsonNode? languageJson => Ready.languageJson;
    public static IReadOnlyDictionary<string, int> definitionIndices => Ready.definitionIndices;
    public static IReadOnlyDictionary<SystemLanguage, string> CountryCodes => Ready.CountryCodes;

    /// <summary>Culture code of each device language; the language code is its first two letters.</summary>
    public static readonly IReadOnlyList<(SystemLanguage Language, string Culture)> CountryCodeTable =
    [
        (SystemLanguage.Afrikaans, "af-ZA"), (SystemLanguage.Arabic, "ar-SA"), (SystemLanguage.Basque, "eu-ES"),
        (SystemLanguage.Belarusian, "be-BY"), (SystemLanguage.Bulgarian, "bg-BG"), (SystemLanguage.Catalan, "ca-ES"),
        (SystemLanguage.Chinese, "zh-CN"), (SystemLanguage.Czech, "cs-CZ"), (SystemLanguage.Danish, "da-DK"),
        (SystemLanguage.Dutch, "nl-NL"), (SystemLanguage.English, "en-US"), (SystemLanguage.Estonian, "et-EE"),
        (SystemLanguage.Faroese, "fo-FO"), (SystemLanguage.Finnish, "fi-FI"), (SystemLanguage.French, "fr-FR"),
        (SystemLanguage.German, "de-DE"), (SystemLanguage.Greek, "el-GR"), (SystemLanguage.Hebrew, "he-IL"),
        (SystemLanguage.Hungarian, "hu-HU"), (SystemLanguage.Icelandic, "is-IS"), (SystemLanguage.Indonesian, "id-ID"),
        (SystemLanguage.Italian, "it-IT"), (SystemLanguage.Japanese, "ja-JP"), (SystemLanguage.Korean, "ko-KR"),
        (SystemLanguage.Latvian, "lv-LV"), (SystemLanguage.Lithuanian, "lt-LT"), (SystemLanguage.Norwegian, "no-NO"),
        (SystemLanguage.Polish, "pl-PL"), (SystemLanguage.Portuguese, "pt-PT"), (SystemLanguage.Romanian, "ro-RO"),
        (SystemLanguage.Russian, "ru-RU"), (SystemLanguage.SerboCroatian, "sr-RS"), (SystemLanguage.Slovak, "sk-SK"),
        (SystemLanguage.Slovenian, "sl-SI"), (SystemLanguage.Spanish, "es-ES"), (SystemLanguage.Swedish, "sv-SE"),
        (SystemLanguage.Thai, "th-TH"), (SystemLanguage.Turkish, "tr-TR"), (SystemLanguage.Ukrainian, "uk-UA"),
        (SystemLanguage.Vietnamese, "vi-VN"), (SystemLanguage.Unknown, "zz-US"),
    ];

    private static void Initialise(State s)
    {
        s.initialised = true;
        s.definitionIndices = new Dictionary<string, int>(StringComparer.Ordinal);
        s.CountryCodes = CountryCodeTable.ToDictionary(e => e.Language, e => e.Culture);
        s.lang = CountryCodeOf(s.CountryCodes, DeviceLanguage.Current);
        s.languageFile = Resources.LoadText(s.resourcesFilePath);
        if (s.languageFile == null)
        {
            Log.Warning($"The translations resource \"{s.resourcesFilePath}\" is missing; texts stay as designed.");
            return;
        }
        if (!JsonNode.TryParse(s.languageFile, out var parsed, out var error))
        {
            Log.Warning($"The translations resource \"{s.resourcesFilePath}\" could not be read ({error}); texts stay as designed.");
            return;
        }
        s.languageJson = parsed;
        var translations = parsed["translations"];
        for (int p = 0; p < translations.Count; p++)
        {
            var def = translations[p]["def"];
            if (def.IsPresent) s.definitionIndices.TryAdd(def.Value, p);
        }
    }

    private static string CountryCodeOf(Dictionary<SystemLanguage, string> codes, SystemLanguage language)
        => codes.TryGetValue(language, out var culture) ? culture[..2] : "Unknown";

    /// <summary>The language code of the device: the first two letters of its culture code, or "Unknown".</summary>
    public static string GetCountryCode() => CountryCodeOf(Ready.CountryCodes, DeviceLanguage.Current);

    /// <summary>The text to show for the definition in the run's language; the definition itself when there is no translation.</summary>
    public static string GetTranslation(string definition)
    {
        // Outside a run (texts built by tools) there is no device to translate for.
        if (Runtime.CurrentOrNull == null) return definition;
        var s = Ready;
        if (s.languageJson == null || !s.definitionIndices.TryGetValue(definition, out var index)) return definition;
        var entry = s.languageJson["translations"][index];
        // An empty translation reads as absent, as every value of the file does.
        return entry.HasKey(s.lang) ? entry[s.lang].Value : definition;
    }

    /// <summary>Translates again every label with <see cref="TextOptions"/> of every scene object, hidden ones included.</summary>
    public static void ChangeAllLabels()
    {
        foreach (var options in EngineObject.FindObjectsOfType<TextOptions>(includeInactive: true))
            options.TranslateText();
    }
}
