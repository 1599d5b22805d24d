using Platform.Net;

namespace Guide;

/// <summary>Uploads a stored file to an upload script of the content host.</summary>
public class FileUploadController : Behaviour
{
    public static FileUploadController? instance;

    public string uploadScriptWorldmapURL = Deployment.Current.ContentUrl("/ZAV/Data/WorldMap/upload.php");

    protected override void Awake() => instance = this;

    /// <summary>Posts the file as "dataName" and "data"; the callback gets "Upload erfolgreich" or the client's error text.</summary>
    public IEnumerator UploadFileCoroutine(string filePath, string phpScriptURL, Action<bool, string> Callback)
    {
        var name = Path.GetFileName(filePath);
        var form = new MultipartForm();
        form.AddField("dataName", name);
        form.AddBinaryData("data", File.ReadAllBytes(filePath), name);
        using var request = WebRequest.PostMultipart(phpScriptURL, form);
        yield return request.Send();
        if (request.IsNetworkError || request.IsHttpError) Callback(false, request.Error ?? "");
        else Callback(true, "Upload erfolgreich");
    }
}
