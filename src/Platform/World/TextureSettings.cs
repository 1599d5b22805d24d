/*
 * Translates the engine's filter and wrap enums into GL constants and sets them on one texture,
 * the same for both filters and both axes.
 */
using Raylib_cs;

namespace Platform.World;

/// <summary>Sampling parameters of GL textures.</summary>
internal static class TextureSettings
{
    private const int MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Nearest = 0x2600, Linear = 0x2601, Repeat = 0x2901, ClampToEdge = 0x812F;

    public static void Apply(uint id, FilterMode filter, TextureWrapMode wrap)
    {
        // Trilinear ends up as Linear too; neither constant blends between mip levels.
        int f = filter == FilterMode.Point ? Nearest : Linear;
        int w = wrap == TextureWrapMode.Repeat ? Repeat : ClampToEdge;
        Rlgl.TextureParameters(id, MinFilter, f);
        Rlgl.TextureParameters(id, MagFilter, f);
        Rlgl.TextureParameters(id, WrapS, w);
        Rlgl.TextureParameters(id, WrapT, w);
    }
}
