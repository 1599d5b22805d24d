using Guide.Transfer;
using Platform.Ui;
using Platform.Ui.Layout;

namespace Guide.Ui;

/// <summary>The download panel's title, bar and percentage, wired to a download controller.</summary>
public static class ProgressDisplay
{
    /// <summary>Size of the download title; larger than the megabyte line its texts carry ("&lt;size=55&gt;").</summary>
    public const float TitleSize = 64;

    /// <summary>
    /// The three parts stacked in parent: the title takes as many lines as its text needs, the bar
    /// and the percentage (or what failed) sit below it, and parent takes the height of all three (its pivot says
    /// which way it grows).
    /// </summary>
    public static void Create(Transform parent, DownloadController download, out Label title)
    {
        GuideUi.Column(parent.GameObject, 40, 56);
        parent.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        title = GuideUi.Label(parent, "DownloadTitle", DownloadTexts.Updating, TitleSize, GuideUi.Text, bold: true);
        var barArea = UiFactory.CreateObject("ProgressBar", parent);
        GuideUi.FixedHeight(barArea, 28);
        var fill = GuideUi.ProgressBar(barArea.Transform, "Track");
        var percent = GuideUi.Label(parent, "Percentage", DownloadTexts.Percentage(0f), 46, GuideUi.TextMuted, translated: false);
        // One line for a percentage; what failed may take two.
        percent.GameObject.AddComponent<LayoutElement>().MinHeight = 60;
        download.imageProgress = fill;
        download.downloadProgressInfoLabel = title;
        download.percentageProgressInfoLabel = percent;
    }
}
