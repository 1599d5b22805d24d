using Guide.App;
using Guide.Models;
using Platform.Json;

namespace Guide.Content;

public partial class SaveLoadController
{
    /// <summary>Models whose info box was asked to be built, oldest first; the oldest is unbuilt once more than eight are listed.</summary>
    public List<Model> loadedInfoBoxModels = new();

    /// <summary>Built boxes beyond this many make closing an info point unbuild the oldest.</summary>
    private const int MaxBuiltInfoBoxes = 8;

    /// <summary>An exhibit's slider: 800 high with 700-high pages when a picture is portrait, else 400 with 350.</summary>
    private static (float Height, Vector2 Page) ExhibitSliderSize(bool portrait)
        => portrait ? (800f, new Vector2(896.6f, 700f)) : (400f, new Vector2(896.6f, 350f));

    /// <summary>Shows the buttons of the model's info point kinds and fills its audio and video panels, from a fresh read of the catalogue.</summary>
    public void LoadAndCreateModelInformation(Model model)
    {
        if (!File.Exists(GetDrupalJsonSavePath())) return;
        modelDrupalJson = ReadCachedCatalogue();
        var node = GetJsonNodeForID(modelDrupalJson, model.id);
        if (node.IsAbsent) return;
        foreach (var point in Catalogue.GetInfoPoints(node))
        {
            switch (point.Kind)
            {
                case InfoPointKind.Audio:
                    model.audioButton?.SetActive(true);
                    if (model.audioTarget != null)
                    {
                        model.audioTarget.fileName = ToolsHandler.GetValidFilenameFromURL(point.Node["url"].Value);
                        SetPanelTitle(model.audioTarget.title, point.Node);
                    }
                    break;
                case InfoPointKind.Video:
                    model.videoButton?.SetActive(true);
                    if (model.videoTarget != null)
                    {
                        var url = point.Node["url"].Value;
                        var local = Storage.DataPath + "/" + ToolsHandler.GetValidFilenameFromURL(url);
                        model.videoTarget.videoType = Media.VideoType.URL;
                        model.videoTarget.videoURL = File.Exists(local) ? local : url;
                        SetPanelTitle(model.videoTarget.title, point.Node);
                    }
                    break;
                case InfoPointKind.InfoBox:
                    model.infoButton?.SetActive(true);
                    break;
            }
        }
    }

    /// <summary>The player panel's title: hidden with its parent when the entry's title is "null", else the text.</summary>
    private static void SetPanelTitle(Platform.Ui.Label? label, JsonNode entry)
    {
        if (label == null) return;
        var title = Catalogue.GetTitle(entry);
        if (title == null) label.Transform.Parent?.GameObject.SetActive(false);
        else label.Text = title;
    }

    /// <summary>Shows on every model exactly the buttons its catalogue object supports.</summary>
    public void ActivateAvailableInfoPoints()
    {
        if (!HoldCatalogue()) return;
        var objects = ObjectController.instance;
        if (objects == null) return;
        foreach (var model in objects.models)
        {
            if (model == null) continue;
            model.audioButton?.SetActive(false);
            model.videoButton?.SetActive(false);
            model.infoButton?.SetActive(false);
            var node = GetJsonNodeForID(modelDrupalJson, model.id);
            if (node.IsAbsent) continue;
            foreach (var point in Catalogue.GetInfoPoints(node))
            {
                var button = point.Kind switch
                {
                    InfoPointKind.Audio => model.audioButton,
                    InfoPointKind.Video => model.videoButton,
                    _ => model.infoButton,
                };
                button?.SetActive(true);
            }
        }
    }

    /// <summary>Shows all three info buttons of every model, whatever the catalogue holds.</summary>
    public void ActivateAllInfoPoints()
    {
        var objects = ObjectController.instance;
        if (objects == null) return;
        foreach (var model in objects.models)
        {
            if (model == null) continue;
            model.audioButton?.SetActive(true);
            model.videoButton?.SetActive(true);
            model.infoButton?.SetActive(true);
        }
    }

    /// <summary>Builds the model's info box from its catalogue object; the model is listed as built in every case.</summary>
    public void CreateModelInfoBox(Model model)
    {
        loadedInfoBoxModels.Add(model);
        if (!HoldCatalogue()) return;
        var node = GetJsonNodeForID(modelDrupalJson, model.id);
        if (node.IsAbsent) return;
        var points = node["infoPoints"];
        for (int i = 0; i < points.Count; i++)
        {
            if (Catalogue.GetInfoPointKind(points[i]) != InfoPointKind.InfoBox) continue;
            CreateModelInfoBox(model, node, i);
            model.infoBoxInstantiated = true;
        }
    }

    /// <summary>Builds the blocks of info point i into the model's list, after its heading, replacing what was built before.</summary>
    public void CreateModelInfoBox(Model model, JsonNode modelNode, int i)
    {
        var holder = model.infoElementsHolder;
        if (holder == null) return;
        InfoBoxBuilder.Clear(holder);
        model.infoButton?.SetActive(true);
        var templates = new InfoBoxTemplates(model.titlePrefab, model.textPrefab, model.imageSliderPrefab);
        var title = modelNode["title"];
        if (title.IsPresent) InfoBoxBuilder.AddText(templates.Title, holder.Transform, title.Value);
        InfoBoxBuilder.AddElements(modelNode["infoPoints"][i]["elements"], holder.Transform, templates, ExhibitSliderSize, model.id);
        if (holder.Transform.ChildCount > 0) holder.Transform.GetChild(0).GameObject.SetActive(false);
    }

    /// <summary>Unbuilds the oldest listed box once more than eight are listed; one per call.</summary>
    public void UnloadModelInfoBox(Model model)
    {
        if (loadedInfoBoxModels.Count <= MaxBuiltInfoBoxes) return;
        var oldest = loadedInfoBoxModels[0];
        Unbuild(oldest);
        loadedInfoBoxModels.RemoveAt(0);
    }

    /// <summary>Unbuilds the model's box; the list of built boxes stays as it is.</summary>
    public void UnloadModelInfoBox2(Model model) => Unbuild(model);

    private static void Unbuild(Model model)
    {
        if (model.infoElementsHolder != null) InfoBoxBuilder.Clear(model.infoElementsHolder);
        model.infoBoxInstantiated = false;
    }

    /// <summary>Parses the cached catalogue when no tree is held; false when there is none.</summary>
    private bool HoldCatalogue()
    {
        if (modelDrupalJson == null) modelDrupalJson = ReadCachedCatalogue();
        return modelDrupalJson != null;
    }
}
