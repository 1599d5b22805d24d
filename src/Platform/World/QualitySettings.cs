using Platform.Scenes;

namespace Platform.World;

/// <summary>The rendering quality of the run: the anti-aliasing level asked of render targets (0, 2, 4 or 8 samples).</summary>
public static class QualitySettings
{
    private static readonly RuntimeLocal<int> antiAliasing = new(_ => 4);

    public static int AntiAliasing
    {
        get => antiAliasing.Value;
        set => antiAliasing.Value = value is 0 or 2 or 4 or 8 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Anti-aliasing takes 0, 2, 4 or 8 samples.");
    }
}
