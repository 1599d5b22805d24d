/*
 * Builds five exhibits in code and writes each as a .glb file. Every exhibit method returns a list
 * of parts, each pairing a mesh made of lathed profiles, boxes or arcs with a colour and material
 * values. WriteAll takes the lists from All and passes them to GlbWriter, which handles the change
 * of coordinate system. Heights are absolute, with y pointing up from the floor at 0, so stacked
 * parts must be moved together.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.World;

namespace Benchmarks.Models;

/// <summary>
/// The five demo exhibits as simple procedural shapes standing on the floor (base at y = 0),
/// written to assets/Models by `dotnet run --project bench/Benchmarks -c Release -- write-models assets/Models`.
/// </summary>
public static class ExhibitModels
{
    /// <summary>
    /// Used for most lathed shapes; the neck and candle pass 12 and the Earth 28.
    /// </summary>
    private const int Segments = 20;
    private static readonly Color Stone = new(0.72f, 0.70f, 0.66f);
    private static readonly Color Marble = new(0.93f, 0.92f, 0.88f);
    private static readonly Color Bronze = new(0.55f, 0.38f, 0.20f);
    private static readonly Color Gold = new(0.95f, 0.76f, 0.25f);

    /// <summary>
    /// Each access builds all the meshes again, so keep the result if it is needed more than once.
    /// The keys become both the file names and the names of the root nodes.
    /// </summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<ModelPart>> All => new Dictionary<string, IReadOnlyList<ModelPart>>
    {
        ["Amphora"] = Amphora(),
        ["Bueste"] = Bust(),
        ["Globus"] = Globe(),
        ["Laterne"] = Lantern(),
        ["Obelisk"] = Obelisk(),
    };

    /// <summary>
    /// Creates the folder if needed and overwrites files of the same name.
    /// </summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, parts) in All)
        {
            var path = Path.Combine(folder, name + ".glb");
            File.WriteAllBytes(path, GlbWriter.Write(name, parts));
            Console.WriteLine($"{new FileInfo(path).Length,8} {path}");
        }
    }

    /// <summary>
    /// Lets a mesh be built by several calls inside a single expression, as the part lists need.
    /// </summary>
    private static MeshBuilder Shape(Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b;
    }

    /// <summary>
    /// Reads the numbers as radius and height in turn: 0, 0.04, 0.025, 0.04 becomes the points (0,
    /// 0.04) and (0.025, 0.04). An odd count throws an index error.
    /// </summary>
    private static List<Vector2> Profile(params float[] radiusHeight)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < radiusHeight.Length; i += 2) list.Add(new Vector2(radiusHeight[i], radiusHeight[i + 1]));
        return list;
    }

    // A vase of about 0.9 m: a plinth, the terracotta body with a black band and two handles.
    private static IReadOnlyList<ModelPart> Amphora()
    {
        // Height of the plinth. The body, band and handles are all offset by it, so changing it
        // lifts them together; the body ends at 0.30 + 0.64 = 0.94.
        const float top = 0.30f;
        var body = Profile(0, top, 0.09f, top, 0.10f, top + 0.03f, 0.17f, top + 0.12f, 0.22f, top + 0.25f, 0.21f, top + 0.36f,
            0.15f, top + 0.46f, 0.08f, top + 0.52f, 0.07f, top + 0.58f, 0.10f, top + 0.62f, 0.09f, top + 0.64f, 0, top + 0.64f);
        // The band's radii of 0.222 to 0.225 lie just outside the body, which is 0.22 at its
        // widest, so the band isn't hidden inside it.
        return
        [
            new("Plinth", Shape(b => b.Box(new Vector3(0, top / 2, 0), new Vector3(0.42f, top, 0.42f))), Stone, Roughness: 0.9f),
            new("Body", Shape(b => b.Lathe(body, Segments)), new Color(0.72f, 0.36f, 0.18f), Roughness: 0.5f),
            new("Band", Shape(b => b.Lathe(Profile(0.222f, top + 0.22f, 0.225f, top + 0.25f, 0.222f, top + 0.28f), Segments)), new Color(0.08f, 0.06f, 0.05f)),
            new("Handles", Shape(b =>
            {
                b.Arc(new Vector3(0.12f, top + 0.50f, 0), Vector3.UnitX, Vector3.UnitY, 0.08f, 0.015f, -80, 110, 10);
                // Mirrors the first handle by negating the centre's x and the first axis; the
                // angles stay the same.
                b.Arc(new Vector3(-0.12f, top + 0.50f, 0), -Vector3.UnitX, Vector3.UnitY, 0.08f, 0.015f, -80, 110, 10);
            }), new Color(0.66f, 0.32f, 0.16f)),
        ];
    }

    // A bronze bust on a marble column, about 1.75 m.
    private static IReadOnlyList<ModelPart> Bust()
    {
        var column = Profile(0, 0, 0.22f, 0, 0.22f, 0.08f, 0.17f, 0.12f, 0.15f, 0.16f, 0.14f, 1.05f, 0.18f, 1.12f, 0.21f, 1.15f, 0.21f, 1.20f, 0, 1.20f);
        // Starts at 1.20, where the column ends. The neck begins at 1.42, below the shoulders' top
        // of 1.44, and reaches 1.52, above the head's lowest point of 1.505, so no gaps show.
        var shoulders = Profile(0, 1.20f, 0.12f, 1.20f, 0.20f, 1.26f, 0.21f, 1.33f, 0.17f, 1.40f, 0.07f, 1.44f, 0, 1.44f);
        return
        [
            new("Column", Shape(b => b.Lathe(column, Segments)), Marble, Roughness: 0.3f),
            new("Shoulders", Shape(b => b.Lathe(shoulders, Segments)), Bronze, 0.8f, 0.4f),
            new("Neck", Shape(b => b.Lathe(Profile(0, 1.42f, 0.05f, 1.42f, 0.05f, 1.52f, 0, 1.52f), 12)), Bronze, 0.8f, 0.4f),
            new("Head", Shape(b =>
            {
                var head = new List<Vector2>();
                for (int i = 0; i <= 12; i++)
                {
                    // Goes from -90 to 90 degrees in steps of 15. The head's outline runs from y =
                    // 1.505 through radius 0.095 at y = 1.625 up to y = 1.745.
                    float a = -MathF.PI / 2 + MathF.PI * i / 12;
                    head.Add(new Vector2(0.095f * MathF.Cos(a), 1.625f + 0.12f * MathF.Sin(a)));
                }
                b.Lathe(head, Segments);
                b.Box(new Vector3(0, 1.62f, 0.095f), new Vector3(0.03f, 0.05f, 0.04f));
            }), Bronze, 0.8f, 0.4f),
        ];
    }

    // A globe of about 1.25 m: a wooden stand, a brass meridian ring, oceans and land in vertex colours.
    private static IReadOnlyList<ModelPart> Globe()
    {
        var stand = Profile(0, 0, 0.25f, 0, 0.25f, 0.04f, 0.06f, 0.07f, 0.035f, 0.12f, 0.03f, 0.72f, 0, 0.72f);
        // The sphere's lowest point is 0.98 - 0.25 = 0.73, just above the stand's top at 0.72. The
        // ring, 0.025 larger in radius, reaches down to about 0.705 and so meets the stand.
        var center = new Vector3(0, 0.98f, 0);
        const float radius = 0.25f;
        return
        [
            new("Stand", Shape(b => b.Lathe(stand, Segments)), new Color(0.40f, 0.24f, 0.12f)),
            new("Meridian", Shape(b => b.Arc(center, Vector3.UnitY, Vector3.UnitX, radius + 0.025f, 0.01f, -100, 190, 28)), Gold, 0.9f, 0.3f),
            new("Earth", Shape(b =>
            {
                var sphere = new List<Vector2>();
                for (int i = 0; i <= 16; i++)
                {
                    float a = -MathF.PI / 2 + MathF.PI * i / 16;
                    sphere.Add(new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a)));
                }
                // The cosine of a rounded 90 degrees isn't exactly zero, so both poles are set to
                // radius 0 by hand.
                sphere[0] = new Vector2(0, -radius);
                sphere[^1] = new Vector2(0, radius);
                // This profile is centred on zero and moved by the last argument, unlike the
                // others, which hold absolute heights.
                b.Lathe(sphere, 28, center);
            }), Color.White, Roughness: 0.4f, VertexColor: p =>
            {
                // The direction from the globe's centre, in scene space, decides the colour.
                var d = Vector3.Normalize(p - center);
                // A made-up wave pattern, not a map. At d = (1, 0, 0) it gives about 0.92, which
                // is land; at (0, 0, 1) about -0.11, which is ocean.
                float land = MathF.Sin(d.X * 7f + 1.3f) * MathF.Cos(d.Z * 5f - 0.4f) + 0.6f * MathF.Sin(d.Y * 9f + d.X * 3f);
                // Comes before the land test, so the caps beyond about 64 degrees of latitude are
                // white whatever the pattern says.
                if (MathF.Abs(d.Y) > 0.9f) return new Color(0.95f, 0.95f, 0.97f);
                return land > 0.45f ? new Color(0.30f, 0.55f, 0.22f) : new Color(0.12f, 0.32f, 0.70f);
            }),
        ];
    }

    // A lantern of about 0.6 m: iron frame, blended glass panes, a glowing candle.
    private static IReadOnlyList<ModelPart> Lantern()
    {
        var iron = new Color(0.16f, 0.16f, 0.18f);
        // h is the height of the posts and w the distance of each post from the middle along x and
        // z. The glass is sized from both, so its sides at 0.108 fall within the thickness of the
        // posts.
        const float h = 0.34f, w = 0.11f;
        return
        [
            new("Frame", Shape(b =>
            {
                b.Box(new Vector3(0, 0.02f, 0), new Vector3(0.28f, 0.04f, 0.28f));
                foreach (var (x, z) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
                    b.Box(new Vector3(x * w, 0.04f + h / 2, z * w), new Vector3(0.018f, h, 0.018f));
                // The roof starts at 0.38, where the posts end, and is 0.12 high; the ring above
                // it is centred at 0.51.
                b.TaperedBox(new Vector3(0, 0.04f + h, 0), 0.12f, new Vector2(0.15f, 0.15f), new Vector2(0.02f, 0.02f));
                b.Arc(new Vector3(0, 0.04f + h + 0.13f, 0), Vector3.UnitX, Vector3.UnitY, 0.05f, 0.008f, 0, 180, 10);
            }), iron, 0.7f, 0.5f),
            new("Glass", Shape(b => b.Box(new Vector3(0, 0.04f + h / 2, 0), new Vector3(2 * w - 0.004f, h - 0.01f, 2 * w - 0.004f))),
                new Color(0.85f, 0.92f, 1.0f, 0.3f), Roughness: 0.1f, AlphaMode: "BLEND"),
            new("Candle", Shape(b => b.Lathe(Profile(0, 0.04f, 0.025f, 0.04f, 0.025f, 0.16f, 0.008f, 0.19f, 0, 0.21f), 12)),
                new Color(1f, 0.95f, 0.8f), Emission: new Color(0.9f, 0.6f, 0.2f)),
        ];
    }

    // An obelisk of about 2.4 m: two steps, a tapered granite shaft, a gilded pyramidion.
    private static IReadOnlyList<ModelPart> Obelisk()
    {
        var granite = new Color(0.55f, 0.47f, 0.42f);
        return
        [
            new("Steps", Shape(b =>
            {
                // The parts stack without gaps: steps to 0.12 and 0.24, shaft to 0.24 + 1.95 =
                // 2.19, tip to 2.39. The tip's base repeats the shaft's top size of 0.12, so
                // change both together.
                b.Box(new Vector3(0, 0.06f, 0), new Vector3(0.8f, 0.12f, 0.8f));
                b.Box(new Vector3(0, 0.18f, 0), new Vector3(0.6f, 0.12f, 0.6f));
            }), Stone, Roughness: 0.9f),
            new("Shaft", Shape(b => b.TaperedBox(new Vector3(0, 0.24f, 0), 1.95f, new Vector2(0.18f, 0.18f), new Vector2(0.12f, 0.12f))), granite, Roughness: 0.7f),
            new("Pyramidion", Shape(b => b.TaperedBox(new Vector3(0, 2.19f, 0), 0.2f, new Vector2(0.12f, 0.12f), new Vector2(0.0005f, 0.0005f))), Gold, 0.9f, 0.3f),
        ];
    }
}
