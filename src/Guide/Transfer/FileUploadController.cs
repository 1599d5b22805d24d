using Guide.App;
using Guide.App.Host;
using Guide.Ar;
using Guide.Content;
using Platform.Net;
using Platform.Ui;

namespace Guide.Transfer;

/// <summary>
/// Sends the world map and the placement document to the content host's upload scripts, and
/// shows short result messages in one label (the placement document's save uses it too).
/// </summary>
public partial class FileUploadController : Behaviour
{
    private static readonly RuntimeLocal<FileUploadController?> runInstance = new();
    public static FileUploadController? instance { get => runInstance.Value; set => runInstance.Value = value; }

    public Label? uploadModelInformationInfoLabel;
    public string uploadScriptWorldmapURL = Deployment.Current.ContentUrl("/ZAV/Data/WorldMap/upload.php");
    public string uploadScriptModelsURL = Deployment.Current.ContentUrl("/ZAV/Data/ModelInformation/upload.php");
    public bool isUploading;
    public string currentInfoText = "";
    public float currentInfoTime;
    /// <summary>Whole-request limit of an upload in seconds; 0 = none.</summary>
    public int uploadTimeout = 30;
    /// <summary>User name of the administrator's upload credential (HTTP Basic).</summary>
    public string uploadUser = "admin";
    /// <summary>
    /// The administrator's settings password, sent as the upload credential: the deployment's
    /// secret of that name fills it here as in the settings, so the two cannot drift apart.
    /// </summary>
    public string optionsPassword = SettingsController.ShippedOptionsPassword;
    /// <summary>
    /// Answers that confirm a stored file, one of them a whole line of the answer: "{name}" stands
    /// for the file name sent, "{bytes}" for the number of bytes sent. The content host answers
    /// the first; a deployment whose upload scripts answer in their own words adds theirs.
    /// </summary>
    public string[] uploadConfirmations = { "OK {name} {bytes} bytes" };

    protected override void Awake() => instance = this;

    protected override void OnDisable()
    {
        // The component's tasks stop with it: no upload is running any more, and a message
        // whose clearing will not come is taken down now.
        isUploading = false;
        if (uploadModelInformationInfoLabel != null && currentInfoText.Length > 0 && uploadModelInformationInfoLabel.Text == currentInfoText)
            uploadModelInformationInfoLabel.Text = "";
    }

    public string GetWorldMapPHPScriptURL() => uploadScriptWorldmapURL;
    public string GetModelsPHPScriptURL() => uploadScriptModelsURL;

    /// <summary>
    /// Uploads one file as the form fields "dataName" (its name) and "data" (its bytes), with the
    /// administrator's credential. Callback gets (true, "Upload erfolgreich") only when the answer
    /// confirms this file with the number of bytes sent, else (false, the client's error text, or
    /// the text that the answer did not confirm the file), exactly once; a file that cannot be
    /// read is refused before anything is sent.
    /// </summary>
    public IEnumerator UploadFileCoroutine(string filePath, string phpScriptURL, Action<bool, string>? Callback)
    {
        var report = new ReportOnce<(bool Success, string Text)>(r => Callback?.Invoke(r.Success, r.Text), nameof(UploadFileCoroutine));
        var name = FileNameOf(filePath);
        var bytes = ReadUpload(filePath, name, out var readError);
        if (bytes == null)
        {
            Log.Error("Error uploading file: " + readError);
            report.Report((false, readError));
            yield break;
        }

        var form = new MultipartForm();
        form.AddField("dataName", name);
        form.AddBinaryData("data", bytes);
        using var request = WebRequest.PostMultipart(phpScriptURL ?? "", form);
        request.Timeout = Math.Max(0, uploadTimeout);
        request.SetRequestHeader("Authorization", DownloadController.authenticate(uploadUser ?? "", optionsPassword ?? ""));
        yield return request.Send();

        if (request.IsNetworkError || request.IsHttpError)
        {
            var error = request.Error ?? "unknown error";
            Log.Error("Error uploading file: " + error);
            if (request.IsHttpError && request.Text.Length > 0) Log.Info("Server answer: " + Shorten(request.Text));
            report.Report((false, error));
            yield break;
        }
        Log.Info("Response: " + Shorten(request.Text));
        // A 200 whose body reports a problem, or confirms another file, stored nothing usable.
        if (!Confirms(request.Text, name, bytes.Length))
        {
            Log.Error("Error uploading file: the answer does not confirm " + name + " with " + bytes.Length + " bytes");
            report.Report((false, UploadTexts.NotConfirmed));
            yield break;
        }
        report.Report((true, UploadTexts.UploadSucceeded));
    }

    /// <summary>Whether a line of the answer is one of <see cref="uploadConfirmations"/> for this name and length.</summary>
    public bool Confirms(string answer, string name, long length)
    {
        var expected = (uploadConfirmations ?? [])
            .Where(c => !string.IsNullOrWhiteSpace(c))
            .Select(c => c.Replace("{name}", name, StringComparison.Ordinal)
                          .Replace("{bytes}", length.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                          .Trim())
            .ToHashSet(StringComparer.Ordinal);
        return answer.Split('\n').Any(line => expected.Contains(line.Trim()));
    }

    /// <summary>Uploads the stored placement document; a second call while one runs is ignored.</summary>
    public void UploadModelInformation()
    {
        if (isUploading) return;
        var path = SaveLoadController.instance!.GetModelJsonSavePath();
        if (!File.Exists(path))
        {
            ShowInfo(UploadTexts.NoModelInformation, 6);
            return;
        }
        // Positions of other coordinates than the host's world map would put every exhibit elsewhere for every visitor.
        if (ARKitController.instance?.RefusesPlacementUpload() == true) return;
        isUploading = true;
        StartTask(UploadModelInformationCoroutine(path));
    }

    public IEnumerator UploadModelInformationCoroutine(string path)
    {
        yield return StartTask(UploadFileCoroutine(path, uploadScriptModelsURL, (success, text) =>
        {
            if (success) ShowInfo(UploadTexts.ModelsUploaded, 4);
            else ShowInfo(UploadTexts.UploadFailedPrefix + text, 6);
        }));
        isUploading = false;
    }

    /// <summary>The text of the path after its last "/", as sent in "dataName".</summary>
    private static string FileNameOf(string? filePath)
        => filePath == null ? "" : filePath[(filePath.LastIndexOf('/') + 1)..];

    private static byte[]? ReadUpload(string? filePath, string name, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(filePath) || name.Length == 0 || !File.Exists(filePath))
        {
            error = "File not found: " + name;
            return null;
        }
        try
        {
            return File.ReadAllBytes(filePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = "Cannot read file: " + name;
            return null;
        }
    }

    private static string Shorten(string text) => text.Length <= 500 ? text.TrimEnd() : text[..500] + "…";
}
