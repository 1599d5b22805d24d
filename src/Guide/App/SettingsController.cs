using Guide.Ar;
using Guide.Content;
using Guide.Models;
using Guide.Transfer;
using Platform.Ui;
using Platform.Ui.Controls;

namespace Guide.App;

/// <summary>
/// The password-protected settings of the world-map scene (the admin mode): a hidden five-tap
/// gesture opens the password panel, the right password opens the settings panel, makes the
/// models editable and shows the planes, and the update control fetches the whole content again.
/// </summary>
public partial class SettingsController : Behaviour
{
    public GameObject? menuCanvas;
    public GameObject? settingsCanvas;
    public GameObject? passwordMenu;
    /// <summary>The settings panel; the admin mode is on while it is shown.</summary>
    public GameObject? settingsMenu;
    public GameObject? wrongPasswordInfo;
    public InputField? passwordInputField;
    /// <summary>The side menu's toggle for all info buttons; its value change runs <see cref="SwitchInfoButtonsOnOff"/>.</summary>
    public Toggle? switchButtonsToggle;
    public GameObject? updateCanvas;
    public Label? updateInfoLabel;
    public int tapCount = 0;
    /// <summary>Longest pause between two taps of the gesture, in seconds.</summary>
    public float tapDelay = 0.5f;
    public float tapCurrentTime = 0f;
    public bool isUpdating = false;
    public bool settingsInitialzed = false;
    /// <summary>
    /// The settings password; a deployment setting (settings file or GUIDE_OPTIONS_PASSWORD).
    /// Per component rather than class-wide, so the deployment applies it to each scene's copy.
    /// </summary>
    public string optionsPassword = ShippedOptionsPassword;

    /// <summary>The shipped settings password, which a deployment replaces.</summary>
    public const string ShippedOptionsPassword = "pelvaron";

    private static readonly RuntimeLocal<SettingsController?> runInstance = new();
    public static SettingsController? instance { get => runInstance.Value; set => runInstance.Value = value; }

    public static readonly Color SuccessColor = Color.FromBytes(0, 180, 0, 255);
    public static readonly Color FailureColor = Color.FromBytes(255, 0, 0, 255);

    protected override void Awake()
    {
        instance = this;
        Show(settingsCanvas, false);
        Show(settingsMenu, false);
        Show(passwordMenu, false);
        Show(menuCanvas, true);
    }

    protected override void Update()
    {
        if (tapCount <= 0) return;
        tapCurrentTime += Time.DeltaTime;
        if (tapCurrentTime > tapDelay) tapCount = 0;
    }

    /// <summary>One tap of the hidden gesture; the fifth quick one opens the password panel.</summary>
    public void OpenOptions()
    {
        tapCurrentTime = 0f;
        tapCount++;
        if (tapCount < 5) return;
        Show(settingsCanvas, true);
        Show(menuCanvas, false);
        Show(passwordMenu, true);
        Show(settingsMenu, false);
        tapCount = 0;
    }

    /// <summary>Checks the typed password; the typed text is never written anywhere.</summary>
    public void CommitPassword()
    {
        var typed = passwordInputField?.Text ?? "";
        if (!string.Equals(typed, optionsPassword, StringComparison.Ordinal))
        {
            StopTask(nameof(ShowWrongPasswordInfo));
            StartTask(nameof(ShowWrongPasswordInfo));
            return;
        }
        if (passwordInputField != null) passwordInputField.Text = "";
        Show(passwordMenu, false);
        Show(settingsMenu, true);
        MenuController.instance?.OpenSideMenu();
        ARKitController.instance?.ToggleShowPlanes();
        var objects = ObjectController.instance;
        if (!settingsInitialzed)
        {
            objects?.InitModelSettings();
            settingsInitialzed = true;
        }
        objects?.EnableObjects();
    }

    private IEnumerator ShowWrongPasswordInfo()
    {
        Show(wrongPasswordInfo, true);
        yield return new WaitForSeconds(3f);
        Show(wrongPasswordInfo, false);
    }

    /// <summary>
    /// Value change of <see cref="switchButtonsToggle"/>: on shows all three info buttons of every
    /// model, off shows exactly those the catalogue supports.
    /// </summary>
    public void SwitchInfoButtonsOnOff()
    {
        var save = SaveLoadController.instance;
        if (save == null) return;
        if (switchButtonsToggle?.IsOn ?? false) save.ActivateAllInfoPoints();
        else save.ActivateAvailableInfoPoints();
    }

    /// <summary>Fetches catalogue with media, world map and placement document again; one update at a time.</summary>
    public void UpdateContent()
    {
        if (isUpdating) return;
        isUpdating = true;
        StartTask(nameof(UpdateContentCoroutine));
    }

    private IEnumerator UpdateContentCoroutine()
    {
        Show(updateCanvas, true);
        var download = DownloadController.instance;
        if (download != null)
        {
            yield return download.StartTask(download.LoadApiJsonCoroutine(ok => Report(ok,
                "Drupal Daten erfolgreich geladen.", "Fehler beim Laden der Drupal Daten.",
                "Success downloading drupal information", "Failed to download drupal information")));
            yield return new WaitForSeconds(2f);
            yield return download.StartTask(download.LoadWorldMapCoroutine(ok =>
            {
                if (ok) ARKitController.instance?.roomFrames.WorldMapDownloaded();
                Report(ok, "Raumdaten erfolgreich geladen.", "Fehler beim Laden der Raumdaten.",
                    "Success downloading world map", "Failed to download world map");
            }));
            yield return new WaitForSeconds(2f);
            yield return download.StartTask(download.LoadModelInformationCoroutine(ok =>
            {
                if (ok) ARKitController.instance?.roomFrames.PlacementDownloaded();
                Report(ok, "Objektdaten erfolgreich geladen.", "Fehler beim Laden der Objekt Daten.",
                    "Success downloading model information", "Failed to download model information");
            }));
            yield return new WaitForSeconds(2f);
        }
        else Log.Warning("No DownloadController in the scene; the content was not updated");
        if (updateInfoLabel != null) updateInfoLabel.Text = "";
        Show(updateCanvas, false);
        isUpdating = false;
    }

    private void Report(bool success, string successText, string failureText, string successLine, string failureLine)
    {
        if (updateInfoLabel != null)
        {
            updateInfoLabel.Text = success ? successText : failureText;
            updateInfoLabel.Color = success ? SuccessColor : FailureColor;
        }
        Log.Info(success ? successLine : failureLine);
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go != null) go.SetActive(shown);
    }
}
