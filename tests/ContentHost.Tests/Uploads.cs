using System.Net.Http.Headers;
using System.Numerics;
using System.Text;
using Platform.Ar;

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

    /// <summary>
    /// Bytes that pass the script's own checks, of at least the length (exactly it where the format
    /// allows): a world map with as many points as fit, a placement document padded out.
    /// </summary>
    public static byte[] Payload(string script, int length, byte seed)
    {
        if (script == WorldMapScript)
        {
            return WorldMap(length, seed);
        }
        var head = $"{{\"worldMap\":\"ZAV-Worldmap.worldmap\",\"models\":[],\"seed\":{seed},\"pad\":\"";
        const string tail = "\"}";
        var pad = Math.Max(0, length - head.Length - tail.Length);
        return Encoding.ASCII.GetBytes(head + new string('x', pad) + tail);
    }

    /// <summary>Size of a world map without planes and points: header, room and frame, both counts, SHA-256.</summary>
    private const int EmptyWorldMapBytes = 16 + 8 + 16 + 4 + 4 + 32;

    /// <summary>A world map the guides read, as many points as reach the length (exactly it when that is the empty size plus whole points of 16 bytes).</summary>
    public static byte[] WorldMap(int length, byte seed)
    {
        var random = new Random(seed);
        var points = Enumerable.Range(0, Math.Max(0, (length - EmptyWorldMapBytes + 15) / 16))
            .Select(i => new MapPoint((uint)i, new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle())))
            .ToArray();
        return new ARWorldMap(seed, new SessionFrame(Vector3.Zero, seed), points, []).Serialize();
    }
}
