using Platform.Ui.Controls;

namespace Guide.Media;

/// <summary>On an audio target's time slider: holding it keeps playback from moving it; letting go seeks.</summary>
public class AudioSliderEvent : Behaviour
{
    public AudioTarget? audioTarget;

    protected override void Awake()
    {
        if (GetComponent<Slider>() is not Slider slider) return;
        slider.OnPointerPressed.AddListener(OnPointerDown);
        slider.OnPointerReleased.AddListener(OnPointerUp);
    }

    public void OnPointerDown()
    {
        if (AudioController.instance != null) AudioController.instance.audioSliderSelected = true;
    }

    public void OnPointerUp()
    {
        if (AudioController.instance != null && audioTarget != null) AudioController.instance.SetAudioTimeBySlider(audioTarget);
    }
}
