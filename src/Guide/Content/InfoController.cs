using Guide.App;
using Guide.Media;
using Guide.Models;
using Guide.Ui;
using Platform.Ui.Controls;

namespace Guide.Content;

/// <summary>
/// Opens one info point at a time: a tap on another closes the open one first, a second tap on
/// the open one closes it. A model's info box is built from the catalogue 0.1 s after its first
/// opening; taps on info buttons are ignored until then.
/// </summary>
public class InfoController : Behaviour
{
    /// <summary>Closing an info point may unbuild the oldest built info box.</summary>
    public bool unloadModelInfoBox;
    public Color infoPointActiveColor = Color.White;
    public Color infoPointInactiveColor = Color.White;
    public Color infoPointActiveColorRE = Color.White;
    public Color infoPointInactiveColorRE = Color.White;
    /// <summary>The info point opened last; kept when it closes.</summary>
    public InfoPoint? currentActiveInfoPoint;
    public bool isActivatingInfoBox;

    /// <summary>How long after opening an info point its model's box is built, in seconds.</summary>
    private const float BuildDelay = 0.1f;

    private static readonly RuntimeLocal<InfoController?> runInstance = new();
    public static InfoController? Instance { get => runInstance.Value; set => runInstance.Value = value; }

    protected override void Awake() => Instance = this;

    /// <summary>Opens the info point, or closes it when it is the open one; another open one closes first.</summary>
    public void ActivateInfoPoint(InfoPoint infoPoint)
    {
        if (VideoController.instance?.isVideoStarting() == true || AudioController.instance?.isAudioStarting() == true || isActivatingInfoBox) return;
        if (currentActiveInfoPoint == null) currentActiveInfoPoint = infoPoint;
        else if (!ReferenceEquals(currentActiveInfoPoint, infoPoint))
        {
            DeactivateInfoPoints();
            currentActiveInfoPoint = infoPoint;
        }
        else if (infoPoint.infoPanel != null && infoPoint.infoPanel.ActiveInHierarchy)
        {
            DeactivateInfoPoints();
            return;
        }
        ShowInfoPoint(infoPoint);
        infoPoint.infoPointAction.Invoke();
    }

    public void ShowInfoPoint(InfoPoint infoPoint)
    {
        isActivatingInfoBox = true;
        infoPoint.infoPanel?.SetActive(true);
        var tools = ToolsHandler.Instance;
        if (infoPoint.infoPanel != null && tools != null)
        {
            foreach (var view in infoPoint.infoPanel.GetComponentsInChildren<ScrollRect>(includeInactive: true))
                tools.resetScrollRect(view);
            // The reset puts a slider's view at its last page; each slider starts again at its first, arrows and count with it.
            foreach (var slider in infoPoint.infoPanel.GetComponentsInChildren<ImageSlider>(includeInactive: true))
                slider.UpdateScrollRect();
        }
        if (infoPoint.infoPointImage != null)
            infoPoint.infoPointImage.Color = infoPoint.objectType == "VR" ? infoPointActiveColor : infoPointActiveColorRE;
        StartTask(ShowInfoPointCoroutine(infoPoint));
    }

    private IEnumerator ShowInfoPointCoroutine(InfoPoint infoPoint)
    {
        var model = infoPoint.GetComponentInParent<Model>(includeInactive: true);
        var holder = model?.infoElementsHolder;
        if (model != null && !model.infoBoxInstantiated && holder != null && holder.Transform.ChildCount > 0)
            holder.Transform.GetChild(0).GameObject.SetActive(true);
        yield return new WaitForSeconds(BuildDelay);
        if (model != null && !model.infoBoxInstantiated) SaveLoadController.instance?.CreateModelInfoBox(model);
        isActivatingInfoBox = false;
    }

    /// <summary>Closes every info point, stops the players and the panel animation, and may unbuild the oldest box.</summary>
    public void DeactivateInfoPoints()
    {
        HideInfoPoints();
        VideoController.instance?.StopVideo();
        AudioController.instance?.StopAudio();
        AnimationController.instance?.PlayEndAnimation();
        var model = currentActiveInfoPoint?.GetComponentInParent<Model>(includeInactive: true);
        if (unloadModelInfoBox && model != null) SaveLoadController.instance?.UnloadModelInfoBox(model);
    }

    /// <summary>Hides the panel of every info point, shown or not, and tints its button as closed.</summary>
    public void HideInfoPoints()
    {
        foreach (var point in FindObjectsOfType<InfoPoint>(includeInactive: true))
        {
            point.infoPanel?.SetActive(false);
            if (point.infoPointImage != null)
                point.infoPointImage.Color = point.objectType == "VR" ? infoPointInactiveColor : infoPointInactiveColorRE;
        }
    }
}
