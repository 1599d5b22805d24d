using Platform.Json;

namespace TestSupport;

/// <summary>Changes a deployment makes to a content folder's catalogue (exhibit.json) before the host serves it.</summary>
public static class CatalogueEdits
{
    /// <summary>Gives the object of that id a model entry, adding the object (with a title) when the catalogue has none.</summary>
    public static void SetModel(string contentDirectory, string id, string title, string url, double sizeMegabytes, string? sha256 = null, string? name = null)
    {
        var path = Path.Combine(contentDirectory, "exhibit.json");
        var catalogue = JsonNode.Parse(File.ReadAllText(path));
        var objects = catalogue["objects"];
        JsonNode? target = null;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i]["id"].Value == id) target = objects[i];
        if (target == null)
        {
            target = JsonNode.NewObject();
            target["id"] = JsonNode.FromString(id);
            target["title"] = JsonNode.FromString(title);
            target["infoPoints"] = JsonNode.NewArray();
            objects.Add(target);
        }
        var model = JsonNode.NewObject();
        model["url"] = JsonNode.FromString(url);
        model["size"] = JsonNode.FromNumber(sizeMegabytes);
        if (sha256 != null) model["sha256"] = JsonNode.FromString(sha256);
        if (name != null) model["name"] = JsonNode.FromString(name);
        target["model"] = model;
        File.WriteAllText(path, catalogue.ToJson(indented: true));
    }
}
