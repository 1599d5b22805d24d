using System.Globalization;
using System.Text.Json;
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
    public DeviceProfile Profile { get; } = new();
    public string? Language { get; private set; }
    public float? Dpi { get; private set; }

    /// <summary>Reads the file; a FormatException names the field that is wrong, an IOException a file that cannot be read.</summary>
    public static DeviceProfileFile Load(string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(file)); }
        catch (JsonException ex) { throw new FormatException("it is not JSON: " + ex.Message); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object");
            var d = new DeviceProfileFile();
            var p = d.Profile;
            foreach (var field in doc.RootElement.EnumerateObject())
            {
                var v = field.Value;
                switch (field.Name)
                {
                    case "platform":
                        p.Platform = Text(field) switch
                        {
                            "iOS" => DevicePlatform.IOS,
                            "Android" => DevicePlatform.Android,
                            var other => throw Bad(field, $"'{other}' is not a platform (iOS or Android)"),
                        };
                        if (p.Platform == DevicePlatform.Android && p.AndroidApiLevel == 0) p.AndroidApiLevel = DefaultAndroidApiLevel;
                        break;
                    case "apiLevel":
                        p.AndroidApiLevel = Whole(field);
                        if (p.AndroidApiLevel < 1) throw Bad(field, "the API level must be 1 or more");
                        break;
                    case "availability": p.Availability = Known<ArAvailability>(field); break;
                    case "installResult": p.InstallResult = Known<ArInstallResult>(field); break;
                    case "positionalTracking":
                        p.PositionalTracking = v.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw Bad(field, "must be true or false"),
                        };
                        break;
                    case "language":
                        d.Language = Text(field);
                        if (!GuideOptions.IsKnownCulture(d.Language)) throw Bad(field, $"'{d.Language}' is not a culture name such as de-DE");
                        break;
                    case "dpi":
                        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var dpi) || dpi <= 0) throw Bad(field, "must be a positive number");
                        d.Dpi = dpi;
                        break;
                    default: throw Bad(field, "is not a field of a device profile");
                }
            }
            if (p.Platform == DevicePlatform.IOS) p.AndroidApiLevel = 0;
            return d;
        }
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

    private static FormatException Bad(JsonProperty field, string why) => new($"field '{field.Name}' {why}");

    private static string Text(JsonProperty field)
        => field.Value.ValueKind == JsonValueKind.String ? field.Value.GetString()! : throw Bad(field, "must be a text");

    private static int Whole(JsonProperty field)
        => field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out var n) ? n : throw Bad(field, "must be a whole number");

    private static T Known<T>(JsonProperty field) where T : struct, Enum
    {
        int n = Whole(field);
        if (!Enum.IsDefined(typeof(T), n))
            throw Bad(field, $"{n.ToString(CultureInfo.InvariantCulture)} is not one of {string.Join(", ", Enum.GetValues<T>().Select(e => Convert.ToInt32(e, CultureInfo.InvariantCulture)))}");
        return (T)(object)n;
    }
}
