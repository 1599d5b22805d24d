namespace Guide.Ar;

/// <summary>The world map packaged with the app, used when none is stored.</summary>
internal static class PackagedWorldMap
{
    /// <summary>The resource path of the packaged copy: "WorldMap/" and the world-map name without its extension.</summary>
    public static string ResourceFor(string worldMapName) => "WorldMap/" + Path.GetFileNameWithoutExtension(worldMapName);

    /// <summary>
    /// Copies the packaged world map to path; false when there is none or it could not be written.
    /// The copy is written in one step, so a failed copy leaves no half file that would block
    /// every later load.
    /// </summary>
    public static bool CopyTo(string path, string worldMapName)
    {
        var resource = ResourceFor(worldMapName);
        var bytes = Resources.LoadBytes(resource);
        if (bytes == null)
        {
            Log.Info("Could not load worldmap from path: " + resource);
            return false;
        }
        Log.Info("Saving worldmap from resources to persitdatapath");
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not write the packaged worldmap to " + path + ": " + ex.Message);
            return false;
        }
    }
}
