/*
 * Downloads the world map and the placement document as soon as the component starts and writes
 * the course of each download to a label. Start prepares the folder and launches TestDownload,
 * which runs GetFileCoroutine for the two addresses in turn. A failed first download does not keep
 * the second from running.
 */
using Guide.App;
using Guide.App.Host;
using Platform.Net;
using Platform.Ui;

namespace Guide.Transfer;

/// <summary>Diagnostic: downloads the two reference files and reports each step in a label.</summary>
public class DownloadTester : Behaviour
{
    public Label? infoLabel;
    public string worldmapURL = Deployment.Current.ContentUrl("/ZAV/Data/WorldMap/ZAV-Worldmap.worldmap");
    public string modelJsonURL = Deployment.Current.ContentUrl("/ZAV/Data/ModelInformation/ZAV-Model-Data.json");

    protected override void Start()
    {
        // Made before the task starts, because GetFileCoroutine saves into this folder.
        var folder = Storage.DataPath + "/Data";
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
        StartTask(TestDownload());
    }

    private void Append(string text)
    {
        // Without a label the downloads still run; only their messages are dropped.
        if (infoLabel != null) infoLabel.Text += text;
    }

    private IEnumerator TestDownload()
    {
        Append("\n<color=#0000ff>Loading Worldmap</color>");
        yield return GetFileCoroutine(worldmapURL);
        Append("\n<color=#0000ff>Loading Object data</color>");
        yield return GetFileCoroutine(modelJsonURL);
    }

    /// <summary>
    /// The answer is written only after the request has finished without an error, so a failed
    /// request leaves an earlier file as it was.
    /// </summary>
    public IEnumerator GetFileCoroutine(string url)
    {
        using var request = WebRequest.Get(url);
        request.Timeout = 30;
        yield return request.Send();
        if (request.IsNetworkError || request.IsHttpError)
        {
            Append("\nError downloading data from url: " + url + "\nError message: " + request.Error);
            yield break;
        }
        Append("\nSucces downloading data from url: " + url + "\nSaving file to device... ");
        var path = Storage.DataPath + "/Data/" + ToolsHandler.getFullNameFromURL(url);
        // A failed write is logged and does not end the task, so the closing message still
        // appears.
        try { AtomicFile.WriteAllBytes(path, request.Data); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Info("Error: " + ex.Message); }
        Append(File.Exists(path)
            ? "\n<color=#007700>Success saving file to device</color>\nPath is: " + path
            : "\n<color=#ff0000>Could not save file to device</color>\nPath is: " + path);
    }
}
