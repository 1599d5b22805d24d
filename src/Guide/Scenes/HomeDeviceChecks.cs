using Guide.App;
using Guide.Ui;
using Platform.Ar.Kit;
using Platform.Ar;

namespace Guide.Scenes;

/// <summary>The home scene's device checks: the install offer and message boxes of the AR services, and what the device can run.</summary>
internal static class HomeDeviceChecks
{
    public const string InstallCaption = "Installieren";
    public const string LaterCaption = "Später";
    public const string ConfirmCaption = "OK";
    public const string NoGroundPlane = "Dieses Gerät kann den Boden nicht erkennen. Bitte nutzen Sie die Bildmarker.";

    /// <summary>The checks on an object of their own, with their boxes over the canvas; the markerless control starts hidden.</summary>
    public static DeviceChecker Build(Transform canvas, GameObject markerlessControl)
    {
        var go = new GameObject("DeviceChecks");
        // Inactive until the boxes are wired, so the check on creation sees them.
        go.SetActive(false);
        var checker = go.AddComponent<DeviceChecker>();
        go.AddComponent<PositionalTrackingChecker>();
        checker.arKitObjects.Add(markerlessControl);

        var offer = Prompt.Create(canvas, "InstallARCoreInfoBox");
        offer.Button("InstallButton", InstallCaption, checker.OpenARCoreInPlayStore);
        offer.ClosingButton("LaterButton", LaterCaption, primary: false);
        checker.installARCoreInfoBox = offer.Root;
        checker.infoLabelInstallARCore = offer.Text;

        var message = Prompt.Create(canvas, "MessageInfoBox");
        checker.commitMessageButton = message.ClosingButton("CommitMessageButton", ConfirmCaption).GameObject;
        checker.messageInfoBox = message.Root;
        checker.messageInfoLabel = message.Text;
        go.SetActive(true);
        return checker;
    }

    /// <summary>Whether the ground-plane mode can run: on Android as the positional-tracking check says, elsewhere where the device tracks its position.</summary>
    public static bool GroundPlaneSupported()
    {
        if (DeviceProfile.Current.Platform != DevicePlatform.Android) return DeviceProfile.Current.PositionalTracking;
        return PositionalTrackingChecker.Instance?.supportsGroundPlane() == true;
    }
}
