/*
 * Holds the panel's controls and two states the controller relies on: the idle look that Reset
 * restores and the container's starting place and size. Start puts the panel into its idle look at
 * once, while the starting place is recorded only at the end of that frame. VideoController calls
 * Reset again whenever it lets go of the panel.
 */
using Platform.Media;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.Layout;

namespace Guide.Media;

/// <summary>The panel's parts the video player drives: picture, status, navigation and the place it returns to.</summary>
public partial class VideoTarget
{
    public Label? infoLabel;
    public GameObject? loadingInfo;
    public VideoClip? videoClip;
    public AspectRatioFitter? videoRatioFitter;
    public GameObject? videoContainer;
    public GameObject? videoContainerBackground;
    public RawImage? targetImage;
    public GameObject? videoNavigationHeader;
    public GameObject? videoNavigationFooter;
    public Slider? timerSlider;
    public Label? currentTimeLabel;
    public Label? leftTimeLabel;
    public GameObject? playButton;
    public GameObject? pauseButton;
    public GameObject? switchToFullscreenButton;
    public GameObject? disableFullscreenButton;
    public Vector2 videoContainerStartPosition;
    public Vector2 videoContainerStartSize;
    public bool videoContainerIsActive = true;

    protected override void Start()
    {
        StartTask(RecordVideoContainerStart());
        Reset();
    }

    private IEnumerator RecordVideoContainerStart()
    {
        // Waiting for the end of the frame lets the layout settle before it is measured. Without a
        // RectTransform both start values stay zero.
        yield return WaitForEndOfFrame.Instance;
        if (videoContainer?.Transform is not RectTransform c) yield break;
        videoContainerStartPosition = c.AnchoredPosition;
        videoContainerStartSize = c.Rect.Size;
    }

    /// <summary>
    /// Only the display is reset here; stopping the player is left to the caller, which does so
    /// first.
    /// </summary>
    public void Reset()
    {
        targetImage?.GameObject.SetActive(false);
        // No change notification is raised, so resetting the slider does not act like a seek.
        timerSlider?.SetValueWithoutNotify(0);
        if (currentTimeLabel != null) currentTimeLabel.Text = "0:00";
        if (leftTimeLabel != null) leftTimeLabel.Text = "0:00";
        pauseButton?.SetActive(false);
        playButton?.SetActive(true);
        foreach (var bar in new[] { videoNavigationHeader, videoNavigationFooter })
        {
            if (bar == null) continue;
            bar.SetActive(false);
            // Starting from zero alpha makes the bars fade in when the controller next activates
            // them.
            if (bar.GetComponent<CanvasGroup>() is CanvasGroup group) group.Alpha = 0;
        }
    }

    public Vector2 GetVideoContainerStartPosition() => videoContainerStartPosition;
    public Vector2 GetVideoContainerStartSize() => videoContainerStartSize;
    public bool GetVideoContainerIsActive() => videoContainerIsActive;
    public void SetVideoContainerIsActive(bool value) => videoContainerIsActive = value;
}
