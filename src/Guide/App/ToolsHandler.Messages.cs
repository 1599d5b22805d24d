using Platform.Ui;

namespace Guide.App;

public partial class ToolsHandler
{
    /// <summary>The latest message shown on each label; an older message's task leaves the label to it.</summary>
    private readonly Dictionary<Label, object> latestInfo = new();

    /// <summary>
    /// A task that shows info on the label for waitTime seconds, then clears it. The caller starts
    /// it; a newer message on the same label replaces it at once and runs its own time, so the
    /// older one's clearing never takes the newer text away.
    /// </summary>
    public IEnumerator showInfo(Label t, string info, float waitTime)
    {
        var own = new object();
        latestInfo[t] = own;
        t.Text = info;
        yield return new WaitForSeconds(waitTime);
        if (!latestInfo.TryGetValue(t, out var latest) || latest != own) yield break;
        latestInfo.Remove(t);
        t.Text = "";
    }

    /// <summary>Sets the label to the whole text of a ".txt" file if it exists; otherwise leaves it.</summary>
    public static void SetTextFromFile(Label t, string filePath)
    {
        if (!filePath.EndsWith(".txt", StringComparison.Ordinal) || !File.Exists(filePath)) return;
        try { t.Text = File.ReadAllText(filePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Info("Error: " + ex.Message); }
    }
}
