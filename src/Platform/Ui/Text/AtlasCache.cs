using Raylib_cs;

namespace Platform.Ui.Text;

/// <summary>Least-recently-used set of glyph atlases, so many sizes in one session stay bounded in GPU memory.</summary>
internal sealed class AtlasCache : IDisposable
{
    private readonly int capacity;
    private readonly Dictionary<(FontFace, int), LinkedListNode<GlyphAtlas>> index = new();
    private readonly LinkedList<GlyphAtlas> order = new();

    public AtlasCache(int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), "At least one atlas must fit in the cache.");
        this.capacity = capacity;
    }

    public int Count => order.Count;

    public GlyphAtlas Get(FaceMetrics metrics)
    {
        DropIfContextChanged();
        var key = (metrics.Face, metrics.PixelSize);
        if (index.TryGetValue(key, out var node))
        {
            order.Remove(node);
            order.AddFirst(node);
            return node.Value;
        }
        if (order.Count >= capacity) Evict(order.Last!);
        var atlas = GlyphAtlas.Build(metrics, GlContext.Generation);
        index[key] = order.AddFirst(atlas);
        return atlas;
    }

    public bool Contains(FontFace face, int pixelSize) => index.ContainsKey((face, pixelSize));

    private void Evict(LinkedListNode<GlyphAtlas> node)
    {
        // Quads already queued this frame may still sample the texture.
        Rlgl.DrawRenderBatchActive();
        order.Remove(node);
        index.Remove((node.Value.Metrics.Face, node.Value.Metrics.PixelSize));
        node.Value.Dispose();
    }

    // Textures of a closed window died with its GL context; a new window needs new ones.
    private void DropIfContextChanged()
    {
        if (order.First is { } first && first.Value.Generation != GlContext.Generation) Clear();
    }

    private void Clear()
    {
        foreach (var atlas in order) atlas.Dispose();
        order.Clear();
        index.Clear();
    }

    public void Dispose() => Clear();
}
