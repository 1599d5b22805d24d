using System.Globalization;
using System.Text.Json;

namespace DemoTool;

/// <summary>
/// Writes the placement document of the five models. Room coordinates: origin in the middle of
/// the 10 m × 8 m floor, x along the 10 m side, z along the 8 m side, y up, metres and degrees.
/// </summary>
internal static class PlacementWriter
{
    public const string WorldMapName = "ZAV-Worldmap.worldmap";

    public static void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("worldMap", WorldMapName);
        json.WriteStartArray("models");
        foreach (var exhibit in Exhibits.All)
        {
            json.WriteStartObject();
            json.WriteString("id", exhibit.Id);
            json.WriteString("infoButtonsPosition", NumberText(exhibit.InfoButtonsHeight));
            json.WriteString("position", VectorText(exhibit.Position.X, exhibit.Position.Y, exhibit.Position.Z));
            json.WriteString("rotation", VectorText(0, exhibit.Yaw < 0 ? exhibit.Yaw + 360 : exhibit.Yaw, 0));
            json.WriteString("scale", VectorText(1, 1, 1));
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
        stream.WriteByte((byte)'\n');
    }

    /// <summary>General form with at most 7 significant digits, invariant.</summary>
    public static string NumberText(double value) => ((float)value).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>"(x, y, z)" with one decimal each, halves away from zero, invariant.</summary>
    public static string VectorText(double x, double y, double z) => $"({One(x)}, {One(y)}, {One(z)})";

    private static string One(double value) =>
        Math.Round((float)value, 1, MidpointRounding.AwayFromZero).ToString("0.0", CultureInfo.InvariantCulture);
}
