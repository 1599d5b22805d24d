/*
 * Plays films for the guide's video panels, from the tap on a panel to picture, seek and stop. A
 * tap enters at PlayPauseVideo, which pauses, resumes, or clears the old panel and starts a
 * coroutine that checks the source, prepares the player, waits for a first frame and then makes
 * the panel the current one. From then on Update drives that panel's orientation, time row and
 * fading bars. Player events mostly just set flags, which the coroutines poll frame by frame with
 * a time limit. The full-screen half of the class shares the orientation and switching flags, and
 * a stop has to leave full screen before the panel is reset.
 */
using System.Globalization;
using Guide.App;
using Guide.Content;
using Platform.Input;
using Platform.Media;
using Platform.Net;
using Platform.Ui;
using Platform.Ui.EventSystems;
using PInput = Platform.Input.Input;

namespace Guide.Media;

/// <summary>
/// Plays one video target at a time on the scene's single video player: a local file, a stream
/// after a reachability probe, or a packaged clip; keeps slider and time labels in step, seeks,
/// and animates the panel between its place and a full-screen view that follows the device.
/// </summary>
public partial class VideoController : Behaviour
{
    public const string LoadingText = "Video wird geladen";
    public const string ErrorText = "Video konnte nicht abgerufen werden.\nStellen Sie sicher, dass eine Internetverbindung besteht.";

    public VideoPlayer? videoPlayer;
    public float switchToFullscreenTime = 1f;
    public float switchOrientationTime = 1f;
    /// <summary>
    /// Rate of the bars' fade: multiplied by the frame time it gives the share of the remaining
    /// alpha difference covered in that frame.
    /// </summary>
    public float showHideVideoNavigationSpeed = 1f;
    public float navigationSliderHideTime = 4f;
    /// <summary>
    /// Seconds counted up since the bars were last called up, not the time left; past
    /// navigationSliderHideTime the bars fade out.
    /// </summary>
    public float currentNavigationSliderHideTime;
    /// <summary>
    /// True from the press on the slider, or a step, until the seek has settled; meanwhile
    /// UpdateNavigationTimer leaves slider and labels alone.
    /// </summary>
    public bool videoSliderSelected;
    /// <summary>
    /// Set by ShowPlaying once a start has succeeded, so a panel that is still loading is not yet
    /// the current one.
    /// </summary>
    public VideoTarget? currentVideoTarget;
    public EventSystem? eventSystem;
    public Canvas? canvas;
    public bool frameIsReady, videoIsPrepared, videoStarting, isSwitchingFullscreen, isFullscreen, isRotating, seekCompleted, isError;
    /// <summary>
    /// The alpha the bars are moving towards, not the one they have now.
    /// </summary>
    public float videoNavigationAlpha;
    /// <summary>
    /// Orientation code, 1 to 4, that the film is drawn in; when currentScreenOrientation differs
    /// from it in full screen, a turn is started.
    /// </summary>
    public int videoOrientation;
    public int currentScreenOrientation;
    /// <summary>Address probed before a stream starts: any always reachable page; deployments without the public web point it at their content host.</summary>
    public string connectivityProbeURL = "https://www.wikipedia.org/";

    /// <summary>
    /// Filled in Awake and emptied in OnDestroy, so callers such as the slider events test it for
    /// null first.
    /// </summary>
    private static readonly RuntimeLocal<VideoController?> runInstance = new();
    public static VideoController? instance { get => runInstance.Value; set => runInstance.Value = value; }

    protected override void Awake()
    {
        instance = this;
        videoPlayer ??= GetComponent<VideoPlayer>() ?? GameObject.AddComponent<VideoPlayer>();
        // The start coroutine waits for FrameReady, so the player has to be told to raise it.
        videoPlayer.SendFrameReadyEvents = true;
    }

    protected override void Start()
    {
        videoOrientation = (int)Screen.Orientation;
        currentScreenOrientation = (int)Screen.Orientation;
        if (videoPlayer == null) return;
        videoPlayer.LoopPointReached += EndReached;
        videoPlayer.ErrorReceived += ErrorReceived;
    }

    protected override void OnDestroy()
    {
        if (videoPlayer != null)
        {
            videoPlayer.LoopPointReached -= EndReached;
            videoPlayer.ErrorReceived -= ErrorReceived;
            // The picture goes at once; libvlc stops on a worker, however long a stream keeps it.
            videoPlayer.Stop();
        }
        // Cleared only while it still points here, so that a controller which has since taken over
        // stays registered.
        if (instance == this) instance = null;
    }

    public bool isVideoStarting() => videoStarting;

    /// <summary>
    /// Three cases: the current film is playing and is paused; another panel was tapped, so the old
    /// one is cleared and the new one started; or the current film is paused and resumes, unless a
    /// start is running.
    /// </summary>
    public void PlayPauseVideo(VideoTarget videoTarget)
    {
        if (videoPlayer == null) return;
        if (videoPlayer.IsPlaying && videoTarget == currentVideoTarget)
        {
            videoPlayer.Pause();
            videoTarget.pauseButton?.SetActive(false);
            videoTarget.playButton?.SetActive(true);
        }
        else if (videoTarget != currentVideoTarget)
        {
            ResetVideoPlayer();
            StartPlayVideo(videoTarget);
        }
        else if (!videoStarting)
        {
            videoPlayer.Play();
            videoTarget.targetImage?.GameObject.SetActive(true);
            videoTarget.pauseButton?.SetActive(true);
            videoTarget.playButton?.SetActive(false);
        }
    }

    public void StartPlayVideo(VideoTarget videoTarget)
    {
        // One start at a time: the flag is set here and cleared where the coroutine ends, so a new
        // way out of the coroutine must clear it too.
        if (videoStarting) return;
        // An error left from an earlier film would end the waits of this start at once and show
        // the error text.
        isError = false;
        videoStarting = true;
        videoTarget.loadingInfo?.SetActive(true);
        SetInfo(videoTarget, LoadingText);
        StartTask(StartPlayVideoCoroutine(videoTarget));
    }

    public void StopVideo()
    {
        // A stop during a start is ignored; the start runs to its end.
        if (videoStarting || currentVideoTarget == null) return;
        videoPlayer?.Stop();
        // In full screen the stage hangs on the screen canvas, outside its panel, so hiding the
        // panel would not hide it; it has to go back first.
        LeaveFullscreenAtOnce();
        currentVideoTarget.Reset();
        currentVideoTarget.GameObject.SetActive(false);
        currentVideoTarget = null;
    }

    /// <summary>
    /// Clears the way for another film. Unlike StopVideo it also acts during a start and leaves the
    /// old panel's object active.
    /// </summary>
    public void ResetVideoPlayer()
    {
        videoPlayer?.Stop();
        // Comes before the null test because it works from fullscreenTarget, not from
        // currentVideoTarget.
        LeaveFullscreenAtOnce();
        if (currentVideoTarget == null) return;
        currentVideoTarget.Reset();
        currentVideoTarget = null;
    }

    private static void SetInfo(VideoTarget target, string text)
    {
        if (target.infoLabel != null) target.infoLabel.Text = text;
    }

    private IEnumerator StartPlayVideoCoroutine(VideoTarget target)
    {
        var player = videoPlayer!;
        if (player.IsPlaying)
        {
            player.Stop();
            ToolsHandler.ReleaseUnusedAssets();
        }
        target.GameObject.SetActive(true);
        bool prepared;
        if (target.videoType == VideoType.VideoClip)
        {
            player.Source = VideoSource.Clip;
            player.Clip = target.videoClip;
            prepared = Prepare(player, target);
        }
        else if (Path.IsPathRooted(target.videoURL))
        {
            // A local file plays only from the data folder or the guide's own assets.
            var file = MediaAddress.LocalFile(target.videoURL, out var why);
            if (file == null)
            {
                RefuseAddress(target, why);
                yield break;
            }
            SetInfo(target, LoadingText);
            yield return new WaitForSeconds(0.5f);
            player.Source = VideoSource.Url;
            player.Url = file;
            prepared = Prepare(player, target);
        }
        else
        {
            // Only http and https reach libvlc as streams; a bad address costs no probe.
            var stream = MediaAddress.Playable(target.videoURL, out var why);
            if (stream == null)
            {
                RefuseAddress(target, why);
                yield break;
            }
            using var probe = WebRequest.Get(connectivityProbeURL);
            probe.Send();
            // Counted down by frame time: a probe without an answer after about five seconds is
            // treated like a failed one.
            float budget = 5f;
            while (!probe.IsDone && budget > 0)
            {
                budget -= Time.DeltaTime;
                yield return WaitForEndOfFrame.Instance;
            }
            if (!probe.IsDone || probe.IsNetworkError || probe.IsHttpError)
            {
                probe.Abort();
                Log.Info("No internet connection to stream video");
                SetInfo(target, ErrorText);
                // Cleared so that the next tap can try again; the panel stays visible with the
                // error text.
                videoStarting = false;
                yield break;
            }
            Log.Info("Video will be streamed");
            SetInfo(target, LoadingText);
            yield return new WaitForSeconds(0.5f);
            player.Source = VideoSource.Url;
            player.Url = stream;
            prepared = Prepare(player, target);
        }

        if (prepared)
        {
            // Running out of time is not an error: after about two seconds Play is called anyway,
            // and only isError leads to the error text.
            float budget = 2f;
            while (!videoIsPrepared && !isError && budget > 0)
            {
                yield return null;
                budget -= Time.DeltaTime;
            }
            // Taken off again after the wait, otherwise each start would add one more handler.
            player.Prepared -= OnPrepared;
            // Cleared before subscribing, so a frame of the previous film cannot end the wait
            // below.
            frameIsReady = false;
            player.FrameReady += OnFrameReady;
            player.Play();
            budget = 2f;
            while (!frameIsReady && !isError && budget > 0)
            {
                yield return null;
                budget -= Time.DeltaTime;
            }
            player.FrameReady -= OnFrameReady;
        }

        // Also reached when Prepare returned false, since it has set isError. The panel does not
        // become the current one, so another tap starts it afresh.
        if (isError)
        {
            player.Stop();
            SetInfo(target, ErrorText);
        }
        else ShowPlaying(target, player);
        videoStarting = false;
    }

    /// <summary>The address is not handed to libvlc: the panel shows the error text and the start is over, no flag left set.</summary>
    private void RefuseAddress(VideoTarget target, string why)
    {
        Log.Warning("Video address refused (" + why + "): " + MediaAddress.ForLog(target.videoURL));
        SetInfo(target, ErrorText);
        videoIsPrepared = frameIsReady = isError = false;
        videoStarting = false;
    }

    /// <summary>Asks the player to prepare; false (with the error set) when libvlc cannot be used at all.</summary>
    private bool Prepare(VideoPlayer player, VideoTarget target)
    {
        // Reset before the handler is added and Prepare is called, so even an immediate Prepared
        // event is kept.
        videoIsPrepared = false;
        player.Prepared += OnPrepared;
        try
        {
            player.Prepare();
            return true;
        }
        catch (MediaUnavailableException e)
        {
            player.Prepared -= OnPrepared;
            Log.Error(e.Message);
            isError = true;
            return false;
        }
    }

    private void ShowPlaying(VideoTarget target, VideoPlayer player)
    {
        target.loadingInfo?.SetActive(false);
        target.targetImage?.GameObject.SetActive(true);
        target.videoNavigationHeader?.SetActive(true);
        target.videoNavigationFooter?.SetActive(true);
        target.pauseButton?.SetActive(true);
        target.playButton?.SetActive(false);
        target.videoContainerIsActive = true;
        // From here on Update drives this panel, and a tap on it pauses or resumes instead of
        // starting.
        currentVideoTarget = target;
        if (target.targetImage != null) target.targetImage.Texture = player.Texture;
        var texture = player.Texture;
        // The size may still be zero when the wait for a frame ran out; the fitter then keeps its
        // ratio. A film of 1920 by 1080 gives about 1.78.
        if (target.videoRatioFitter != null && texture.Width > 0 && texture.Height > 0)
            target.videoRatioFitter.AspectRatio = texture.Width / (float)texture.Height;
        currentNavigationSliderHideTime = 0;
        videoNavigationAlpha = 1;
    }

    private void OnPrepared(VideoPlayer source) => videoIsPrepared = true;

    private void OnFrameReady(VideoPlayer source, long frame) => frameIsReady = true;

    private void OnSeekCompleted(VideoPlayer source) => seekCompleted = true;

    private void ErrorReceived(VideoPlayer source, string message)
    {
        isError = true;
        Log.Error(message);
    }

    private void EndReached(VideoPlayer source) => InfoController.Instance?.DeactivateInfoPoints();

    protected override void Update()
    {
        var target = currentVideoTarget;
        if (target == null || !target.GameObject.ActiveInHierarchy) return;
        UpdateOrientation(target);
        UpdateNavigationTimer(target);
        UpdateNavigationVisibility(target);
    }

    private void UpdateNavigationTimer(VideoTarget target)
    {
        if (videoPlayer == null || !videoPlayer.IsPlaying || videoSliderSelected) return;
        float total = GetTotalTimeOfVideo();
        // Zero means the length is unknown; dividing by it would give the slider no usable value.
        if (total == 0) return;
        float t = (float)videoPlayer.Time;
        target.timerSlider?.SetValueWithoutNotify(t / total);
        // At 65.4 s of a 200 s film the slider stands at 0.327 and the labels read "1:05" and
        // "-2:14"; both drop the fraction, so together they can be a second short.
        if (target.currentTimeLabel != null) target.currentTimeLabel.Text = GetMinutes(t) + ":" + GetSeconds(t);
        if (target.leftTimeLabel != null) target.leftTimeLabel.Text = "-" + GetMinutes(total - t) + ":" + GetSeconds(total - t);
    }

    private void UpdateNavigationVisibility(VideoTarget target)
    {
        // Only the frame in which the first finger touches down on the film's backdrop counts, so
        // a finger held there does not keep the bars up.
        if (PInput.TouchCount > 0 && PInput.GetTouch(0).Phase == TouchPhase.Began && IsPointerOverObject(target.videoContainerBackground, true))
        {
            currentNavigationSliderHideTime = 0;
            videoNavigationAlpha = 1;
        }
        if (currentNavigationSliderHideTime > navigationSliderHideTime)
        {
            // The goal stays 0 until a touch or a newly shown film sets it to 1, although the
            // count starts over.
            videoNavigationAlpha = 0;
            currentNavigationSliderHideTime = 0;
        }
        else currentNavigationSliderHideTime += Time.DeltaTime;
        foreach (var bar in new[] { target.videoNavigationHeader, target.videoNavigationFooter })
        {
            // Each frame covers a share of the remaining distance: at speed 1 and 0.02 s per
            // frame, alpha goes from 1 to 0.98, then to about 0.96. The clamp keeps a long frame
            // from overshooting.
            if (bar?.GetComponent<CanvasGroup>() is CanvasGroup group)
                group.Alpha = float.Lerp(group.Alpha, videoNavigationAlpha, Math.Clamp(Time.DeltaTime * showHideVideoNavigationSpeed, 0, 1));
        }
    }

    public void SetVideoTimeBySlider(VideoTarget videoTarget)
    {
        if (videoPlayer == null) return;
        float v = videoTarget.timerSlider?.Value ?? 0;
        float total = GetTotalTimeOfVideo();
        if (total != 0 && videoPlayer.CanSetTime)
        {
            // Cleared before the time is set, so a completion reported at once is not lost.
            seekCompleted = false;
            // Removing first keeps a single subscription when a new seek cuts off the wait that
            // would have removed it.
            videoPlayer.SeekCompleted -= OnSeekCompleted;
            videoPlayer.SeekCompleted += OnSeekCompleted;
            // The slider holds a share from 0 to 1: 0.25 of a 200 s film seeks to 50 s.
            videoPlayer.Time = total * v;
        }
        if (videoPlayer.IsPlaying)
        {
            videoTarget.playButton?.SetActive(false);
            videoTarget.pauseButton?.SetActive(true);
        }
        // An earlier wait left running would release the slider in the middle of this seek.
        StopTask(nameof(WaitForSeekCompletedCoroutine));
        StartTask(nameof(WaitForSeekCompletedCoroutine));
    }

    private IEnumerator WaitForSeekCompletedCoroutine()
    {
        // The limit frees the slider after about two seconds even when no completion is reported.
        float budget = 2f;
        while (!seekCompleted && budget > 0)
        {
            yield return null;
            budget -= Time.DeltaTime;
        }
        yield return WaitForEndOfFrame.Instance;
        videoSliderSelected = false;
        if (videoPlayer != null) videoPlayer.SeekCompleted -= OnSeekCompleted;
    }

    public void StepForward(VideoTarget videoTarget) => Step(videoTarget, 15);

    public void StepBack(VideoTarget videoTarget) => Step(videoTarget, -15);

    private void Step(VideoTarget videoTarget, float seconds)
    {
        // Set as a press on the slider would set it, so that playback does not overwrite the new
        // position; the wait after the seek clears it.
        videoSliderSelected = true;
        // In a 200 s film 15 s are 0.075 of the slider; from 0.95 the step would reach 1.025 and
        // is held at 1.
        if (videoTarget.timerSlider is { } slider)
            slider.SetValueWithoutNotify(Math.Clamp(slider.Value + seconds / GetTotalTimeOfVideo(), 0, 1));
        SetVideoTimeBySlider(videoTarget);
    }

    /// <summary>
    /// Blocks input while the panel animates. A call while input is already off is ignored, so it
    /// does not lengthen the running pause.
    /// </summary>
    public void DisableEventSystemForSeconds(float seconds)
    {
        if (eventSystem == null || !eventSystem.Enabled) return;
        eventSystem.Enabled = false;
        StartTask(EnableEventSystemAfter(seconds));
    }

    private IEnumerator EnableEventSystemAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (eventSystem != null) eventSystem.Enabled = true;
    }

    public bool IsPointerOverObject(GameObject? obj, bool onFound) => ToolsHandler.Instance?.IsPointerOverObject(obj, onFound) ?? false;

    /// <summary>
    /// Length in seconds from the frame count, for example 3000 frames at 25 per second give 120; 0
    /// when there is no player or no frame rate yet, which the time row and the seek test for.
    /// </summary>
    internal float GetTotalTimeOfVideo()
    {
        if (videoPlayer == null || videoPlayer.FrameRate <= 0) return 0;
        return (float)videoPlayer.FrameCount / (float)videoPlayer.FrameRate;
    }

    /// <summary>The minutes of a time text; from an hour on the whole hours come first ("1:02"), so the text reads h:mm:ss.</summary>
    internal static string GetMinutes(float time)
    {
        var span = Span(time);
        // TotalHours rather than Hours, so 25 hours stay 25 instead of wrapping to 1. For 3725 s
        // this gives "1:02", and GetSeconds adds "05".
        int hours = (int)span.TotalHours, minutes = span.Minutes;
        if (hours > 0) return hours.ToString(CultureInfo.CurrentCulture) + ":" + minutes.ToString("00", CultureInfo.CurrentCulture);
        return minutes.ToString(minutes < 10 ? "0" : "00", CultureInfo.CurrentCulture);
    }

    internal static string GetSeconds(float time) => Span(time).Seconds.ToString("00", CultureInfo.CurrentCulture);

    /// <summary>
    /// Negative times, as when playback runs past the computed length, count as 0. Rounding to
    /// whole milliseconds keeps float noise from costing a second: 64.99999 becomes 65 s.
    /// </summary>
    private static TimeSpan Span(float time) => TimeSpan.FromMilliseconds(Math.Round(Math.Max(0, (double)time) * 1000));
}
