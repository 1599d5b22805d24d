using Guide.App;
using Guide.Ui;
using Platform.Json;
using Platform.Ui;
using Platform.Ui.Drawing;
using Platform.Ui.Layout;

namespace Guide.Content;

/// <summary>The templates an info box is built from: title block, text block and image slider.</summary>
public readonly record struct InfoBoxTemplates(GameObject? Title, GameObject? Text, GameObject? Slider);

/// <summary>
/// Builds the blocks of an info box from the catalogue into a vertical list, shared by the
/// models' boxes and the menu's box. Elements of a shape the catalogue does not allow are skipped
/// one by one, each with a log line; the rest of the box is built.
/// </summary>
internal static class InfoBoxBuilder
{
    /// <summary>Takes every child of the list but its first out and destroys it, with the pictures its pages hold.</summary>
    public static void Clear(GameObject holder)
    {
        var t = holder.Transform;
        for (int i = t.ChildCount - 1; i >= 1; i--) Remove(t.GetChild(i).GameObject);
        ToolsHandler.ReleaseUnusedAssets();
    }

    /// <summary>Takes an object out of its list at once (so counts and layout no longer see it) and destroys it at the end of the frame.</summary>
    public static void Remove(GameObject go)
    {
        foreach (var image in go.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.Sprite?.Texture is PixelTexture picture) picture.Dispose();
        go.SetActive(false);
        go.Transform.SetParent(null, false);
        EngineObject.Destroy(go);
    }

    /// <summary>A shown copy of the template as the last child of parent, with a plain local transform.</summary>
    public static GameObject? Add(GameObject? template, Transform parent)
    {
        if (template == null) return null;
        var block = EngineObject.Instantiate(template);
        block.Name = template.Name;
        block.SetActive(true);
        block.Transform.SetParent(parent, false);
        block.Transform.LocalScale = Vector3.One;
        block.Transform.LocalPosition = Vector3.Zero;
        block.Transform.LocalEulerAngles = Vector3.Zero;
        return block;
    }

    /// <summary>A title or text block showing the text in its first label.</summary>
    public static void AddText(GameObject? template, Transform parent, string text)
    {
        var block = Add(template, parent);
        var label = block?.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = text;
    }

    /// <summary>
    /// Adds a block for each element of the list in order; an image slider is sized by
    /// sliderSize from whether any of its pictures is portrait (its preferred height, its page size).
    /// </summary>
    public static void AddElements(JsonNode elements, Transform parent, InfoBoxTemplates templates,
        Func<bool, (float Height, Vector2 Page)> sliderSize, string owner)
    {
        if (elements.IsPresent && elements.Kind != JsonKind.Array)
        {
            Log.Warning($"The info box of {owner} has \"elements\" that are not a list; it shows no blocks.");
            return;
        }
        for (int e = 0; e < elements.Count; e++)
        {
            var element = elements[e];
            if (element.Kind != JsonKind.Object)
            {
                Skip(owner, e, "it is not an object");
                continue;
            }
            switch (Catalogue.GetInfoElementBlock(element))
            {
                case InfoElementBlock.Image:
                    if (element["image"].Kind != JsonKind.Array) Skip(owner, e, "its \"image\" is not a list");
                    else AddSlider(templates.Slider, parent, element["image"], sliderSize, owner, e);
                    break;
                case InfoElementBlock.Title:
                    if (element["title"].Kind != JsonKind.String) Skip(owner, e, "its \"title\" is not a text");
                    else AddText(templates.Title, parent, element["title"].Value);
                    break;
                case InfoElementBlock.Text:
                    if (element["text"].Kind != JsonKind.String) Skip(owner, e, "its \"text\" is not a text");
                    else AddText(templates.Text, parent, element["text"].Value);
                    break;
            }
        }
    }

    private static void Skip(string owner, int element, string why)
        => Log.Warning($"Element {element} of the info box of {owner} is skipped: {why}.");

    private static void AddSlider(GameObject? template, Transform parent, JsonNode images,
        Func<bool, (float Height, Vector2 Page)> sliderSize, string owner, int element)
    {
        var block = Add(template, parent);
        var slider = block?.GetComponent<ImageSlider>();
        if (block == null || slider?.imageSliderContentHolder == null) return;
        var pages = slider.imageSliderContentHolder;
        for (int i = pages.Transform.ChildCount - 1; i >= 0; i--) Remove(pages.Transform.GetChild(i).GameObject);
        bool portrait = false;
        for (int m = 0; m < images.Count; m++)
        {
            var entry = images[m];
            if (entry.Kind != JsonKind.Object)
            {
                Log.Warning($"Picture {m} of element {element} of the info box of {owner} is skipped: it is not an object.");
                continue;
            }
            portrait |= AddPage(slider, entry);
        }
        var (height, page) = sliderSize(portrait);
        GuideUi.FixedHeight(block, height);
        var grid = pages.GetComponent<GridLayoutGroup>();
        if (grid != null) grid.CellSize = page;
        slider.UpdateScrollRect();
    }

    /// <summary>A page with the stored copy of the entry's picture and its caption; true when the picture is portrait.</summary>
    private static bool AddPage(ImageSlider slider, JsonNode entry)
    {
        var page = Add(slider.imageSliderElementPrefab, slider.imageSliderContentHolder!.Transform);
        if (page == null) return false;
        // Numbered from 1, so a script can name the page it taps ("Pages/Page2/Picture").
        page.Name += page.Transform.Parent!.ChildCount;
        var image = page.GetComponentInChildren<Image>(includeInactive: true);
        var caption = page.GetComponentInChildren<Label>(includeInactive: true);
        bool portrait = false;
        var tools = ToolsHandler.Instance;
        if (image != null && tools != null)
            portrait = tools.LoadTextureIntoSpriteImage(image, Storage.DataPath + "/" + ToolsHandler.GetValidFilenameFromURL(entry["url"].Value), false, false);
        var title = entry["title"];
        if (caption != null && title.Kind != JsonKind.Object && title.Kind != JsonKind.Array && title.Value != "null")
            caption.Text = title.Value;
        if (image != null) image.Enabled = true;
        if (caption != null) caption.Enabled = true;
        return portrait;
    }
}
