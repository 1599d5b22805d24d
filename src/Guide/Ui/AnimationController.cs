/*
 * Remembers the panel animation last started and the info object last requested, so that one
 * closing call can play "Close" on the first and hide the second.
 */
using Platform.Animations;

namespace Guide.Ui;

/// <summary>Plays the opening and closing animation of an info panel and shows an info object after a delay.</summary>
public class AnimationController : Behaviour
{
    public Animation? currentAnimation;
    public GameObject? currentInfoObject;

    private static readonly RuntimeLocal<AnimationController?> runInstance = new();
    public static AnimationController? instance { get => runInstance.Value; set => runInstance.Value = value; }

    protected override void Awake() => instance = this;

    public void PlayStartAnimation(Animation anim)
    {
        currentAnimation = anim;
        anim.Play("Open");
    }

    public void PlayEndAnimation()
    {
        if (currentAnimation != null)
        {
            currentAnimation.Play("Close");
            currentAnimation = null;
        }
        if (currentInfoObject != null)
        {
            currentInfoObject.SetActive(false);
            // Clearing the field also disarms a pending delayed activation: its task finds null
            // after the wait and shows nothing.
            currentInfoObject = null;
        }
    }

    public void DelayedActivation(GameObject obj)
    {
        currentInfoObject = obj;
        // The task reads the field only after its wait, so an earlier one left running would show
        // the new object before its full 1.2 seconds.
        StopTask(nameof(DelayedActivationCoroutine));
        StartTask(nameof(DelayedActivationCoroutine));
    }

    private IEnumerator DelayedActivationCoroutine()
    {
        yield return new WaitForSeconds(1.2f);
        if (currentInfoObject != null) currentInfoObject.SetActive(true);
    }
}
