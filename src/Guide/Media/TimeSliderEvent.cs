using Platform.Ui.Controls;

namespace Guide.Media;

/// <summary>On a video target's time slider: holding it keeps playback from moving it; letting go seeks.</summary>
public class TimeSliderEvent : Behaviour
{
    public VideoTarget? videoTarget;

    protected override void Awake()
    {
        if (GetComponent<Slider>() is not Slider slider) return;
        slider.OnPointerPressed.AddListener(OnPointerDown);
        slider.OnPointerReleased.AddListener(OnPointerUp);
    }

    public void OnPointerDown()
    {
        if (VideoController.instance != null) VideoController.instance.videoSliderSelected = true;
    }

    public void OnPointerUp()
    {
        if (VideoController.instance != null && videoTarget != null) VideoController.instance.SetVideoTimeBySlider(videoTarget);
    }
}
