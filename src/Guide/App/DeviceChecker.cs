/*
 * Decides at startup whether the controls for markerless tracking are visible, and handles
 * installing the AR services when they are missing or outdated. Awake hides the controls and
 * starts the availability check, which then shows them, offers an installation or leaves them
 * hidden. OpenARCoreInPlayStore starts the installation task, which reports through the message
 * box and shows the controls on success. Both waiting steps are coroutines, started by method
 * name.
 */
using Guide.Ar;
using Platform.Ar.Kit;
using Platform.Ar;
using Platform.Ui;

namespace Guide.App;

/// <summary>
/// Asks the AR services whether markerless tracking can run, shows or hides the controls of that
/// option accordingly, and offers to install or update the services, reporting the outcome.
/// </summary>
public class DeviceChecker : Behaviour
{
    /// <summary>
    /// This and the other label and object references may be left unset; each use checks for null
    /// and skips that part.
    /// </summary>
    public Label? infoLabelInstallARCore;
    public GameObject? installARCoreInfoBox;
    public Label? messageInfoLabel;
    public GameObject? messageInfoBox;
    public GameObject? commitMessageButton;
    public List<GameObject> arKitObjects = new();

    public const string NotInstalled = "Ihr Android-Gerät unterstützt markerloses Tracking. Sie müssen ARCore aus dem Play Store installieren, um diese Funktion nutzen zu können";
    public const string TooOld = "Ihr Android-Gerät unterstützt markerloses Tracking. Sie müssen ARCore aktualisieren, um diese Funktion nutzen zu können";
    public const string Loading = "Lädt...";
    public const string NotInitialised = "ARCore konnte nicht initialisiert werden.";
    public const string Requested = "Installation angefordert...";
    public const string Installed = "Erfolgreich installiert!";
    public const string InstallError = "Es ist ein Fehler bei der Installation aufgetreten. Versuchen Sie es zu einem späterem Zeitpunkt erneut.";
    public const string Declined = "Installation abgebrochen!";

    protected override void Awake()
    {
        // Hiding comes before asking, so the option is not offered while the answer is still
        // pending.
        DisableMarkerlessAROption();
        StartTask(nameof(CheckCompatibilityCoroutine));
    }

    public IEnumerator CheckCompatibilityCoroutine()
    {
        var check = ArServices.CheckAvailability();
        yield return check;
        switch (check.Result)
        {
            // Both offers leave the controls as Awake set them, hidden until an installation
            // succeeds.
            case ArAvailability.SupportedNotInstalled: ShowInstallOffer(NotInstalled); break;
            case ArAvailability.SupportedApkTooOld: ShowInstallOffer(TooOld); break;
            case ArAvailability.SupportedInstalled: EnableMarklessAROption(); break;
            default: DisableMarkerlessAROption(); break;
        }
    }

    private void ShowInstallOffer(string text)
    {
        if (infoLabelInstallARCore != null) infoLabelInstallARCore.Text = text;
        installARCoreInfoBox?.SetActive(true);
    }

    public void OpenARCoreInPlayStore()
    {
        // Stopping a run still in progress makes a repeated call restart the request, instead of
        // letting two runs write to the same message box.
        StopTask(nameof(RequestApkInstallationCoroutine));
        StartTask(nameof(RequestApkInstallationCoroutine));
        installARCoreInfoBox?.SetActive(false);
    }

    public IEnumerator RequestApkInstallationCoroutine()
    {
        ShowInfoBoxWithMessageCoroutine(Loading);
        // Hidden while the request is pending, and shown again once there is a result.
        commitMessageButton?.SetActive(false);
        yield return new WaitForSeconds(1f);
        var request = ArServices.RequestInstall();
        yield return request;
        commitMessageButton?.SetActive(true);
        var message = InstallMessage(request.Result);
        if (message != null) ShowInfoBoxWithMessageCoroutine(message);
        // Only Success reveals the controls. After Requested they stay as they are, because this
        // task does not repeat the availability check.
        if (request.Result == ArInstallResult.Success) EnableMarklessAROption();
    }

    /// <summary>The text an installation result shows; null for a result the box does not answer.</summary>
    public static string? InstallMessage(ArInstallResult result) => result switch
    {
        ArInstallResult.NotInitialized => NotInitialised,
        ArInstallResult.Requested => Requested,
        ArInstallResult.Success => Installed,
        ArInstallResult.Error or ArInstallResult.ErrorDeviceNotCompatible or ArInstallResult.ErrorAndroidVersionNotSupported => InstallError,
        ArInstallResult.ErrorUserDeclined => Declined,
        _ => null,
    };

    /// <summary>Shows the message box with the text (at once, whatever the name says).</summary>
    public void ShowInfoBoxWithMessageCoroutine(string message)
    {
        messageInfoBox?.SetActive(true);
        if (messageInfoLabel != null) messageInfoLabel.Text = message;
    }

    public void EnableMarklessAROption()
    {
        // Null entries in the list are skipped, and an empty list changes nothing.
        foreach (var go in arKitObjects) go?.SetActive(true);
    }

    public void DisableMarkerlessAROption()
    {
        foreach (var go in arKitObjects) go?.SetActive(false);
    }

    /// <summary>Starts the kit's delayed initialisation.</summary>
    public void InitVuforia() => TrackingKit.Current.Initialize();

    /// <summary>
    /// Judges by platform alone, without asking the AR services: false on Android, true on any
    /// other platform.
    /// </summary>
    public bool ARKitAvailable() => DeviceProfile.Current.Platform != DevicePlatform.Android;
}
