using Guide.Ui;
using Platform.Ar;
using Platform.Ui;

namespace Guide.Ar;

/// <summary>
/// Tells the administrator how far the AR service has mapped the room, from its mapping status,
/// while the session runs: so a room is saved once the space in view is mapped. Nothing shows
/// while the session does not run.
/// </summary>
public sealed class MappingStatusDisplay : Behaviour
{
    public const string NotAvailable = "Raumerfassung: nicht verfügbar";
    public const string Limited = "Raumerfassung: lückenhaft – Gerät langsam bewegen";
    public const string Extending = "Raumerfassung: wird erweitert";
    public const string Mapped = "Raumerfassung: gut – speicherbereit";

    public ARCameraManager? cameraManager;
    public Label? label;

    protected override void Update()
    {
        if (label == null) return;
        var session = cameraManager?.Session;
        var text = session is { IsRunning: true } ? TextOf(session.WorldMappingStatus) : "";
        // Set on a change only: the label translates and its pill measures each new text.
        if (text != shownDefinition) label.Text = shownDefinition = text;
    }

    private string? shownDefinition;

    public static string TextOf(ARWorldMappingStatus status) => status switch
    {
        ARWorldMappingStatus.Limited => Limited,
        ARWorldMappingStatus.Extending => Extending,
        ARWorldMappingStatus.Mapped => Mapped,
        _ => NotAvailable,
    };

    /// <summary>The status line on a pill hanging from the top of that area of the parent; it takes no touches.</summary>
    public static MappingStatusDisplay Create(Transform parent, ARCameraManager? cameraManager, float left, float bottom, float right, float top)
    {
        var area = GuideUi.Area(parent, "MappingStatus", left, bottom, right, top);
        var label = TextPill.Create(area, "", 38);
        foreach (var graphic in area.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
        var display = area.AddComponent<MappingStatusDisplay>();
        display.cameraManager = cameraManager;
        display.label = label;
        return display;
    }
}
