using Platform.Scenes;

namespace Platform.World;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Something a shader can sample: a picture in memory or a render target.</summary>
public abstract class Texture : EngineObject
{
    public abstract int Width { get; }
    public abstract int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>The GL texture to sample, made or brought up to date as needed; 0 when there is none.</summary>
    internal abstract uint GpuTextureId();

    /// <summary>Texture rows of render targets are stored bottom first but sampled the same as pictures, so nothing flips.</summary>
    public Vector2Int Size => new(Width, Height);
}

public readonly record struct Vector2Int(int X, int Y);
