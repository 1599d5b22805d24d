namespace Guide;

/// <summary>The password-protected settings of the world-map scene (the admin mode).</summary>
public partial class SettingsController : Behaviour
{
    /// <summary>The settings panel; the admin mode is on while it is shown.</summary>
    public GameObject? settingsMenu;

    public static SettingsController? instance;

    protected override void Awake() => instance = this;
}
