namespace Guide.Transfer;

public partial class FileUploadController
{
    /// <summary>
    /// Shows infoText in the message label for infoTime seconds. A newer message replaces the one
    /// shown at once and gets its full time.
    /// </summary>
    public void ShowInfo(string infoText, float infoTime)
    {
        currentInfoText = infoText ?? "";
        currentInfoTime = infoTime;
        StopTask(nameof(ShowInfoCoroutine));
        StartTask(nameof(ShowInfoCoroutine));
    }

    private IEnumerator ShowInfoCoroutine()
    {
        if (uploadModelInformationInfoLabel != null) uploadModelInformationInfoLabel.Text = currentInfoText;
        yield return new WaitForSeconds(currentInfoTime);
        if (uploadModelInformationInfoLabel != null) uploadModelInformationInfoLabel.Text = "";
    }
}
