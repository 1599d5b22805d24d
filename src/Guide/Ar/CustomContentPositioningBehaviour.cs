/*
 * Takes the kit's device tracker once the kit reports that it has started, and checks hit tests
 * without placing anything.
 */
using Platform.Ar.Kit;
using Platform.Ar;
using Platform.Ui;

namespace Guide.Ar;

/// <summary>A stand for hit-test driven placement: keeps the kit's device tracker and reports hit tests it cannot use.</summary>
public class CustomContentPositioningBehaviour : Behaviour
{
    public Label? info;
    public Label? info2;
    public GameObject? Cube;
    public GameObject? AnchorStage;
    public PositionalDeviceTracker? deviceTracker;
    public int counter;
    public int counter2;

    protected override void Awake() => TrackingKit.Current.RegisterStartedCallback(OnKitStarted);

    protected override void OnDestroy() => TrackingKit.Current.UnregisterStartedCallback(OnKitStarted);

    /// <summary>
    /// Until this callback runs, deviceTracker is null unless it was set from outside.
    /// </summary>
    public void OnKitStarted() => deviceTracker = TrackingKit.Current.DeviceTracker;

    public void OnAutomaticHitTest(HitTestResult? result) => Check(result);

    public void OnInteractiveHitTest(HitTestResult? result) => Check(result);

    /// <summary>
    /// Both kinds of hit test end here. A null result or an unset Cube logs one shared warning; a
    /// usable hit passes silently and moves nothing.
    /// </summary>
    private void Check(HitTestResult? result)
    {
        if (result == null || Cube == null) Log.Warning("Hit test is invalid or content is not set");
    }
}
