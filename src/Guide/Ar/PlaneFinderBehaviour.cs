/*
 * Forwards the kit's automatic and interactive hit tests to two handler lists while this behaviour
 * is enabled.
 */
using Platform.Ar.Kit;
using Platform.Ar;

namespace Guide.Ar;

/// <summary>The plane finder's two notifications, wired in the scene to the handlers that take them.</summary>
public sealed class PlaneFinderBehaviour : Behaviour
{
    public List<Action<HitTestResult?>> OnAutomaticHitTest = new();
    public List<Action<HitTestResult?>> OnInteractiveHitTest = new();

    protected override void OnEnable()
    {
        TrackingKit.Current.PlaneFinder.AutomaticHitTest += Automatic;
        TrackingKit.Current.PlaneFinder.InteractiveHitTest += Interactive;
    }

    /// <summary>
    /// Mirrors OnEnable; without it a disabled finder would keep forwarding, and enabling it again
    /// would call each handler twice per hit.
    /// </summary>
    protected override void OnDisable()
    {
        TrackingKit.Current.PlaneFinder.AutomaticHitTest -= Automatic;
        TrackingKit.Current.PlaneFinder.InteractiveHitTest -= Interactive;
    }

    private void Automatic(HitTestResult? result)
    {
        // Iterates over a copy, so a handler may change the list during the call. A null result is
        // passed on, and handlers must check for it.
        foreach (var handler in OnAutomaticHitTest.ToArray()) handler(result);
    }

    private void Interactive(HitTestResult? result)
    {
        foreach (var handler in OnInteractiveHitTest.ToArray()) handler(result);
    }
}
