using Platform.Animations;

namespace Guide.App;

/// <summary>Opens and closes the side menu of the settings.</summary>
public partial class MenuController : Behaviour
{
    /// <summary>Has the states "Open" and "Close".</summary>
    public Animator? sideMenuAnimator;
    /// <summary>Points the way the menu will move.</summary>
    public GameObject? sideMenuArrow;
    public bool closed = true;

    private static readonly RuntimeLocal<MenuController?> runInstance = new();
    public static MenuController? instance { get => runInstance.Value; set => runInstance.Value = value; }

    protected override void Awake()
    {
        instance = this;
        // Shown closed from the start, without playing the animation.
        sideMenuAnimator?.Play("Close", 0, 1f);
        SetArrow(180f);
    }

    public void OpenSideMenu()
    {
        if (!closed) return;
        sideMenuAnimator?.Play("Open");
        SetArrow(0f);
        closed = false;
    }

    public void CloseSideMenu()
    {
        if (closed) return;
        sideMenuAnimator?.Play("Close");
        SetArrow(180f);
        closed = true;
    }

    public void OpenCloseSideMenu()
    {
        if (closed) OpenSideMenu();
        else CloseSideMenu();
    }

    private void SetArrow(float degrees)
    {
        if (sideMenuArrow != null) sideMenuArrow.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
    }
}
