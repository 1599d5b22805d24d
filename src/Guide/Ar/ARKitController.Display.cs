/*
 * Drives the message line, the exhibit holder and the plane and feature-point displays. Messages
 * pass through two shared fields to a coroutine started by name, so the latest call replaces the
 * one showing.
 */
namespace Guide.Ar;

public partial class ARKitController
{
    public void ShowInfo(string infoText, float infoTime)
    {
        currentInfoText = infoText;
        currentInfoTime = infoTime;
        // Stopping the old run restarts the timer: a 6 s message sent 3 s into a 4 s one clears at
        // 9 s, not at 4 s.
        StopTask(nameof(ShowInfoCoroutine));
        StartTask(nameof(ShowInfoCoroutine));
    }

    private IEnumerator ShowInfoCoroutine()
    {
        if (infoLabel != null) infoLabel.Text = currentInfoText;
        yield return new WaitForSeconds(currentInfoTime);
        if (infoLabel != null) infoLabel.Text = "";
    }

    public void EnableObjects()
    {
        Log.Info("EnableObjects");
        if (objectsHolder == null) return;
        objectsHolder.Transform.Position = planePrefabPosition;
        // Loops over a copy, so changes to the children during activation cannot disturb it.
        foreach (var child in objectsHolder.Transform.Children.ToArray()) child.GameObject.SetActive(true);
    }

    public void ToggleShowPlanes() => ShowHideDebugPlanes();

    public void ShowHideDebugPlanes()
    {
        debugPlanesEnabled = showPlanesToggle != null && showPlanesToggle.IsOn;
        foreach (var renderer in PlaneRenderers.All()) renderer.Enabled = debugPlanesEnabled;
    }

    public void CloseSettings()
    {
        StopWorldMapLoadDisplay();
        foreach (var renderer in PlaneRenderers.All()) renderer.Enabled = false;
    }

    /// <summary>
    /// A missing toggle counts as off, which leaves one plane only.
    /// </summary>
    public void ToggleUseMultiplePlanes() => useOnlyOnePlane = !(useMultiplePlanesToggle != null && useMultiplePlanesToggle.IsOn);

    public void EnableDisableTrackingPoints()
    {
        if (featurePointDisplay != null) featurePointDisplay.ShowPoints = !featurePointDisplay.ShowPoints;
    }
}
