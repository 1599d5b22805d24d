using Platform.Ui;

namespace Guide.App;

public partial class ToolsHandler
{
    /// <summary>
    /// A task that shows info on the label for waitTime seconds, then clears it. The caller starts
    /// it; a second message on the same label is not prevented, and the first one's clearing then
    /// clears the second text too.
    /// </summary>
    public IEnumerator showInfo(Label t, string info, float waitTime)
    {
        t.Text = info;
        yield return new WaitForSeconds(waitTime);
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
