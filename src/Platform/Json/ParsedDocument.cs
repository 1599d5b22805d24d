using System.Text;

namespace Platform.Json;

/// <summary>
/// The parsed form of a document: its UTF-8 bytes and one compact row per token, in document order.
/// Nodes read their text and their children from here on first use, so parsing allocates almost
/// nothing per token.
/// </summary>
internal sealed class ParsedDocument
{
    public const byte KeyKind = 0xFF; // row kind of a property name, never a node kind

    public readonly byte[] Source;
    public readonly Row[] Rows;
    private KeyCache? keys;

    public ParsedDocument(byte[] source, Row[] rows)
    {
        Source = source;
        Rows = rows;
    }

    public struct Row
    {
        /// <summary>Scalars and keys: first byte of the text (inside the quotes).</summary>
        public int Start;
        /// <summary>Scalars and keys: byte length of the text. Containers: the row after their last descendant.</summary>
        public int LengthOrEnd;
        public byte Kind;
        public bool Escaped;
    }

    /// <summary>The row after the value that starts at row r.</summary>
    public int Next(int r)
    {
        var kind = (JsonKind)Rows[r].Kind;
        return kind is JsonKind.Object or JsonKind.Array ? Rows[r].LengthOrEnd : r + 1;
    }

    public string Text(int r)
    {
        ref readonly var row = ref Rows[r];
        var slice = new ReadOnlySpan<byte>(Source, row.Start, row.LengthOrEnd);
        return row.Escaped ? JsonText.Unescape(slice) : Encoding.UTF8.GetString(slice);
    }

    public string Key(int r)
    {
        ref readonly var row = ref Rows[r];
        var slice = new ReadOnlySpan<byte>(Source, row.Start, row.LengthOrEnd);
        return row.Escaped ? JsonText.Unescape(slice) : (keys ??= new KeyCache()).Get(slice);
    }

    /// <summary>Whether the value at row r is the empty string.</summary>
    public bool IsEmptyString(int r) => Rows[r].Kind == (byte)JsonKind.String && Rows[r].LengthOrEnd == 0;
}
