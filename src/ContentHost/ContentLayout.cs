namespace ContentHost;

/// <summary>
/// Where things lie in the content and state folders, and the URL paths they are served under.
/// The state folder mirrors the content folder for the reference files, so that an uploaded
/// copy shadows the committed one without touching it.
/// </summary>
public sealed class ContentLayout
{
    public const string CataloguePath = "/api/exhibit";
    public const string CatalogueFile = "exhibit.json";
    public const string MediaPath = "/media";
    public const string MediaFolder = "media";
    public const string OutboxFolder = "outbox";
    public const string MarkerFolder = "markers";

    /// <summary>Placeholder in the catalogue file that is replaced by the host's base URL.</summary>
    public const string HostPlaceholder = "{host}";

    public const string WorldMapFolder = "ZAV/Data/WorldMap";
    public const string WorldMapName = "ZAV-Worldmap.worldmap";
    /// <summary>The camera picture of the moment the world map was saved; optional.</summary>
    public const string WorldMapPictureName = "ZAV-Worldmap.png";
    public const string ModelDataFolder = "ZAV/Data/ModelInformation";
    public const string ModelDataName = "ZAV-Model-Data.json";
    public const string MailScriptPath = "/ZAV/SendMail/sendMail.php";
    public const string BundlePath = "/ZAV/Bundles";
    public const string BundleFolder = "ZAV/Bundles";
    public const string ModelPath = "/ZAV/Models";
    public const string ModelFolder = "ZAV/Models";

    public ContentLayout(string contentDirectory, string stateDirectory)
    {
        ContentDirectory = Path.GetFullPath(contentDirectory);
        StateDirectory = Path.GetFullPath(stateDirectory);
    }

    public string ContentDirectory { get; }

    public string StateDirectory { get; }

    public string CatalogueFilePath => Path.Combine(ContentDirectory, CatalogueFile);

    public string MediaDirectory => Path.Combine(ContentDirectory, MediaFolder);

    public string OutboxDirectory => Path.Combine(StateDirectory, OutboxFolder);

    public string BundleDirectory => Path.Combine(ContentDirectory, BundleFolder);

    /// <summary>The exhibit models served one by one, as the curator's packer lays them out.</summary>
    public string ModelDirectory => Path.Combine(ContentDirectory, ModelFolder);

    public string MarkerDirectory => Path.Combine(ContentDirectory, MarkerFolder);

    /// <summary>The writable location of a reference file.</summary>
    public string StatePath(string folder, string name) => Path.Combine(StateDirectory, folder, name);

    /// <summary>The committed location of a reference file.</summary>
    public string ContentPath(string folder, string name) => Path.Combine(ContentDirectory, folder, name);

    /// <summary>
    /// Opens the uploaded copy if there is one, else the committed one; null if neither exists.
    /// The length is read from the open handle, so a replacement in between cannot make the
    /// announced length disagree with the bytes sent.
    /// </summary>
    public FileStream? OpenReferenceFile(string folder, string name)
    {
        // The picture of the world map's place comes from where the served map comes from, or not at all.
        var places = name == WorldMapPictureName && folder == WorldMapFolder
            ? [File.Exists(StatePath(WorldMapFolder, WorldMapName)) ? StatePath(folder, name) : ContentPath(folder, name)]
            : new[] { StatePath(folder, name), ContentPath(folder, name) };
        foreach (var path in places)
        {
            try
            {
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 64 * 1024, useAsync: true);
            }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
            }
        }
        return null;
    }
}
