namespace Guide.Transfer;

/// <summary>
/// How the media batch shrinks a downloaded picture: by the download settings, never enlarging.
/// </summary>
public static class MediaImage
{
    /// <summary>The size a picture of w × h pixels is shrunk to, or null when it stays as it is.</summary>
    public static (int Width, int Height)? ShrunkSize(int w, int h, bool scaleDownImages, bool useMaxTextureWidth,
        int maxTextureWidth, float minScaleDownWidthPercentage, int screenWidth)
    {
        if (!scaleDownImages || w <= 0) return null;
        int target;
        if (useMaxTextureWidth)
        {
            if (w <= maxTextureWidth) return null;
            target = maxTextureWidth;
        }
        else
        {
            if (!(minScaleDownWidthPercentage * w > screenWidth)) return null;
            target = screenWidth;
        }
        if (target >= w || target <= 0) return null; // never enlarge
        int height = (int)((float)h / w * target);
        return (target, Math.Max(1, height));
    }
}
