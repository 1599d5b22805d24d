using Guide.App;
using Guide.Ar;
using Guide.Models;
using Guide.Ui;
using Platform.Ar;
using Platform.World;

namespace Guide.Scenes;

/// <summary>What the ground-plane and image-target scenes share: the room seen by the kit's camera, the exhibits, the way back.</summary>
internal static class KitSceneParts
{
    /// <summary>The room as the camera picture, the keyboard moving the device, the kit's camera and the light.</summary>
    public static Camera KitCamera()
    {
        var camera = DeviceCameraRig.Create();
        camera.GameObject.AddComponent<KitCamera>();
        var sun = new GameObject("Light");
        sun.Transform.EulerAngles = new Vector3(55, -35, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;
        return camera;
    }

    /// <summary>An exhibit model under parent, scaled to the given height and standing at local (x, 0, z); null when its template is missing.</summary>
    public static GameObject? Exhibit(string id, Transform parent, float height, float x = 0, float z = 0)
    {
        var template = ExhibitModels.Template(id);
        if (template == null)
        {
            if (ExhibitModels.Refusal(id) == null) Log.Error("The exhibit model " + id + " is missing from assets/Models.");
            return null;
        }
        var go = EngineObject.Instantiate(template, parent);
        go.Name = id;
        ExhibitModels.Stand(go);
        float own = ExhibitModels.Height(go);
        if (own > 0) go.Transform.LocalScale *= height / own;
        go.Transform.LocalPosition = new Vector3(x, 0, z);
        return go;
    }

    /// <summary>The way back to the home scene, top left.</summary>
    public static void BackButton(Transform canvas, ToolsHandler tools)
    {
        var back = GuideUi.Area(canvas, "BackArea", 0.04f, 0.9f, 0.36f, 0.97f);
        GuideUi.Column(back, 0);
        GuideUi.Button(back.Transform, "BackButton", HomeScene.Back, () => tools.loadSceneAsync(HomeScene.Name), primary: false, height: 120);
    }

    /// <summary>A control top right, beside the way back.</summary>
    public static GameObject CornerButton(Transform canvas, string name, string caption, Action onPress)
    {
        var area = GuideUi.Area(canvas, name + "Area", 0.44f, 0.9f, 0.96f, 0.97f);
        GuideUi.Column(area, 0);
        GuideUi.Button(area.Transform, name, caption, onPress, height: 120);
        return area;
    }
}
