/*
 * Collects host addresses, secrets and field overrides from an optional JSON file and environment
 * variables, then writes the secrets and overrides into components by reflection. Load builds an
 * instance in layers, so a later source replaces an earlier one; the caller has to assign the
 * result to Current itself. Apply works on one component at a time, secrets first, so a class
 * override of the same field wins. A malformed host in the file stops the load, while an override
 * that cannot be converted costs only a warning. The culture methods keep no state here and change
 * the process's culture settings instead.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Guide.App.Host;

/// <summary>
/// The deployment settings: where the content and catalogue hosts are, the secrets, and per-class
/// field overrides applied to every component of that class when it is created, after the
/// scene's own values. Environment variables beat the file, the file beats the shipped defaults.
/// </summary>
public sealed class Deployment
{
    public const string DefaultHost = "http://127.0.0.1:8080";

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
    /// <summary>
    /// Each key doubles as the name of the component field that Apply fills, so the match is
    /// case-sensitive.
    /// </summary>
    public Dictionary<string, string> Secrets { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by simple class name, then field name; values stay raw JSON until Apply knows the
    /// field's type.
    /// </summary>
    public Dictionary<string, Dictionary<string, JsonElement>> Components { get; } = new(StringComparer.Ordinal);

    /// <summary>Settings that point both hosts at one address (scheme, host and port).</summary>
    public static Deployment ForHost(string host) => new() { ContentHost = host.TrimEnd('/'), CatalogueHost = host.TrimEnd('/') };

    /// <summary>An address on the content host (path starting with "/").</summary>
    public string ContentUrl(string path) => ContentHost + path;
    public string CatalogueUrl(string path) => CatalogueHost + path;

    /// <summary>
    /// With a null file only the defaults and the environment count. Passing a lookup function
    /// replaces the process's real environment variables.
    /// </summary>
    public static Deployment Load(string? file, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var d = new Deployment();
        if (file != null)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "contentHost": d.ContentHost = HostText(p.Value, p.Name); break;
                    case "catalogueHost": d.CatalogueHost = HostText(p.Value, p.Name); break;
                    case "components":
                        foreach (var c in p.Value.EnumerateObject())
                        {
                            // A class listed twice keeps only its last block, because the whole
                            // dictionary is replaced; the two are not merged.
                            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                            foreach (var f in c.Value.EnumerateObject())
                            {
                                SettingCheck.Check(c.Name, f.Name, f.Value);
                                // The clone outlives the document, which is disposed when this
                                // block ends; Apply reads these values long after that.
                                fields[f.Name] = f.Value.Clone();
                            }
                            d.Components[c.Name] = fields;
                        }
                        break;
                    default:
                        // A JSON null is stored as an empty secret, which Apply still writes to
                        // matching fields.
                        if (SecretVariables.ContainsKey(p.Name)) d.Secrets[p.Name] = p.Value.GetString() ?? "";
                        else Log.Warning($"Unknown deployment setting '{p.Name}' ignored.");
                        break;
                }
            }
        }
        // An empty variable counts as unset, here and for the secrets below, so it cannot blank
        // out a value from the file.
        if (environment("GUIDE_CONTENT_HOST") is { Length: > 0 } ch) d.ContentHost = ch.TrimEnd('/');
        if (environment("GUIDE_CATALOGUE_HOST") is { Length: > 0 } cat) d.CatalogueHost = cat.TrimEnd('/');
        foreach (var (name, variable) in SecretVariables)
            if (environment(variable) is { Length: > 0 } secret) d.Secrets[name] = secret;
        return d;
    }

    private static string HostText(JsonElement value, string name)
    {
        var text = value.GetString() ?? "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https") || uri.PathAndQuery != "/")
            throw new FormatException($"{name} must be scheme, host and port only, such as {DefaultHost}; got '{text}'.");
        // ContentUrl and CatalogueUrl append a path that starts with "/", so a slash kept here
        // would be doubled.
        return text.TrimEnd('/');
    }

    /// <summary>
    /// Inherited public and protected fields are found, but not private ones declared in a base
    /// class.
    /// </summary>
    internal const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>Applies the secrets and the overrides of the component's class to it.</summary>
    public void Apply(Behaviour component)
    {
        var type = component.GetType();
        // Secrets go to every class with a field of that name, which must be able to hold a
        // string; other components are skipped.
        foreach (var (name, value) in Secrets)
            type.GetField(name, FieldFlags)?.SetValue(component, value);
        // Only the component's exact runtime class matches; overrides listed for a base class do
        // not reach derived ones.
        if (!Components.TryGetValue(type.Name, out var overrides)) return;
        foreach (var (name, value) in overrides)
        {
            var field = type.GetField(name, FieldFlags);
            if (field == null)
            {
                Log.Warning($"Deployment setting {type.Name}.{name} names no field; ignored.");
                continue;
            }
            // On failure the field keeps its earlier value and the remaining overrides still run.
            try { field.SetValue(component, Convert(value, field.FieldType)); }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or JsonException or ArgumentException)
            {
                Log.Warning($"Deployment setting {type.Name}.{name} could not be applied: {ex.Message}");
            }
        }
    }

    internal static object? Convert(JsonElement value, Type type)
    {
        // Other JSON kinds keep their source text, so 12 becomes "12".
        if (type == typeof(string)) return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
        if (type == typeof(bool)) return value.GetBoolean();
        if (type == typeof(int)) return value.GetInt32();
        if (type == typeof(long)) return value.GetInt64();
        if (type == typeof(float)) return value.GetSingle();
        if (type == typeof(double)) return value.GetDouble();
        // Names must match in case; an unknown one throws ArgumentException, which Apply turns
        // into a warning.
        if (type.IsEnum) return Enum.Parse(type, value.GetString() ?? "", ignoreCase: false);
        if (type == typeof(string[])) return value.EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
        if (type == typeof(Vector3))
        {
            // The order is x, y, z: [1, 2.5, 0] gives X 1, Y 2.5, Z 0.
            var n = value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            if (n.Length != 3) throw new FormatException($"a vector needs exactly 3 numbers, not {n.Length}");
            return new Vector3(n[0], n[1], n[2]);
        }
        throw new InvalidOperationException($"fields of type {type.Name} cannot be set from settings");
    }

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
