using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Platform.Json;

public sealed partial class JsonNode
{
    /// <summary>
    /// Parses UTF-8 JSON and keeps <paramref name="utf8"/> as the tree's text instead of copying it,
    /// so a large answer is held once. The caller must not change the buffer afterwards.
    /// </summary>
    public static JsonNode ParseKeeping(byte[] utf8)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        if (utf8.AsSpan().StartsWith("\uFEFF"u8)) return Parse(utf8.AsSpan());
        return ParseOwned(utf8, ReaderOptions);
    }

    public static bool TryParseKeeping(byte[] utf8, out JsonNode node, out string error) => TryRead(() => ParseKeeping(utf8), out node, out error);

    /// <summary>Whether text lies in the document this node was parsed from (the tree keeps it alive).</summary>
    public bool HoldsText(ReadOnlyMemory<byte> text)
        => doc != null && System.Runtime.InteropServices.MemoryMarshal.TryGetArray(text, out var segment) && ReferenceEquals(segment.Array, doc.Source);

    /// <summary>
    /// <see cref="ToJson"/> (compact) as UTF-8 bytes. A tree parsed from text that already has that
    /// form gives the parsed text itself, without a copy; a parsed tree is written straight from its
    /// text, without decoding its values.
    /// </summary>
    public ReadOnlyMemory<byte> ToJsonUtf8()
    {
        if (IsAbsent) throw new InvalidOperationException("The absent node has no JSON form");
        if (doc == null || !doc.WritesFromRows || (kind is JsonKind.Object or JsonKind.Array && changed))
            return Encoding.UTF8.GetBytes(ToJson());
        var d = doc;
        // Only the root's text can be the output; any other node differs at once and is copied.
        int start = d.TextStart;
        if (row == 0 && d.WrittenLength is int length) return new ReadOnlyMemory<byte>(d.Source, start, length);
        var output = new CompareWriter(d.Source, start, d.Source.Length - start);
        WriteRows(d, row, output);
        return output.Result();
    }

    /// <summary>
    /// Whether every escape of raw string text is the one the writer uses for its character: \" \\ \b
    /// \f \n \r \t, and \u with four small hex digits for other control characters. A \u escape of
    /// anything else (a surrogate among them) is left to the writer to judge.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static bool EscapedAsWritten(ReadOnlySpan<byte> raw)
    {
        for (int i = raw.IndexOf((byte)'\\'); i >= 0; )
        {
            byte e = raw[i + 1];
            int length = 2;
            if (e == (byte)'u')
            {
                var hex = raw.Slice(i + 2, 4);
                if (hex[0] != '0' || hex[1] != '0' || (hex[2] != '0' && hex[2] != '1') || !(char.IsAsciiDigit((char)hex[3]) || (hex[3] >= 'a' && hex[3] <= 'f'))) return false;
                int c = (hex[2] - '0') * 16 + (hex[3] <= '9' ? hex[3] - '0' : hex[3] - 'a' + 10);
                if (c is '\b' or '\f' or '\n' or '\r' or '\t') return false;
                length = 6;
            }
            else if (e is not ((byte)'"' or (byte)'\\' or (byte)'b' or (byte)'f' or (byte)'n' or (byte)'r' or (byte)'t')) return false;
            int next = raw[(i + length)..].IndexOf((byte)'\\');
            i = next < 0 ? -1 : i + length + next;
        }
        return true;
    }

    /// <summary>Whether the object at row r has a key twice (its keys unescaped), or too many keys to tell simply.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static bool RepeatsKey(byte[] source, ReadOnlySpan<ParsedDocument.Row> rows, int r)
    {
        const int Pairwise = 64;
        Span<int> keyRows = stackalloc int[Pairwise];
        int n = 0;
        int end = rows[r].LengthOrEnd;
        for (int k = r + 1; k < end; k = NextRow(rows, k + 1))
        {
            if (n == Pairwise || rows[k].Escaped) return true;
            var key = new ReadOnlySpan<byte>(source, rows[k].Start, rows[k].LengthOrEnd);
            for (int j = 0; j < n; j++)
                if (key.SequenceEqual(new ReadOnlySpan<byte>(source, rows[keyRows[j]].Start, rows[keyRows[j]].LengthOrEnd))) return true;
            keyRows[n++] = k;
        }
        return false;
    }

    /// <summary>The row after the value that starts at row r.</summary>
    private static int NextRow(ReadOnlySpan<ParsedDocument.Row> rows, int r)
        => (JsonKind)rows[r].Kind is JsonKind.Object or JsonKind.Array ? rows[r].LengthOrEnd : r + 1;

    /// <summary>Writes the value at row r of an unchanged document as <see cref="Write"/> would.</summary>
    // Run once over a whole document: compiled optimised at once rather than after millions of calls.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void WriteRows(ParsedDocument d, int r, CompareWriter output)
    {
        ref readonly var data = ref d.Rows[r];
        switch ((JsonKind)data.Kind)
        {
            case JsonKind.True: output.Write("true"u8); return;
            case JsonKind.False: output.Write("false"u8); return;
            case JsonKind.Null: output.Write("null"u8); return;
            case JsonKind.Number: output.Write(d.Raw(r)); return;
            case JsonKind.String: WriteString(d, r, output); return;
        }
        var node = data.Kind == (byte)JsonKind.Object && d.NeedsListing(r) ? Element(d, r) : null;
        if (node != null)
        {
            // Repeated keys: the listed elements say which value each key keeps.
            output.Write(Encoding.UTF8.GetBytes(node.ToJson()));
            return;
        }
        bool isObject = data.Kind == (byte)JsonKind.Object;
        output.Write(isObject ? "{"u8 : "["u8);
        int end = data.LengthOrEnd;
        bool any = false;
        for (int e = r + 1; e < end;)
        {
            int value = isObject ? e + 1 : e;
            int next = d.Next(value);
            // An object key holding the empty string is not kept.
            if (!(isObject && d.IsEmptyString(value)))
            {
                if (any) output.Write(","u8);
                any = true;
                if (isObject)
                {
                    WriteString(d, e, output);
                    output.Write(":"u8);
                }
                WriteRows(d, value, output);
            }
            e = next;
        }
        output.Write(isObject ? "}"u8 : "]"u8);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void WriteString(ParsedDocument d, int r, CompareWriter output)
    {
        if (!d.Rows[r].Escaped)
        {
            // Unescaped valid UTF-8 holds no quote, backslash or control character: written as it stands.
            output.Write("\""u8);
            output.Write(d.Raw(r));
            output.Write("\""u8);
            return;
        }
        var sb = new StringBuilder();
        JsonText.AppendQuoted(sb, JsonText.Unescape(d.Raw(r)));
        output.Write(Encoding.UTF8.GetBytes(sb.ToString()));
    }

    /// <summary>
    /// Collects written bytes, and while they equal a given text only compares them: a tree that
    /// writes its own text back costs no second buffer.
    /// </summary>
    private sealed class CompareWriter(byte[] source, int start, int length)
    {
        private int matched;          // bytes written so far that equal the source
        private ArrayBufferWriter<byte>? differs;

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public void Write(ReadOnlySpan<byte> bytes)
        {
            if (differs == null)
            {
                var rest = new ReadOnlySpan<byte>(source, start + matched, length - matched);
                int same = rest.CommonPrefixLength(bytes);
                if (same == bytes.Length)
                {
                    matched += same;
                    return;
                }
                differs = new ArrayBufferWriter<byte>(Math.Max(256, length));
                differs.Write(new ReadOnlySpan<byte>(source, start, matched));
            }
            differs.Write(bytes);
        }

        public ReadOnlyMemory<byte> Result()
            => differs != null ? differs.WrittenMemory : new ReadOnlyMemory<byte>(source, start, matched);
    }
}
