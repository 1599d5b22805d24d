using System.Text;

namespace Platform.Json;

/// <summary>
/// The parsed form of a document: its UTF-8 bytes and one compact row per token, in document order.
/// Nodes read their text and their elements from here on first use, so parsing allocates almost
/// nothing per token and reading allocates little beyond the nodes and texts asked for.
/// </summary>
internal sealed class ParsedDocument
{
    public const byte KeyKind = 0xFF; // row kind of a property name, never a node kind

    public readonly byte[] Source;
    public readonly Row[] Rows;
    private readonly int containerCount;
    private const int ChunkBits = 8;
    private WeakReference<JsonNode?[]>?[]? chunks;
    private JsonNode?[]? lastChunk; // the chunk used last: a walk in document order rarely asks a weak reference
    private int lastChunkAt = -1;
    private HashSet<JsonNode>? changed;
    private KeyCache? keys;

    /// <summary>Where the document's text starts, after blank space.</summary>
    public readonly int TextStart;

    /// <summary>
    /// The length of the text from <see cref="TextStart"/> when it is already what the writer makes of
    /// the unchanged tree: compact, every string escaped as the writer escapes it, no object that
    /// repeats a key or holds the empty string. Null when it is not, or when that is not told simply
    /// (the writer then decides).
    /// </summary>
    public readonly int? WrittenLength;

    public ParsedDocument(byte[] source, Row[] rows, int containerCount, int textStart, int? writtenLength)
    {
        Source = source;
        Rows = rows;
        this.containerCount = containerCount;
        TextStart = textStart;
        WrittenLength = writtenLength;
    }

    public struct Row
    {
        /// <summary>Scalars and keys: first byte of the text (inside the quotes). Containers: their number in document order.</summary>
        public int Start;
        /// <summary>Scalars and keys: byte length of the text. Containers: the row after their last descendant.</summary>
        public int LengthOrEnd;
        public byte Kind;
        public bool Escaped;
    }

    /// <summary>
    /// The slot for the node of the container with the given number, in the chunk of slots it shares
    /// with its neighbours in document order. A container keeps its state (counts, element lists,
    /// changes) in its node, so every read of it must give the same node while anyone holds it. Each
    /// node holds its chunk and the document holds the chunks only weakly: a walk over a large document
    /// does not keep a node per container alive, and a node that is held is found again.
    /// </summary>
    public ref JsonNode? ContainerSlot(int number, out JsonNode?[] chunk)
    {
        int at = number >> ChunkBits;
        if (at != lastChunkAt || lastChunk == null)
        {
            chunks ??= new WeakReference<JsonNode?[]>?[(containerCount >> ChunkBits) + 1];
            ref var weak = ref chunks[at];
            if (weak == null || !weak.TryGetTarget(out lastChunk))
            {
                lastChunk = new JsonNode?[1 << ChunkBits];
                if (weak == null) weak = new WeakReference<JsonNode?[]>(lastChunk);
                else weak.SetTarget(lastChunk);
            }
            lastChunkAt = at;
        }
        chunk = lastChunk;
        return ref chunk[number & ((1 << ChunkBits) - 1)];
    }

    /// <summary>Holds a changed node, as its elements differ from the rows now.</summary>
    public void Keep(JsonNode node) => (changed ??= new HashSet<JsonNode>(ReferenceEqualityComparer.Instance)).Add(node);

    /// <summary>The row after the value that starts at row r.</summary>
    public int Next(int r)
    {
        ref readonly var row = ref Rows[r];
        return (JsonKind)row.Kind is JsonKind.Object or JsonKind.Array ? row.LengthOrEnd : r + 1;
    }

    public ReadOnlySpan<byte> Raw(int r)
    {
        ref readonly var row = ref Rows[r];
        return new ReadOnlySpan<byte>(Source, row.Start, row.LengthOrEnd);
    }

    public string Text(int r) => Rows[r].Escaped ? JsonText.Unescape(Raw(r)) : Encoding.UTF8.GetString(Raw(r));

    public string Key(int r) => Rows[r].Escaped ? JsonText.Unescape(Raw(r)) : (keys ??= new KeyCache()).Get(Raw(r));

    private int writesFromRows; // 0 not known, 1 yes, -1 no
    private Task<bool>? validity;

    /// <summary>Takes whether the text is valid UTF-8 from a check already under way.</summary>
    public void TakeTextCheck(Task<bool> check) => validity = check;

    /// <summary>
    /// Whether the tree can be written from the rows: nothing in it was changed, and its text is valid
    /// UTF-8, which then decodes and encodes back to the same bytes.
    /// </summary>
    public bool WritesFromRows
    {
        get
        {
            if (changed is { Count: > 0 }) return false;
            if (writesFromRows == 0) writesFromRows = (validity?.Result ?? Platform.Text.Utf8Validity.IsValid(Source)) ? 1 : -1;
            return writesFromRows > 0;
        }
    }

    /// <summary>
    /// Whether the object at row r must be listed to be written: it repeats a key (as far as its raw
    /// keys tell), has an escaped key, or has too many keys to compare them pairwise.
    /// </summary>
    public bool NeedsListing(int r)
    {
        const int Pairwise = 8;
        Span<int> keyRows = stackalloc int[Pairwise];
        int n = 0;
        int end = Rows[r].LengthOrEnd;
        for (int k = r + 1; k < end; k = Next(k + 1))
        {
            if (n == Pairwise || Rows[k].Escaped) return true;
            var key = Raw(k);
            for (int j = 0; j < n; j++)
                if (key.SequenceEqual(Raw(keyRows[j]))) return true;
            keyRows[n++] = k;
        }
        return false;
    }

    /// <summary>Whether the value at row r is the empty string.</summary>
    public bool IsEmptyString(int r) => Rows[r].Kind == (byte)JsonKind.String && Rows[r].LengthOrEnd == 0;
}
