namespace Platform.Storage;

/// <summary>
/// Resources packaged with the app (assets/Resources), read by name without extension, such as
/// "lang" or "WorldMap/ZAV-Worldmap".
/// </summary>
public static class Resources
{
    public static string Root => Path.Combine(Storage.AssetsPath, "Resources");

    /// <summary>The file of a resource, or null if none exists.</summary>
    public static string? Locate(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..") || Path.IsPathRooted(name)) return null;
        var parts = name.Split('/');
        var folder = Path.Combine(new[] { Root }.Concat(parts[..^1]).ToArray());
        if (!Directory.Exists(folder)) return null;
        var wanted = parts[^1];
        return Directory.EnumerateFiles(folder)
            .Where(f => Path.GetFileNameWithoutExtension(f) == wanted || Path.GetFileName(f) == wanted)
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    public static byte[]? LoadBytes(string name)
    {
        var file = Locate(name);
        return file == null ? null : File.ReadAllBytes(file);
    }

    public static string? LoadText(string name)
    {
        var file = Locate(name);
        return file == null ? null : File.ReadAllText(file);
    }
}
