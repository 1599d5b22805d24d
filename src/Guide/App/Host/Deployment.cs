using System.Globalization;
using System.Reflection;
using Platform.Json;

namespace Guide.App.Host;

/// <summary>
/// The deployment settings: where the content and catalogue hosts are, the secrets, and per-class
/// field overrides applied to every component of that class when it is created, after the
/// scene's own values. Environment variables beat the file, the file beats the shipped defaults.
/// </summary>
public sealed class Deployment
{
    public const string DefaultHost = "http://127.0.0.1:8080";

    /// <summary>The largest settings file read; a hand-written one is a few kilobytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Secret settings and the environment variables that can carry them.</summary>
    public static readonly IReadOnlyDictionary<string, string> SecretVariables = new Dictionary<string, string>
    {
        ["optionsPassword"] = "GUIDE_OPTIONS_PASSWORD",
        ["encryptionPassword"] = "GUIDE_ENCRYPTION_PASSWORD",
        ["PUB_KEY"] = "GUIDE_PUB_KEY",
    };

    private static readonly RuntimeLocal<Deployment> current = new(_ => new Deployment());

    /// <summary>The settings of the current run; the shipped defaults until the host sets them.</summary>
    public static Deployment Current { get => current.Value; set => current.Value = value; }

    public string ContentHost { get; private set; } = DefaultHost;
    public string CatalogueHost { get; private set; } = DefaultHost;
    /// <summary>A content update also asks the host whether media already stored have changed, and fetches those that have.</summary>
    public bool RefreshChangedMedia { get; private set; }
    public Dictionary<string, string> Secrets { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Dictionary<string, JsonNode>> Components { get; } = new(StringComparer.Ordinal);

    /// <summary>Settings that point both hosts at one address (scheme, host and port).</summary>
    public static Deployment ForHost(string host) => new() { ContentHost = host.TrimEnd('/'), CatalogueHost = host.TrimEnd('/') };

    /// <summary>An address on the content host (path starting with "/").</summary>
    public string ContentUrl(string path) => ContentHost + path;
    public string CatalogueUrl(string path) => CatalogueHost + path;

    /// <summary>
    /// The settings of a file (none: the shipped defaults) and the environment. A file that cannot
    /// be used throws a <see cref="FormatException"/> that says what is wrong and where.
    /// </summary>
    public static Deployment Load(string? file, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var d = new Deployment();
        if (file != null)
        {
            JsonNode root;
            try { root = JsonNode.ParseHandWritten(RegularFile.ReadAllText(file, MaxFileBytes)); }
            catch (JsonParseException ex) { throw new FormatException("it is not JSON: " + ex.Message, ex); }
            if (root.Kind != JsonKind.Object) throw new FormatException("it is not a JSON object");
            // Members, not the reading rules: an empty text is a setting here ("" is no host; a secret may be empty).
            foreach (var (name, value) in root.Members)
            {
                switch (name)
                {
                    case "contentHost": d.ContentHost = HostText(value, name); break;
                    case "catalogueHost": d.CatalogueHost = HostText(value, name); break;
                    case "refreshChangedMedia":
                        d.RefreshChangedMedia = value.Kind switch
                        {
                            JsonKind.True => true,
                            JsonKind.False => false,
                            _ => throw new FormatException($"{name} must be true or false; got {value.ToJson()}."),
                        };
                        break;
                    case "components":
                        if (value.Kind != JsonKind.Object) throw new FormatException("components must be an object of class names, each with an object of field values");
                        foreach (var (className, overrides) in value.Members)
                        {
                            if (overrides.Kind != JsonKind.Object) throw new FormatException($"components.{className} must be an object of field values, not {overrides.ToJson()}");
                            var fields = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
                            foreach (var (field, setting) in overrides.Members)
                            {
                                SettingCheck.Check(className, field, setting);
                                fields[field] = setting;
                            }
                            d.Components[className] = fields;
                        }
                        break;
                    default:
                        if (SecretVariables.ContainsKey(name)) d.Secrets[name] = SecretText(value, name);
                        else Log.Warning($"Unknown deployment setting '{name}' ignored.");
                        break;
                }
            }
        }
        if (environment("GUIDE_CONTENT_HOST") is { Length: > 0 } ch) d.ContentHost = ch.TrimEnd('/');
        if (environment("GUIDE_CATALOGUE_HOST") is { Length: > 0 } cat) d.CatalogueHost = cat.TrimEnd('/');
        foreach (var (name, variable) in SecretVariables)
            if (environment(variable) is { Length: > 0 } secret) d.Secrets[name] = secret;
        return d;
    }

    private static string HostText(JsonNode value, string name)
    {
        if (value.Kind is not (JsonKind.String or JsonKind.Null))
            throw new FormatException($"{name} must be a text such as {DefaultHost}; got {value.ToJson()}.");
        var text = value.Kind == JsonKind.String ? value.Value : "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https") || uri.PathAndQuery != "/")
            throw new FormatException($"{name} must be scheme, host and port only, such as {DefaultHost}; got '{text}'.");
        return text.TrimEnd('/');
    }

    // The value never goes into a message: it is a secret.
    private static string SecretText(JsonNode value, string name) => value.Kind switch
    {
        JsonKind.String => value.Value,
        JsonKind.Null => "",
        _ => throw new FormatException($"{name} must be a text"),
    };

    /// <summary>
    /// Inherited public and protected fields are found, but not private ones declared in a base
    /// class.
    /// </summary>
    internal const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>Applies the secrets and the overrides of the component's class to it.</summary>
    public void Apply(Behaviour component)
    {
        var type = component.GetType();
        foreach (var (name, value) in Secrets)
            type.GetField(name, FieldFlags)?.SetValue(component, value);
        if (!Components.TryGetValue(type.Name, out var overrides)) return;
        foreach (var (name, value) in overrides)
        {
            var field = type.GetField(name, FieldFlags);
            if (field == null)
            {
                Log.Warning($"Deployment setting {type.Name}.{name} names no field; ignored.");
                continue;
            }
            try { field.SetValue(component, Convert(value, field.FieldType)); }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException)
            {
                Log.Warning($"Deployment setting {type.Name}.{name} could not be applied: {ex.Message}");
            }
        }
    }

    /// <summary>A setting's value as a field of that type; a <see cref="FormatException"/> says what the field needs.</summary>
    internal static object? Convert(JsonNode value, Type type)
    {
        if (type == typeof(string)) return value.Kind == JsonKind.String ? value.Value : value.ToJson();
        if (type == typeof(bool))
            return value.Kind switch { JsonKind.True => true, JsonKind.False => false, _ => throw new FormatException("it must be true or false") };
        if (type == typeof(int)) return Number(value, "a whole number", (string t, out int n) => int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n));
        if (type == typeof(long)) return Number(value, "a whole number", (string t, out long n) => long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n));
        if (type == typeof(float)) return Number(value, "a number", (string t, out float n) => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out n) && float.IsFinite(n));
        if (type == typeof(double)) return Number(value, "a number", (string t, out double n) => double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out n) && double.IsFinite(n));
        if (type.IsEnum)
        {
            if (value.Kind == JsonKind.String && Enum.TryParse(type, value.Value, ignoreCase: false, out var named)) return named;
            throw new FormatException("it must be one of " + string.Join(", ", Enum.GetNames(type)));
        }
        if (type == typeof(string[]))
        {
            if (value.Kind != JsonKind.Array) throw new FormatException("it must be a list of texts");
            return value.Children.Select(e => e.Kind switch
            {
                JsonKind.String => e.Value,
                JsonKind.Null => "",
                _ => throw new FormatException($"it must be a list of texts; {e.ToJson()} is not a text"),
            }).ToArray();
        }
        if (type == typeof(Vector3))
        {
            if (value.Kind != JsonKind.Array) throw new FormatException("a vector must be a list of 3 numbers");
            var n = value.Children.Select(e => (float)Number(e, "a number in a vector", (string t, out float f) => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f))).ToArray();
            if (n.Length != 3) throw new FormatException($"a vector needs exactly 3 numbers, not {n.Length}");
            return new Vector3(n[0], n[1], n[2]);
        }
        throw new InvalidOperationException($"fields of type {type.Name} cannot be set from settings");
    }

    private delegate bool NumberParser<T>(string text, out T number);

    private static T Number<T>(JsonNode value, string what, NumberParser<T> parse)
        => value.Kind == JsonKind.Number && parse(value.Value, out var n) ? n : throw new FormatException($"it must be {what}, not {value.ToJson()}");

    /// <summary>The culture name of a device that cannot name its language.</summary>
    public const string UnknownCulture = "unknown";

    /// <summary>The culture of a device-language name: a culture name, or <see cref="UnknownCulture"/>.</summary>
    public static CultureInfo CultureNamed(string name)
        => string.Equals(name, UnknownCulture, StringComparison.OrdinalIgnoreCase)
            ? CultureInfo.InvariantCulture
            : CultureInfo.GetCultureInfo(name);

    /// <summary>The simulated device's language and number format for the whole run.</summary>
    public static void ApplyCulture(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        // Resolved before anything is assigned, so a name that throws leaves the culture
        // untouched.
        var culture = CultureNamed(name);
        // The defaults reach threads that have set no culture of their own; the current thread is
        // set explicitly as well.
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }
}
