namespace Platform.Media;

/// <summary>A film packaged with the app: a file under the assets' Resources, read by name without extension.</summary>
public sealed class VideoClip
{
    public VideoClip(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }
    public string Path { get; }

    /// <summary>The packaged clip of that name (e.g. "Videos/Globus"), or null when the app has none.</summary>
    public static VideoClip? Load(string name)
    {
        var path = Storage.Resources.Locate(name);
        return path == null ? null : new VideoClip(name, path);
    }
}
