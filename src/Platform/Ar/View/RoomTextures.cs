/*
 * Builds textures pixel by pixel in code, so the room needs no image files. Make seeds one random
 * generator from the kind and the seed, then hands it to the painter for that kind. Each painter
 * supplies a colour function, and Fill runs it over the grid and uploads the result. Repeatability
 * rests on the order in which random numbers are drawn, so adding or moving a draw changes the
 * pictures that existing seeds give.
 */
using Platform.Ar.Room;
using Platform.World;

namespace Platform.Ar.View;

/// <summary>
/// The pictures of the virtual room's surfaces, drawn procedurally and deterministically, with
/// enough detail (planks, grain, framed paintings, a printed marker) to read as a place.
/// </summary>
public static class RoomTextures
{
    /// <summary>How many metres one repeat of the texture covers on a surface (0: stretched once).</summary>
    public static float TileSize(TextureKind kind) => kind switch
    {
        TextureKind.Parquet => 1.2f,
        TextureKind.Plaster => 2.0f,
        TextureKind.Ceiling => 2.5f,
        TextureKind.Wood => 0.8f,
        TextureKind.Stone => 0.6f,
        _ => 0f,
    };

    public static Texture2D Make(TextureKind kind, int seed)
    {
        // The enum's numeric value is part of the seed, so reordering TextureKind changes the
        // pictures. Picture is 7, so seed 1 gives 7926 and seed 2 gives 15845, two different
        // paintings.
        var random = new Random(seed * 7919 + (int)kind);
        return kind switch
        {
            TextureKind.Parquet => Parquet(random),
            TextureKind.Plaster => Noise(128, new Color32(226, 220, 206), 10, random),
            TextureKind.Ceiling => Noise(64, new Color32(236, 236, 232), 4, random),
            TextureKind.Wood => Grain(128, new Color32(122, 82, 50), random),
            TextureKind.Stone => Noise(128, new Color32(150, 148, 142), 26, random),
            TextureKind.Glass => Noise(32, new Color32(190, 214, 222), 6, random),
            TextureKind.DarkInlay => Inlay(random),
            TextureKind.Picture => Painting(random),
            TextureKind.Marker => Marker(),
            TextureKind.Door => Door(random),
            TextureKind.Window => Window(),
            _ => Noise(16, new Color32(128, 128, 128), 0, random),
        };
    }

    /// <summary>
    /// Calls pixel row by row with x running fastest. Painters that draw random numbers inside the
    /// function depend on this order for repeatable output.
    /// </summary>
    private static Texture2D Fill(int w, int h, Func<int, int, Color32> pixel)
    {
        var t = new Texture2D(w, h);
        var p = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                p[y * w + x] = pixel(x, y);
        t.SetPixels32(p);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Drops the fraction, then clamps, so shading past either end saturates instead of wrapping:
    /// 260.7 becomes 255 and -3 becomes 0.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)v, 0, 255);
    private static Color32 Shade(Color32 c, float d) => new(B(c.R + d), B(c.G + d), B(c.B + d));

    /// <summary>
    /// One random offset per pixel, shared by the three channels, varies brightness and not hue. An
    /// amount of 0 gives a flat colour.
    /// </summary>
    private static Texture2D Noise(int size, Color32 basis, int amount, Random r)
        => Fill(size, size, (_, _) => Shade(basis, (float)(r.NextDouble() * 2 - 1) * amount));

    private static Texture2D Parquet(Random r)
    {
        const int size = 256, planks = 8;
        // Tones are drawn before the pixels, so a whole plank shares one offset between -18 and
        // 18.
        var tones = Enumerable.Range(0, planks * 4).Select(_ => (float)(r.NextDouble() * 36 - 18)).ToArray();
        var basis = new Color32(168, 118, 72);
        return Fill(size, size, (x, y) =>
        {
            int row = y / (size / planks);
            // Odd rows are shifted by 85 pixels so the end joints don't line up. The modulo wraps
            // the planks around the edge, which keeps the layout continuous when the texture
            // repeats. At x = 50, y = 40 the row is 1, (50 + 85) / 128 gives column 1, and the
            // tone is number 5.
            int shift = row % 2 == 0 ? 0 : size / 3;
            int col = ((x + shift) % size) / (size / 2);
            bool seam = y % (size / planks) < 2 || (x + shift) % (size / 2) < 2;
            float grain = MathF.Sin((x + row * 13) * 0.35f + MathF.Sin(y * 0.9f) * 2f) * 6f;
            return seam ? new Color32(84, 56, 34) : Shade(basis, tones[row * 4 + col] + grain);
        });
    }

    private static Texture2D Grain(int size, Color32 basis, Random r)
    {
        // The only random draw: it shifts the waviness of the grain, and everything else follows
        // from x and y.
        float phase = (float)r.NextDouble() * 10;
        return Fill(size, size, (x, y) => Shade(basis, MathF.Sin(x * 0.25f + MathF.Sin(y * 0.05f + phase) * 4f) * 14f));
    }

    private static Texture2D Inlay(Random r)
        => Fill(128, 128, (x, y) =>
        {
            bool border = x < 5 || y < 5 || x > 122 || y > 122;
            return border ? new Color32(150, 120, 64) : Shade(new Color32(46, 50, 58), (float)(r.NextDouble() * 10 - 5));
        });

    private static Texture2D Painting(Random r)
    {
        const int w = 192, h = 144;
        var palette = Enumerable.Range(0, 5).Select(_ => new Color32((byte)r.Next(40, 230), (byte)r.Next(40, 230), (byte)r.Next(40, 230))).ToArray();
        // Centres may fall under the frame, which hides part of the blob. Radii run from 12 to 49
        // pixels.
        var blobs = Enumerable.Range(0, 9).Select(_ => (X: r.Next(w), Y: r.Next(h), R: r.Next(12, 50), C: palette[r.Next(palette.Length)])).ToArray();
        var sky = palette[0];
        return Fill(w, h, (x, y) =>
        {
            if (x < 10 || y < 10 || x >= w - 10 || y >= h - 10) return (x + y) % 7 == 0 ? new Color32(150, 118, 46) : new Color32(176, 140, 60);
            // The first blob that covers the pixel wins, so earlier blobs lie on top of later
            // ones.
            foreach (var b in blobs)
                if ((x - b.X) * (x - b.X) + (y - b.Y) * (y - b.Y) < b.R * b.R) return Shade(b.C, (x ^ y) % 9);
            return Shade(sky, y * 0.3f - 20);
        });
    }

    /// <summary>A high-contrast marker: a black border and a fixed pattern of squares.</summary>
    public static Texture2D Marker()
    {
        const int size = 160, cells = 8;
        ulong pattern = 0xE7A55AC3_3CA55A7EUL;
        return Fill(size, size, (x, y) =>
        {
            // Ten cells of 16 pixels span each side: the 8 pattern cells plus one border cell at
            // both ends. Pixel (40, 20) falls in cell (2, 1), which reads bit 1.
            int cx = x * (cells + 2) / size, cy = y * (cells + 2) / size;
            if (cx == 0 || cy == 0 || cx == cells + 1 || cy == cells + 1) return new Color32(16, 16, 16);
            int bit = (cy - 1) * cells + (cx - 1);
            return ((pattern >> bit) & 1) == 1 ? new Color32(16, 16, 16) : new Color32(246, 246, 240);
        });
    }

    private static Texture2D Door(Random r)
        => Fill(96, 192, (x, y) =>
        {
            bool panel = (x > 14 && x < 82) && ((y > 14 && y < 86) || (y > 104 && y < 178));
            var c = panel ? new Color32(96, 64, 42) : new Color32(112, 76, 50);
            // Tested after the panels and left unshaded; its rows, 93 to 99, lie in the gap
            // between the two panels.
            bool handle = x > 74 && x < 84 && y > 92 && y < 100;
            return handle ? new Color32(200, 180, 110) : Shade(c, MathF.Sin(y * 0.4f) * 5);
        });

    private static Texture2D Window()
        => Fill(128, 128, (x, y) =>
        {
            // A 6-pixel frame and two 5-pixel bars split the glass into four panes, whose blue
            // pales as y grows.
            bool frame = x < 6 || y < 6 || x > 121 || y > 121 || (x > 61 && x < 67) || (y > 61 && y < 67);
            return frame ? new Color32(236, 236, 230) : new Color32(B(120 + y * 0.8f), B(170 + y * 0.5f), 230);
        });
}
