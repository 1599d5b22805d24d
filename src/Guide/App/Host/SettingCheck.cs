using Platform.Json;

namespace Guide.App.Host;

/// <summary>
/// The range checks of the per-class field overrides, made when the settings file is read: a
/// value that cannot be used stops the guide with the key and the value instead of hanging it,
/// skipping a step, or writing outside the data folder.
/// </summary>
public static class SettingCheck
{
    /// <summary>The longest time limit a setting may give, in seconds (one day).</summary>
    public const double MaxTimeLimitSeconds = 24 * 60 * 60;

    /// <summary>Throws a <see cref="FormatException"/> naming className.field and the value when it is not usable.</summary>
    public static void Check(string className, string field, JsonNode value)
    {
        var target = FindField(className, field);
        if (target == null) return; // unknown names are reported when applied
        var problem = Problem(field, target.FieldType, value);
        if (problem != null) throw new FormatException($"{className}.{field} = {value.ToJson()} cannot be used: {problem}.");
    }

    private static System.Reflection.FieldInfo? FindField(string className, string field)
    {
        var type = typeof(SettingCheck).Assembly.GetTypes()
            .FirstOrDefault(t => t.Name == className && typeof(Behaviour).IsAssignableFrom(t));
        return type?.GetField(field, Deployment.FieldFlags);
    }

    private static string? Problem(string field, Type type, JsonNode value)
    {
        object? converted;
        try
        {
            converted = Deployment.Convert(value, type);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException)
        {
            return ex.Message;
        }
        if (field.Contains("timeout", StringComparison.OrdinalIgnoreCase) && converted is int or float or double or long)
        {
            double seconds = System.Convert.ToDouble(converted, System.Globalization.CultureInfo.InvariantCulture);
            if (!(seconds > 0 && seconds <= MaxTimeLimitSeconds)) return $"a time limit must be above 0 and at most {MaxTimeLimitSeconds} seconds";
        }
        if (field.StartsWith("max", StringComparison.Ordinal) && converted is int or float or double or long
            && !(System.Convert.ToDouble(converted, System.Globalization.CultureInfo.InvariantCulture) > 0))
            return "a limit must be above 0";
        if (field.EndsWith("Folder", StringComparison.Ordinal) && converted is string folder && !IsInsideDataFolder(folder))
            return "a folder must be a relative path inside the data folder";
        return null;
    }

    /// <summary>A relative path of names that stays below the data folder (no "..", not the folder itself).</summary>
    public static bool IsInsideDataFolder(string folder)
    {
        if (folder.Length == 0 || folder.Contains('\0') || folder.Contains('\\') || Path.IsPathRooted(folder)) return false;
        var segments = folder.Split('/');
        if (segments.Any(s => s == "..")) return false;
        return segments.Any(s => s.Length > 0 && s != ".");
    }
}
