namespace Platform.World;

public enum StandardBlendMode { Opaque = 0, Cutout = 1, Fade = 2, Transparent = 3 }

/// <summary>
/// Switches a material of the "Standard" shader between its four blend modes the way the
/// device runtime's editor does: blend factors, depth writing, alpha keywords and render queue.
/// </summary>
public static class StandardShaderModes
{
    public static void Apply(Material material, StandardBlendMode mode)
    {
        ArgumentNullException.ThrowIfNull(material);
        (int src, int dst, int zwrite, string? keyword, int queue) = mode switch
        {
            StandardBlendMode.Opaque => (1, 0, 1, null, -1),
            StandardBlendMode.Cutout => (1, 0, 1, "_ALPHATEST_ON", 2450),
            StandardBlendMode.Fade => (5, 10, 0, "_ALPHABLEND_ON", 3000),
            StandardBlendMode.Transparent => (1, 10, 0, "_ALPHAPREMULTIPLY_ON", 3000),
            _ => throw new ArgumentOutOfRangeException(nameof(mode)),
        };
        material.SetFloat("_Mode", (int)mode);
        material.SetInt("_SrcBlend", src);
        material.SetInt("_DstBlend", dst);
        material.SetInt("_ZWrite", zwrite);
        foreach (var k in new[] { "_ALPHATEST_ON", "_ALPHABLEND_ON", "_ALPHAPREMULTIPLY_ON" })
            if (k == keyword) material.EnableKeyword(k); else material.DisableKeyword(k);
        material.RenderQueue = queue;
    }
}
