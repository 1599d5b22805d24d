using System.Text;
using System.Text.Unicode;

namespace Platform.Json;

/// <summary>
/// The parsed form of a document: its UTF-8 bytes and one compact row per token, in document order.
/// Nodes read their text and their elements from here on first use, so parsing allocates almost
/// nothing per token and reading allocates only the nodes and texts asked for.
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
    private List<JsonNode>? listed;
    private KeyCache? keys;

    public ParsedDocument(byte[] source, Row[] rows, int containerCount)
    {
        Source = source;
        Rows = rows;
        this.containerCount = containerCount;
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

    /// <summary>Holds a node whose elements are listed, as they may differ from the rows now.</summary>
    public void Keep(JsonNode node) => (listed ??= new List<JsonNode>()).Add(node);

    /// <summary>The row after the value that starts at row r.</summary>
    public int Next(int r)
    {
        ref readonly var row = ref Rows[r];
        return (JsonKind)row.Kind is JsonKind.Object or JsonKind.Array ? row.LengthOrEnd : r + 1;
    }

    private ReadOnlySpan<byte> Raw(int r)
    {
        ref readonly var row = ref Rows[r];
        return new ReadOnlySpan<byte>(Source, row.Start, row.LengthOrEnd);
    }

    public string Text(int r) => Rows[r].Escaped ? JsonText.Unescape(Raw(r)) : Encoding.UTF8.GetString(Raw(r));

    public string Key(int r) => Rows[r].Escaped ? JsonText.Unescape(Raw(r)) : (keys ??= new KeyCache()).Get(Raw(r));

    /// <summary>Whether the key at row r reads as its raw bytes: no escapes and valid UTF-8.</summary>
    public bool IsPlainKey(int r) => !Rows[r].Escaped && Utf8.IsValid(Raw(r));

    /// <summary>Whether the plain keys at rows a and b are the same text.</summary>
    public bool SameKey(int a, int b) => Raw(a).SequenceEqual(Raw(b));

    /// <summary>Whether the plain key at row r is the text key, compared without making a string of it.</summary>
    public bool KeyEquals(int r, string key)
    {
        var raw = Raw(r);
        // UTF-8 needs at least one byte and at most three per UTF-16 char; with one each, all is ASCII.
        if (raw.Length == key.Length) return System.Text.Ascii.Equals(raw, key);
        if (raw.Length < key.Length || raw.Length > 3 * key.Length) return false;
        Span<char> chars = raw.Length <= 256 ? stackalloc char[raw.Length] : new char[raw.Length];
        int written = Encoding.UTF8.GetChars(raw, chars);
        return chars[..written].SequenceEqual(key);
    }

    /// <summary>Whether the value at row r is the empty string.</summary>
    public bool IsEmptyString(int r) => Rows[r].Kind == (byte)JsonKind.String && Rows[r].LengthOrEnd == 0;
}
