using Platform.Ui;
using Platform.Ui.Controls;

namespace Guide.Media;

/// <summary>The panel's parts the audio player drives.</summary>
public partial class AudioTarget
{
    public Slider? timerSlider;
    public Label? currentTimeLabel;
    public Label? leftTimeLabel;
    public GameObject? playButton;
    public GameObject? pauseButton;
    /// <summary>Says why the panel plays nothing: shown after a failed load, over the time row and the buttons.</summary>
    public GameObject? errorInfo;
    public Label? infoLabel;

    public void Reset()
    {
        timerSlider?.SetValueWithoutNotify(0);
        if (currentTimeLabel != null) currentTimeLabel.Text = "0:00";
        if (leftTimeLabel != null) leftTimeLabel.Text = "0:00";
        // Pause is the button shown, because PlayAudioCoroutine starts the sound without touching
        // the buttons.
        pauseButton?.SetActive(true);
        playButton?.SetActive(false);
    }
}
