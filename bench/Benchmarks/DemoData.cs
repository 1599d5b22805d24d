namespace Benchmarks;

/// <summary>A data folder as a device has it after a content update of the demo exhibition.</summary>
internal static class DemoData
{
    /// <summary>Fills root/data with the demo's media under their stored names and its catalogue; returns the folder.</summary>
    public static string Prepare(string root, string demo)
    {
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data + "/Data");
        foreach (var f in Directory.GetFiles(Path.Combine(demo, "media"))) File.Copy(f, Path.Combine(data, Guide.App.ToolsHandler.GetValidFilenameFromURL(Path.GetFileName(f))));
        File.WriteAllText(data + "/Data/ZAV-API-Data.json", File.ReadAllText(Path.Combine(demo, "exhibit.json")).Replace("{host}", "http://127.0.0.1", StringComparison.Ordinal));
        return data;
    }
}
