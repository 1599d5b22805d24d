namespace Platform.World;

/// <summary>
/// The 32 object layers and masks of them. Named layers: 0 "Default", 1 "TransparentFX",
/// 2 "Ignore Raycast", 4 "Water", 5 "UI", 8 "Model", 9 "Ground"; the others are free and can
/// be named with <see cref="Define"/>.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    private static readonly string[] names = new string[32];

    static LayerMask()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Model";
        names[9] = "Ground";
    }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer's index, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(names, name);

    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names a free layer (layers 0 to 7 are fixed).</summary>
    public static void Define(int layer, string name)
    {
        if (layer < 8 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Only layers 8 to 31 can be named.");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer) throw new ArgumentException($"Layer name '{name}' is already layer {existing}.");
        names[layer] = name;
    }
}
