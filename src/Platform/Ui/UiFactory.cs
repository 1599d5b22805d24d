using Platform.Scenes;
using Platform.Ui.EventSystems;

namespace Platform.Ui;

/// <summary>Makes UI objects: objects with a rect transform, canvases ready for input, the event system.</summary>
public static class UiFactory
{
    /// <summary>An object with a rect transform, under a parent or as a root of the scene being built.</summary>
    public static GameObject CreateObject(string name, Transform? parent = null) => new(name, parent, new RectTransform());

    /// <summary>An object with a rect transform and one component.</summary>
    public static T Create<T>(string name, Transform? parent = null) where T : Component, new()
        => CreateObject(name, parent).AddComponent<T>();

    /// <summary>A template (never live) with a rect transform, for info boxes and list entries.</summary>
    public static GameObject CreateTemplate(string name) => GameObject.CreateTemplate(name, new RectTransform());

    /// <summary>A canvas with a scaler from the 1080 × 1920 reference (matched by width) and a raycaster.</summary>
    public static Canvas CreateCanvas(string name, RenderMode mode = RenderMode.ScreenSpaceOverlay, int sortOrder = 0, Transform? parent = null)
    {
        var go = CreateObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.SortOrder = sortOrder;
        if (mode == RenderMode.ScreenSpaceOverlay) go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static EventSystem CreateEventSystem(string name = "EventSystem") => new GameObject(name).AddComponent<EventSystem>();
}
