using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Platform.Json;

public sealed partial class JsonNode
{
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 1024 };
    private static readonly JsonReaderOptions HandWrittenOptions = new()
    {
        MaxDepth = 1024,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses one complete JSON value; throws <see cref="JsonParseException"/> otherwise.</summary>
    public static JsonNode Parse(string text) => ParseOwned(Utf8(text), ReaderOptions);

    /// <summary>
    /// Parses a file that people write by hand, such as a settings file: as <see cref="Parse(string)"/>,
    /// and "//" and "/* */" comments and a comma after the last element are allowed.
    /// </summary>
    public static JsonNode ParseHandWritten(string text) => ParseOwned(Utf8(text), HandWrittenOptions);

    /// <summary>The UTF-8 bytes of a text, without a leading byte order mark.</summary>
    private static byte[] Utf8(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var chars = text.AsSpan();
        if (chars.Length > 0 && chars[0] == '\uFEFF') chars = chars[1..];
        var bytes = new byte[Encoding.UTF8.GetByteCount(chars)];
        Encoding.UTF8.GetBytes(chars, bytes);
        return bytes;
    }

    /// <summary>Parses UTF-8 JSON (a leading byte order mark is skipped); the bytes are copied.</summary>
    public static JsonNode Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        return ParseOwned(utf8.ToArray(), ReaderOptions);
    }

    public static bool TryParse(string text, out JsonNode node, out string error) => TryRead(() => Parse(text), out node, out error);

    private static bool TryRead(Func<JsonNode> read, out JsonNode node, out string error)
    {
        try
        {
            node = read();
            error = "";
            return true;
        }
        catch (JsonParseException e)
        {
            node = Absent;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Parses a buffer that the tree may keep: scalar texts are decoded from it on first read.</summary>
    private static JsonNode ParseOwned(byte[] bytes, JsonReaderOptions options)
    {
        if (bytes.AsSpan().IndexOfAnyExcept(" \t\r\n"u8) < 0)
            throw new JsonParseException("Invalid JSON: the input is empty", 0, 0);
        var reader = new Utf8JsonReader(bytes, options);
        // Whether a large text is UTF-8 throughout (which its writer asks) is found beside its parse.
        var check = bytes.Length >= LargeDocumentBytes ? Task.Run(() => Platform.Text.Utf8Validity.IsValid(bytes)) : null;
        try
        {
            var doc = Tokenize(bytes, ref reader);
            if (check != null) doc.TakeTextCheck(check);
            // The root is nobody's element: it is found again only through whoever holds it.
            var kind = (JsonKind)doc.Rows[0].Kind;
            return kind is JsonKind.Object or JsonKind.Array ? new JsonNode(kind, doc, 0) : Element(doc, 0);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            string detail = e.Message;
            int cut = detail.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) detail = detail[..cut];
            throw new JsonParseException($"Invalid JSON at line {line}, byte {column}: {detail}", line, column, e);
        }
    }

    private const int LargeDocumentBytes = 1 << 20;

    /// <summary>Writes one row per token; the reader has checked the syntax when this returns.</summary>
    // Run once over a whole document: compiled optimised at once rather than after millions of tokens.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static ParsedDocument Tokenize(byte[] source, ref Utf8JsonReader reader)
    {
        // Rows go to a pooled buffer first, sized for a token per 16 bytes (a catalogue has one per 20
        // to 30) and grown when that is low; the tree keeps an array of exactly the rows used. A large
        // document instead gets an array of its own, sized for a token per 20 bytes, that the tree
        // keeps when most of it is used: a pooled buffer of its size would stay held after the parse.
        bool large = source.Length >= LargeDocumentBytes;
        var pool = ArrayPool<ParsedDocument.Row>.Shared;
        var rows = large ? GC.AllocateUninitializedArray<ParsedDocument.Row>(source.Length / 20) : pool.Rent(Math.Max(16, source.Length / 16));
        try
        {
            int used = 0;
            Span<int> firstOpen = stackalloc int[64];
            int[]? moreOpen = null;
            int depth = 0;
            int containers = 0;
            // Whether the text is already what the writer makes of the tree, told as the tokens pass:
            // the end of the last token, and whether the last token was a key.
            int start = source.AsSpan().IndexOfAnyExcept(" \t\r\n"u8);
            int pos = start;
            bool written = true;
            bool afterKey = false;
            while (reader.Read())
            {
                if (used == rows.Length)
                {
                    if (large)
                    {
                        Array.Resize(ref rows, rows.Length + rows.Length / 2);
                    }
                    else
                    {
                        var larger = pool.Rent(rows.Length * 2);
                        rows.AsSpan(0, used).CopyTo(larger);
                        pool.Return(rows);
                        rows = larger;
                    }
                }
                ref var row = ref rows[used];
                var token = reader.TokenType;
                int at = (int)reader.TokenStartIndex;
                // The reader has checked the syntax, so between tokens written compact lies at most the
                // "," or ":" they need, and nothing before a closing one (where a hand-written file may
                // have a comma); anything else is blank space or a comment.
                if (written && at != pos && (at != pos + 1 || token is JsonTokenType.EndObject or JsonTokenType.EndArray
                        || source[pos] is not ((byte)',' or (byte)':'))) written = false;
                switch (token)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        row.Kind = (byte)(token == JsonTokenType.StartObject ? JsonKind.Object : JsonKind.Array);
                        row.Start = containers++;
                        row.LengthOrEnd = 0;
                        row.Escaped = false;
                        if (depth < firstOpen.Length) firstOpen[depth] = used;
                        else
                        {
                            if (moreOpen == null || depth - firstOpen.Length == moreOpen.Length) Array.Resize(ref moreOpen, Math.Max(64, (moreOpen?.Length ?? 0) * 2));
                            moreOpen[depth - firstOpen.Length] = used;
                        }
                        depth++;
                        pos = at + 1;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        depth--;
                        int open = depth < firstOpen.Length ? firstOpen[depth] : moreOpen![depth - firstOpen.Length];
                        rows[open].LengthOrEnd = used;
                        pos = at + 1;
                        // The writer gives each key once.
                        if (written && token == JsonTokenType.EndObject && RepeatsKey(source, rows, open)) written = false;
                        afterKey = false;
                        continue; // closing tokens get no row
                    case JsonTokenType.PropertyName:
                    case JsonTokenType.String:
                        row.Kind = token == JsonTokenType.String ? (byte)JsonKind.String : ParsedDocument.KeyKind;
                        row.Start = at + 1;
                        row.LengthOrEnd = reader.ValueSpan.Length;
                        row.Escaped = reader.ValueIsEscaped;
                        pos = row.Start + row.LengthOrEnd + 1;
                        // A key holding the empty string is left out by the writer.
                        if (written && ((afterKey && row.LengthOrEnd == 0) || (row.Escaped && !EscapedAsWritten(reader.ValueSpan)))) written = false;
                        break;
                    case JsonTokenType.Number:
                        row.Kind = (byte)JsonKind.Number;
                        row.Start = at;
                        row.LengthOrEnd = reader.ValueSpan.Length;
                        row.Escaped = false;
                        pos = at + row.LengthOrEnd;
                        break;
                    default:
                        row.Kind = (byte)(token == JsonTokenType.True ? JsonKind.True : token == JsonTokenType.False ? JsonKind.False : JsonKind.Null);
                        row.Start = 0;
                        row.LengthOrEnd = 0;
                        row.Escaped = false;
                        pos = at + reader.ValueSpan.Length;
                        break;
                }
                afterKey = token == JsonTokenType.PropertyName;
                used++;
            }
            int? writtenLength = written ? pos - start : null;
            if (large && used >= rows.Length - rows.Length / 4) return new ParsedDocument(source, rows, containers, start, writtenLength);
            var kept = GC.AllocateUninitializedArray<ParsedDocument.Row>(used);
            rows.AsSpan(0, used).CopyTo(kept);
            return new ParsedDocument(source, kept, containers, start, writtenLength);
        }
        finally
        {
            if (!large) pool.Return(rows);
        }
    }
}
