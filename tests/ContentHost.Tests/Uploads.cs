using System.Net.Http.Headers;
using System.Text;

namespace ContentHost.Tests;

/// <summary>The two upload scripts and their reference files, and the forms the guide sends to them.</summary>
internal static class Uploads
{
    public const string WorldMapScript = "ZAV/Data/WorldMap/upload.php";
    public const string WorldMapFile = "ZAV/Data/WorldMap/ZAV-Worldmap.worldmap";
    public const string WorldMapName = "ZAV-Worldmap.worldmap";
    public const string ModelScript = "ZAV/Data/ModelInformation/upload.php";
    public const string ModelFile = "ZAV/Data/ModelInformation/ZAV-Model-Data.json";
    public const string ModelName = "ZAV-Model-Data.json";

    /// <summary>The form as the guide builds it: "dataName" text, then "data" as data.dat octet stream.</summary>
    public static MultipartFormDataContent Form(string? dataName, byte[]? data, bool dataFirst = false)
    {
        var form = new MultipartFormDataContent();
        void AddName()
        {
            if (dataName is not null)
            {
                form.Add(new StringContent(dataName, Encoding.UTF8), "dataName");
            }
        }
        void AddData()
        {
            if (data is not null)
            {
                var part = new ByteArrayContent(data);
                part.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                form.Add(part, "data", "data.dat");
            }
        }
        if (dataFirst)
        {
            AddData();
            AddName();
        }
        else
        {
            AddName();
            AddData();
        }
        return form;
    }

    /// <summary>Bytes that pass the script's own checks: any blob for the world map, a JSON object for the document.</summary>
    public static byte[] Payload(string script, int length, byte seed)
    {
        if (script == WorldMapScript)
        {
            var blob = new byte[length];
            new Random(seed).NextBytes(blob);
            return blob;
        }
        var head = $"{{\"worldMap\":\"ZAV-Worldmap.worldmap\",\"seed\":{seed},\"pad\":\"";
        const string tail = "\"}";
        var pad = Math.Max(0, length - head.Length - tail.Length);
        return Encoding.ASCII.GetBytes(head + new string('x', pad) + tail);
    }
}
