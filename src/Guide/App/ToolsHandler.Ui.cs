using Guide.Ui;
using Platform.Animations;
using Platform.Ui;
using Platform.Ui.EventSystems;
using PInput = Platform.Input.Input;

namespace Guide.App;

public partial class ToolsHandler
{
    /// <summary>A fade started through fadeInCanvasGroup or fadeOutCanvasGroup runs.</summary>
    public bool isFading;

    /// <summary>
    /// Whether the first touch lies on obj with nothing foreign drawn above it; with onFound,
    /// as soon as obj is among the UI hits under the touch.
    /// </summary>
    public bool IsPointerOverObject(GameObject? obj, bool onFound)
    {
        if (obj == null || PInput.TouchCount == 0) return false;
        var touch = PInput.GetTouch(0);
        var events = EventSystem.Current;
        if (events == null || !events.IsPointerOverGameObject(touch.FingerId)) return false;
        var hits = events.RaycastAll(touch.Position);
        if (hits.Count == 0) return false;
        int d = 0, objDepth = 0;
        bool found = false;
        foreach (var hit in hits)
        {
            bool isObj = ReferenceEquals(hit.GameObject, obj);
            if (onFound && isObj) return true;
            if (hit.Depth > d && !isObj && !hit.GameObject.Transform.IsChildOf(obj.Transform)) d = hit.Depth;
            if (isObj)
            {
                found = true;
                objDepth = hit.Depth;
            }
        }
        return found && objDepth >= d;
    }

    public void fadeInCanvasGroup(CanvasGroup canvasGroup)
    {
        if (isFading) return;
        isFading = true;
        StartTask(fadeInCanvasGroupCoroutine(canvasGroup));
    }

    public void fadeOutCanvasGroup(CanvasGroup canvasGroup)
    {
        if (isFading) return;
        isFading = true;
        StartTask(fadeOutCanvasGroupCoroutine(canvasGroup));
    }

    public IEnumerator fadeInCanvasGroupCoroutine(CanvasGroup fadeCanvasGroup)
    {
        fadeCanvasGroup.GameObject.SetActive(true);
        fadeCanvasGroup.Alpha = 0f;
        while (fadeCanvasGroup.Alpha < 1f)
        {
            fadeCanvasGroup.Alpha += fadingSpeed * Time.DeltaTime;
            yield return null;
        }
        fadeCanvasGroup.Alpha = 1f;
        isFading = false;
    }

    public IEnumerator fadeOutCanvasGroupCoroutine(CanvasGroup fadeCanvasGroup)
    {
        while (fadeCanvasGroup.Alpha > 0f)
        {
            fadeCanvasGroup.Alpha -= fadingSpeed * Time.DeltaTime;
            yield return null;
        }
        fadeCanvasGroup.Alpha = 0f;
        fadeCanvasGroup.GameObject.SetActive(false);
        isFading = false;
    }

    public GameObject generateButtonAndAddToParent(GameObject button, GameObject parent)
        => addButtonToParent(EngineObject.Instantiate(button), parent);

    /// <summary>Makes b a child of parent keeping its world placement, then flattens it onto the parent.</summary>
    public GameObject addButtonToParent(GameObject b, GameObject parent)
    {
        b.Transform.SetParent(parent.Transform, true);
        b.Transform.LocalScale = Vector3.One;
        var p = b.Transform.LocalPosition;
        b.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        b.Transform.LocalEulerAngles = Vector3.Zero;
        return b;
    }

    /// <summary>Opens a web address outside the app; only http and https addresses are opened.</summary>
    public void openURL(string url) => ExternalOpener.Open(url);

    /// <summary>Opens the in-app browser on the address, with the back button "ZURÜCK" and pinch-and-zoom.</summary>
    public void OpenWebView(string url) => WebViewPanel.Open(url, WebViewPanel.BackCaption, zoomEnabled: true);

    public bool animationIsActive(Animator animator, string animationName)
        => animator.GetCurrentAnimatorStateInfo(0).IsName(animationName);

    public float getAnimationDuration(Animator animator) => animator.GetCurrentAnimatorStateInfo(0).Length;

    /// <summary>Seconds played of the first clip of the first layer (past its length on loops); −1 without a clip.</summary>
    public float getAnimationPlaybackTime(Animator animator)
    {
        var clips = animator.GetCurrentAnimatorClipInfo(0);
        if (clips.Count == 0) return -1f;
        return clips[0].Length * animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
    }

    /// <summary>Seconds within the current loop of the first clip of the first layer; −1 without a clip.</summary>
    public float getAnimationTime(Animator animator)
    {
        var clips = animator.GetCurrentAnimatorClipInfo(0);
        if (clips.Count == 0) return -1f;
        float length = clips[0].Length;
        float played = length * animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        return length > 0 ? played % length : 0f;
    }

    /// <summary>Plays the file full screen in the device's own movie player, on black.</summary>
    public void PlayVideoWithNativePlayer(string videoPath) => MoviePlayerPanel.Play(videoPath);
}
