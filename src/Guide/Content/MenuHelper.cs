using Platform.Json;
using Platform.Ui;
using Platform.Ui.Layout;

namespace Guide.Content;

/// <summary>
/// The menu's info box about the exhibition: built one frame after start from the catalogue
/// object "VR-" + <see cref="id"/>, with pages as wide as the menu's canvas inside the list's padding.
/// </summary>
public class MenuHelper : Behaviour
{
    public Color activeColor = Color.White;
    public Color inActiveColor = Color.White;
    /// <summary>The menu's info button; hidden when there is no content for it.</summary>
    public GameObject? infoButton;
    /// <summary>The box's vertical list; its first child stays when the box is rebuilt.</summary>
    public GameObject? infoElementsHolder;
    public GameObject? titlePrefab;
    public GameObject? textPrefab;
    public GameObject? imageSliderPrefab;
    /// <summary>The canvas whose width sets the slider page width.</summary>
    public GameObject? canvas;
    public JsonNode? modelDrupalJson;
    public int id = 12;

    protected override void Start()
    {
        var save = SaveLoadController.instance;
        if (save != null && File.Exists(save.GetDrupalJsonSavePath())) StartTask(LoadMenu());
        else infoButton?.SetActive(false);
    }

    public IEnumerator LoadMenu()
    {
        yield return WaitForEndOfFrame.Instance;
        modelDrupalJson = SaveLoadController.instance?.ReadCachedCatalogue();
        var node = GetJsonNodeForID(modelDrupalJson, "VR-" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (node.IsAbsent)
        {
            infoButton?.SetActive(false);
            yield break;
        }
        var points = node["infoPoints"];
        for (int i = 0; i < points.Count; i++)
            if (Catalogue.GetInfoPointKind(points[i]) == InfoPointKind.InfoBox) CreateModelInfoBox(node, i);
    }

    public JsonNode GetJsonNodeForID(JsonNode? json, string id) => Catalogue.GetJsonNodeForID(json, id);

    /// <summary>Builds the blocks of info point i into the list, replacing what was built before; no heading.</summary>
    public void CreateModelInfoBox(JsonNode modelNode, int i)
    {
        if (infoElementsHolder == null) return;
        InfoBoxBuilder.Clear(infoElementsHolder);
        InfoBoxBuilder.AddElements(modelNode["infoPoints"][i]["elements"], infoElementsHolder.Transform,
            new InfoBoxTemplates(titlePrefab, textPrefab, imageSliderPrefab), _ => (800f, new Vector2(PageWidth(), 700f)), "VR-" + id);
    }

    /// <summary>The canvas's width less the list's left padding on both sides.</summary>
    public float PageWidth()
    {
        float width = canvas != null ? ((RectTransform)canvas.Transform).Rect.Width : 0f;
        int padding = infoElementsHolder?.GetComponent<VerticalLayoutGroup>()?.Padding.Left ?? 0;
        return width - 2 * padding;
    }

    public void SetActiveColor(Image image) => image.Color = activeColor;

    public void SetInActiveColor(Image image) => image.Color = inActiveColor;
}
