using SkiaSharp;

namespace Platform.Tests.Host;

/// <summary>A decoded screenshot with helpers to find "ink" (pixels unlike the background).</summary>
public sealed class Picture
{
    private readonly SKBitmap bitmap;

    private Picture(SKBitmap bitmap) => this.bitmap = bitmap;

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"screenshot {path} was not written");
        var bitmap = SKBitmap.Decode(path);
        Assert.NotNull(bitmap);
        return new Picture(bitmap);
    }

    public int Width => bitmap.Width;
    public int Height => bitmap.Height;

    public SKColor this[int x, int y] => bitmap.GetPixel(x, y);

    /// <summary>Dark pixel on a white background.</summary>
    public bool IsInk(int x, int y) => this[x, y].Red < 160;

    /// <summary>Bounding box of ink inside the region, or null when the region is blank.</summary>
    public SKRectI? InkBounds(SKRectI region)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = Math.Max(0, region.Top); y < Math.Min(Height, region.Bottom); y++)
        for (int x = Math.Max(0, region.Left); x < Math.Min(Width, region.Right); x++)
        {
            if (!IsInk(x, y)) continue;
            left = Math.Min(left, x); top = Math.Min(top, y);
            right = Math.Max(right, x + 1); bottom = Math.Max(bottom, y + 1);
        }
        return right < 0 ? null : new SKRectI(left, top, right, bottom);
    }

    /// <summary>The pixel where a camera that rendered the whole picture sees a world point.</summary>
    public SKColor At(Platform.World.Camera camera, System.Numerics.Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return this[Math.Clamp((int)p.X, 0, Width - 1), Math.Clamp(Height - 1 - (int)p.Y, 0, Height - 1)];
    }

    /// <summary>Centre of the pixels that match, or null when none do.</summary>
    public (int X, int Y)? Find(Func<SKColor, bool> match)
    {
        long sx = 0, sy = 0, n = 0;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
            if (match(this[x, y])) { sx += x; sy += y; n++; }
        return n == 0 ? null : ((int)(sx / n), (int)(sy / n));
    }

    public int InkCount(SKRectI region)
    {
        int count = 0;
        for (int y = Math.Max(0, region.Top); y < Math.Min(Height, region.Bottom); y++)
        for (int x = Math.Max(0, region.Left); x < Math.Min(Width, region.Right); x++)
            if (IsInk(x, y)) count++;
        return count;
    }

    /// <summary>Ink pixels of the whole picture that lie outside every given region.</summary>
    public int InkOutside(params SKRectI[] regions)
    {
        int count = 0;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
            if (IsInk(x, y) && !regions.Any(r => r.Contains(x, y))) count++;
        return count;
    }
}
