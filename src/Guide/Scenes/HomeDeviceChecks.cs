using Guide.App;
using Guide.Ui;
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

        var offer = Box(canvas, "InstallARCoreInfoBox", out var offerLabel, out var offerButtons);
        GuideUi.Button(offerButtons.Transform, "InstallButton", InstallCaption, checker.OpenARCoreInPlayStore, height: 130);
        GuideUi.Button(offerButtons.Transform, "LaterButton", LaterCaption, () => offer.SetActive(false), primary: false, height: 130);
        checker.installARCoreInfoBox = offer;
        checker.infoLabelInstallARCore = offerLabel;

        var message = Box(canvas, "MessageInfoBox", out var messageLabel, out var messageButtons);
        checker.commitMessageButton = GuideUi.Button(messageButtons.Transform, "CommitMessageButton", ConfirmCaption, () => message.SetActive(false), height: 130).GameObject;
        checker.messageInfoBox = message;
        checker.messageInfoLabel = messageLabel;
        go.SetActive(true);
        return checker;
    }

    /// <summary>Whether the ground-plane mode can run: on Android as the positional-tracking check says, elsewhere where the device tracks its position.</summary>
    public static bool GroundPlaneSupported()
    {
        if (DeviceProfile.Current.Platform != DevicePlatform.Android) return DeviceProfile.Current.PositionalTracking;
        return PositionalTrackingChecker.Instance?.supportsGroundPlane() == true;
    }

    /// <summary>A hidden modal box: a scrim over the whole screen, a card with its text and a row of buttons.</summary>
    private static GameObject Box(Transform canvas, string name, out Platform.Ui.Label label, out GameObject buttons)
    {
        var box = GuideUi.Panel(canvas, name, GuideUi.Scrim).GameObject;
        var card = GuideUi.Area(box.Transform, "Card", 0.06f, 0.34f, 0.94f, 0.66f);
        GuideUi.Card(card, GuideUi.Surface, 36);
        var text = GuideUi.Area(card.Transform, "Text", 0.06f, 0.36f, 0.94f, 0.94f);
        label = GuideUi.Label(text.Transform, "Label", "", 44, GuideUi.Text);
        buttons = GuideUi.Area(card.Transform, "Buttons", 0.08f, 0.06f, 0.92f, 0.3f);
        var row = buttons.AddComponent<Platform.Ui.Layout.HorizontalLayoutGroup>();
        row.Spacing = 30;
        row.ChildForceExpandWidth = true;
        box.SetActive(false);
        return box;
    }
}
