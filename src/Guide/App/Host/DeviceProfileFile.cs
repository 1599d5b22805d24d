using System.Globalization;
using Platform.Json;
using Platform.Ar.Kit;
using Platform.Ar;

namespace Guide.App.Host;

/// <summary>
/// The device profile file of --device: a JSON object naming the simulated device. Keys:
/// "platform" ("iOS" or "Android"), "apiLevel" (the Android API level, a whole number),
/// "availability" (what the AR-services check answers: 0, 1, 2, 100, 201, 202 or 203),
/// "installResult" (what an install request answers: 0, 1, 100, 200, 201, 202 or 203),
/// "positionalTracking" (true or false), and optionally "language" (a culture name such as
/// "en-US") and "dpi" (the screen density). Every key is optional; a key not listed, a value of
/// the wrong kind or an unknown value makes the file unusable.
/// </summary>
public sealed class DeviceProfileFile
{
    /// <summary>The largest profile read; one is a few hundred bytes.</summary>
    public const long MaxFileBytes = 64 << 10;

    /// <summary>The densest screen a profile may name, in dots per inch (phones reach about 600).</summary>
    public const float MaxDpi = 3000;

    public DeviceProfile Profile { get; } = new();
    public string? Language { get; private set; }
    public float? Dpi { get; private set; }

    /// <summary>
    /// Reads the file; a FormatException names every field that is wrong (or says that the file is
    /// no JSON object), an IOException a file that cannot be read.
    /// </summary>
    public static DeviceProfileFile Load(string file)
    {
        JsonNode root;
        try { root = JsonNode.Parse(RegularFile.ReadAllText(file, MaxFileBytes)); }
        catch (JsonParseException ex) { throw new FormatException("it is not JSON: " + ex.Message, ex); }
        if (root.Kind != JsonKind.Object) throw new FormatException("it is not a JSON object");
        var d = new DeviceProfileFile();
        var p = d.Profile;
        var problems = new List<string>();
        // Members, not the reading rules: an empty text is a wrong value, not a field left out.
        foreach (var (name, v) in root.Members)
        {
            try
            {
                switch (name)
                {
                    case "platform":
                        p.Platform = Text(v) switch
                        {
                            "iOS" => DevicePlatform.IOS,
                            "Android" => DevicePlatform.Android,
                            var other => throw new FormatException($"'{other}' is not a platform (iOS or Android)"),
                        };
                        if (p.Platform == DevicePlatform.Android && p.AndroidApiLevel == 0) p.AndroidApiLevel = DefaultAndroidApiLevel;
                        break;
                    case "apiLevel":
                        int level = Whole(v);
                        if (level < 1) throw new FormatException("the API level must be 1 or more");
                        p.AndroidApiLevel = level;
                        break;
                    case "availability": p.Availability = Known<ArAvailability>(v); break;
                    case "installResult": p.InstallResult = Known<ArInstallResult>(v); break;
                    case "positionalTracking":
                        p.PositionalTracking = v.Kind switch
                        {
                            JsonKind.True => true,
                            JsonKind.False => false,
                            _ => throw new FormatException("must be true or false"),
                        };
                        break;
                    case "language":
                        var language = Text(v);
                        if (!GuideOptions.IsKnownCulture(language)) throw new FormatException($"'{language}' is not a culture name such as de-DE");
                        d.Language = language;
                        break;
                    case "dpi":
                        if (v.Kind != JsonKind.Number || !float.TryParse(v.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var dpi) || !float.IsFinite(dpi) || dpi <= 0)
                            throw new FormatException("must be a positive number");
                        if (dpi > MaxDpi) throw new FormatException($"must be at most {MaxDpi.ToString(CultureInfo.InvariantCulture)} dots per inch");
                        d.Dpi = dpi;
                        break;
                    default: throw new FormatException("is not a field of a device profile");
                }
            }
            catch (FormatException ex)
            {
                problems.Add($"field '{name}' {ex.Message}");
            }
        }
        if (problems.Count > 0) throw new FormatException(string.Join("; ", problems));
        if (p.Platform == DevicePlatform.IOS) p.AndroidApiLevel = 0;
        return d;
    }

    /// <summary>The API level an Android profile that names none has.</summary>
    public const int DefaultAndroidApiLevel = 28;

    /// <summary>Makes the profile the run's: the device, its screen density and, unless --culture names one, its language.</summary>
    public void Apply(GuideOptions options)
    {
        DeviceProfile.Current = Profile;
        Guide.Ar.ArSettings.IsAndroid = Profile.Platform == DevicePlatform.Android;
        if (Dpi is float dpi) Platform.Input.DeviceScreen.Current.Dpi = dpi;
        if (options.Culture == null && Language != null) Deployment.ApplyCulture(Language);
    }

    private static string Text(JsonNode value)
        => value.Kind == JsonKind.String ? value.Value : throw new FormatException("must be a text");

    private static int Whole(JsonNode value)
        => value.Kind == JsonKind.Number && int.TryParse(value.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n : throw new FormatException("must be a whole number");

    private static T Known<T>(JsonNode value) where T : struct, Enum
    {
        int n = Whole(value);
        if (!Enum.IsDefined(typeof(T), n))
            throw new FormatException($"{n.ToString(CultureInfo.InvariantCulture)} is not one of {string.Join(", ", Enum.GetValues<T>().Select(e => Convert.ToInt32(e, CultureInfo.InvariantCulture)))}");
        return (T)(object)n;
    }
}
