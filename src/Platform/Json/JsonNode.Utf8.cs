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
        int start = d.Source.AsSpan().IndexOfAnyExcept(" \t\r\n"u8);
        if (row == 0 && WrittenFormLength(d, start) is int length) return new ReadOnlyMemory<byte>(d.Source, start, length);
        var output = new CompareWriter(d.Source, start, d.Source.Length - start);
        WriteRows(d, row, output);
        return output.Result();
    }

    /// <summary>
    /// The length of the document's text from start when that text is already what <see cref="WriteRows"/>
    /// would write: compact, every string escaped as the writer escapes it, no object that repeats a key
    /// or holds the empty string. Null when it is not, or when that is not told this simply (the writer
    /// then decides). One pass over the rows, comparing the text between them.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static int? WrittenFormLength(ParsedDocument d, int start)
    {
        var source = d.Source;
        var rows = d.Rows;
        int pos = start;
        // Open containers: the row each ends before, whether it is an object, whether it has a member yet.
        var ends = new int[16];
        var isObject = new bool[16];
        var any = new bool[16];
        int depth = 0;
        // The rows may run on past the document's last one, unused.
        for (int r = 0, count = d.Next(0); r < count; r++)
        {
            while (depth > 0 && ends[depth - 1] == r)
            {
                depth--;
                if (!Expect(source, ref pos, isObject[depth] ? (byte)'}' : (byte)']')) return null;
            }
            ref readonly var data = ref rows[r];
            bool member = depth > 0 && (!isObject[depth - 1] || data.Kind == ParsedDocument.KeyKind);
            if (member)
            {
                if (any[depth - 1] && !Expect(source, ref pos, (byte)',')) return null;
                any[depth - 1] = true;
            }
            switch (data.Kind)
            {
                case ParsedDocument.KeyKind:
                    // A key holding the empty string is left out by the writer.
                    if (!Quoted(source, ref pos, data) || !Expect(source, ref pos, (byte)':') || d.IsEmptyString(r + 1)) return null;
                    break;
                case (byte)JsonKind.String:
                    if (!Quoted(source, ref pos, data)) return null;
                    break;
                case (byte)JsonKind.Number:
                    if (data.Start != pos) return null;
                    pos += data.LengthOrEnd;
                    break;
                case (byte)JsonKind.True:
                    if (!Literal(source, ref pos, "true"u8)) return null;
                    break;
                case (byte)JsonKind.False:
                    if (!Literal(source, ref pos, "false"u8)) return null;
                    break;
                case (byte)JsonKind.Null:
                    if (!Literal(source, ref pos, "null"u8)) return null;
                    break;
                default:
                    bool obj = data.Kind == (byte)JsonKind.Object;
                    if (obj && RepeatsKey(d, r)) return null;
                    if (!Expect(source, ref pos, obj ? (byte)'{' : (byte)'[')) return null;
                    if (depth == ends.Length)
                    {
                        Array.Resize(ref ends, depth * 2);
                        Array.Resize(ref isObject, depth * 2);
                        Array.Resize(ref any, depth * 2);
                    }
                    ends[depth] = data.LengthOrEnd;
                    isObject[depth] = obj;
                    any[depth] = false;
                    depth++;
                    break;
            }
        }
        while (depth > 0)
        {
            depth--;
            if (!Expect(source, ref pos, isObject[depth] ? (byte)'}' : (byte)']')) return null;
        }
        return pos - start;
    }

    private static bool Expect(byte[] source, ref int pos, byte b)
    {
        if (pos >= source.Length || source[pos] != b) return false;
        pos++;
        return true;
    }

    private static bool Literal(byte[] source, ref int pos, ReadOnlySpan<byte> literal)
    {
        if (!source.AsSpan(pos).StartsWith(literal)) return false;
        pos += literal.Length;
        return true;
    }

    /// <summary>A string or key at pos, in quotes and escaped as the writer escapes it.</summary>
    private static bool Quoted(byte[] source, ref int pos, in ParsedDocument.Row data)
    {
        if (data.Start != pos + 1 || source[pos] != (byte)'"') return false;
        if (data.Escaped && !EscapedAsWritten(new ReadOnlySpan<byte>(source, data.Start, data.LengthOrEnd))) return false;
        pos = data.Start + data.LengthOrEnd;
        return Expect(source, ref pos, (byte)'"');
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
    private static bool RepeatsKey(ParsedDocument d, int r)
    {
        const int Pairwise = 64;
        Span<int> keyRows = stackalloc int[Pairwise];
        int n = 0;
        int end = d.Rows[r].LengthOrEnd;
        for (int k = r + 1; k < end; k = d.Next(k + 1))
        {
            if (n == Pairwise || d.Rows[k].Escaped) return true;
            var key = d.Raw(k);
            for (int j = 0; j < n; j++)
                if (key.SequenceEqual(d.Raw(keyRows[j]))) return true;
            keyRows[n++] = k;
        }
        return false;
    }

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
