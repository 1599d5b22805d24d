using Platform.Scenes;
using Platform.World;

namespace Platform.Ar.View;

/// <summary>How detected planes are drawn when the administrator shows them: a translucent grid.</summary>
internal static class PlaneLook
{
    private static readonly RuntimeLocal<Material?> material = new();

    /// <summary>The grid material; null (planes stay undrawn) when the shaders are not installed.</summary>
    public static Material? Material => material.Value ??= Make();

    private static Material? Make()
    {
        const int size = 64;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool line = x < 2 || y < 2;
                pixels[y * size + x] = line ? new Color32(255, 214, 120, 220) : new Color32(255, 200, 90, 60);
            }
        var grid = new Texture2D(size, size);
        grid.SetPixels32(pixels);
        grid.Apply();
        var shader = Shader.Find("Unlit/Transparent") ?? Shader.Find("Unlit/Texture");
        if (shader == null)
        {
            Logging.Log.Warning("The plane shader Unlit/Transparent was not found; detected planes are not drawn.");
            return null;
        }
        // One grid cell every 25 cm of the 10 m plane mesh.
        return new Material(shader) { MainTexture = grid, MainTextureScale = new System.Numerics.Vector2(40, 40) };
    }
}
