/*
 * Loads a target's clip in a coroutine, then lets each frame's update move its labels and slider
 * and close its info point at the end. PlayAudio raises isLoadingAudio and the coroutine lowers it
 * when it finishes; in between, PlayAudio and StopAudio do nothing. The coroutine sets
 * currentAudioTarget only once a clip has started, and pausing, stopping and the update all act on
 * that target. The update takes a player that is neither playing nor marked paused as finished, so
 * code that pauses the player must also set the paused flag.
 */
using Guide.App;
using Guide.Content;
using Platform.Media;
using Platform.Net;

namespace Guide.Media;

/// <summary>Plays the audio guide of one audio target at a time from the data folder, with time labels and a seek slider.</summary>
public class AudioController : Behaviour
{
    public const string ErrorText = "Der Audioguide kann nicht abgespielt werden.";

    public AudioPlayer? audioSource;
    /// <summary>
    /// While true, the update leaves the slider and both time labels alone, so playback does not
    /// pull the slider away; SetAudioTimeBySlider clears it.
    /// </summary>
    public bool audioSliderSelected;
    public AudioTarget? currentAudioTarget;
    public bool isLoadingAudio;
    /// <summary>The visitor paused the clip that plays now; every load and stop clears it, so a later clip that stops short of its end still closes its info point.</summary>
    public bool paused;

    private static readonly RuntimeLocal<AudioController?> runInstance = new();
    public static AudioController? instance { get => runInstance.Value; set => runInstance.Value = value; }

    protected override void Awake()
    {
        instance = this;
        // An assigned player comes first, then one on the same object, then a new one;
        // PlayAudioCoroutine relies on this never ending in null.
        audioSource ??= GetComponent<AudioPlayer>() ?? GameObject.AddComponent<AudioPlayer>();
    }

    protected override void OnDestroy()
    {
        audioSource?.Stop();
        // A controller that has since registered itself as the instance stays registered.
        if (instance == this) instance = null;
    }

    public void PlayAudio(AudioTarget audioTarget)
    {
        // A request made during a load is dropped, not queued.
        if (isLoadingAudio) return;
        isLoadingAudio = true;
        StartTask(PlayAudioCoroutine(audioTarget));
    }

    public void PlayPauseAudio()
    {
        if (currentAudioTarget == null || audioSource == null) return;
        if (audioSource.IsPlaying)
        {
            paused = true;
            audioSource.Pause();
            currentAudioTarget.playButton?.SetActive(true);
            currentAudioTarget.pauseButton?.SetActive(false);
        }
        else
        {
            paused = false;
            audioSource.UnPause();
            currentAudioTarget.playButton?.SetActive(false);
            currentAudioTarget.pauseButton?.SetActive(true);
        }
    }

    public void StopAudio()
    {
        if (isLoadingAudio || currentAudioTarget == null) return;
        paused = false;
        audioSource?.Stop();
        currentAudioTarget.Reset();
        currentAudioTarget = null;
    }

    /// <summary>
    /// Unlike StopAudio, this silences the player during a load and without a current target too; a
    /// target hidden in the hierarchy stays current and is not reset.
    /// </summary>
    public void ResetAudioPlayer()
    {
        paused = false;
        audioSource?.Stop();
        if (currentAudioTarget == null || !currentAudioTarget.GameObject.ActiveInHierarchy) return;
        currentAudioTarget.Reset();
        currentAudioTarget = null;
    }

    public bool isAudioStarting() => isLoadingAudio;

    public void SetAudioTimeBySlider(AudioTarget audioTarget)
    {
        // The slider holds a fraction of the clip: 0.25 on a 120-second clip seeks to second 30.
        if (audioSource?.Clip != null) audioSource.Time = (audioTarget.timerSlider?.Value ?? 0) * audioSource.Clip.Length;
        audioSliderSelected = false;
    }

    private IEnumerator PlayAudioCoroutine(AudioTarget target)
    {
        var player = audioSource!;
        target.errorInfo?.SetActive(false);
        paused = false;
        player.Stop();
        ToolsHandler.ReleaseUnusedAssets();
        // The name is checked as the file address would read it, percent escapes decoded.
        var path = Storage.DataPath + "/" + Uri.UnescapeDataString(target.fileName);
        var file = MediaAddress.LocalFile(path, out var why);
        // A merely missing file is not refused here: its request goes ahead and ends in the common
        // error branch below.
        if (file == null && why != MediaAddress.Missing)
        {
            Log.Warning("Audio file refused (" + why + "): " + MediaAddress.ForLog(target.fileName));
            ShowError(target);
            yield return WaitForEndOfFrame.Instance;
            // Each way out must clear the flag, or every later PlayAudio would return at once.
            isLoadingAudio = false;
            yield break;
        }
        // Uri needs an absolute path, hence GetFullPath when no checked file came back.
        using var request = WebRequest.Get(new Uri(file ?? Path.GetFullPath(path)).AbsoluteUri);
        request.Send();
        while (!request.IsDone) yield return WaitForEndOfFrame.Instance;
        string? error = request.Error;
        AudioClip? clip = null;
        if (error == null)
        {
            try
            {
                clip = AudioClip.FromBytes(request.Data, target.fileName);
                // Gives the log a reason, as a null clip comes without an exception.
                if (clip == null) error = target.fileName + " holds no sound libvlc can decode";
            }
            catch (MediaUnavailableException e) { error = e.Message; }
        }
        if (clip != null)
        {
            // The old clip is disposed only after the player has let go of it.
            var old = player.Clip;
            player.Clip = clip;
            old?.Dispose();
            player.Time = 0;
            player.Play();
            target.GameObject.SetActive(true);
            // Playing: its pause button shows, also after a failed load had hidden both.
            target.pauseButton?.SetActive(true);
            target.playButton?.SetActive(false);
            currentAudioTarget = target;
        }
        else
        {
            Log.Info("Error loading audio: " + error);
            ShowError(target);
        }
        yield return WaitForEndOfFrame.Instance;
        isLoadingAudio = false;
    }

    /// <summary>The panel says that its guide cannot be played, with no buttons that would do nothing.</summary>
    private static void ShowError(AudioTarget target)
    {
        target.GameObject.SetActive(true);
        if (target.infoLabel != null) target.infoLabel.Text = ErrorText;
        target.errorInfo?.SetActive(true);
        target.playButton?.SetActive(false);
        target.pauseButton?.SetActive(false);
    }

    protected override void Update()
    {
        var target = currentAudioTarget;
        if (target == null || !target.GameObject.ActiveInHierarchy || audioSource == null) return;
        if (audioSource.IsPlaying)
        {
            float length = (float)(audioSource.Clip?.Length ?? 0);
            float t = (float)audioSource.Time;
            // The length is 0 without a clip, and dividing by it would give no usable slider
            // value.
            if (length != 0 && !audioSliderSelected)
            {
                target.timerSlider?.SetValueWithoutNotify(t / length);
                if (target.currentTimeLabel != null) target.currentTimeLabel.Text = VideoController.GetMinutes(t) + ":" + VideoController.GetSeconds(t);
                if (target.leftTimeLabel != null) target.leftTimeLabel.Text = "-" + VideoController.GetMinutes(length - t) + ":" + VideoController.GetSeconds(length - t);
            }
            // The small margin catches the end between two frames: a 200-second clip closes from
            // 199.8 on.
            if (t >= 0.999f * length) InfoController.Instance?.DeactivateInfoPoints();
        }
        else if (!paused)
        {
            StopAudio();
            InfoController.Instance?.DeactivateInfoPoints();
        }
    }
}
