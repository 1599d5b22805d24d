using System.Buffers;
using System.Globalization;
using System.Text;

namespace Platform.Json;

/// <summary>Escaping and unescaping of JSON string contents, and the number grammar.</summary>
internal static class JsonText
{
    /// <summary>
    /// Resolves the escapes of a string's raw UTF-8 contents (without quotes). The reader has already
    /// checked the escape syntax; lone surrogates from \u escapes are kept as they are, so that
    /// writing the text again gives the same escape back.
    /// </summary>
    public static string Unescape(ReadOnlySpan<byte> raw)
    {
        char[]? rented = null;
        // Every escape and every UTF-8 sequence yields at most as many chars as it has bytes.
        Span<char> buffer = raw.Length <= 512
            ? stackalloc char[raw.Length]
            : (rented = ArrayPool<char>.Shared.Rent(raw.Length));
        int written = 0;
        int i = 0;
        while (i < raw.Length)
        {
            int backslash = raw[i..].IndexOf((byte)'\\');
            var run = backslash < 0 ? raw[i..] : raw.Slice(i, backslash);
            written += Encoding.UTF8.GetChars(run, buffer[written..]);
            if (backslash < 0) break;
            i += backslash + 1;
            byte escape = raw[i++];
            char c;
            switch (escape)
            {
                case (byte)'b': c = '\b'; break;
                case (byte)'f': c = '\f'; break;
                case (byte)'n': c = '\n'; break;
                case (byte)'r': c = '\r'; break;
                case (byte)'t': c = '\t'; break;
                case (byte)'u':
                    c = (char)((Hex(raw[i]) << 12) | (Hex(raw[i + 1]) << 8) | (Hex(raw[i + 2]) << 4) | Hex(raw[i + 3]));
                    i += 4;
                    break;
                default: c = (char)escape; break; // '"', '\\' and '/'
            }
            buffer[written++] = c;
        }
        var result = new string(buffer[..written]);
        if (rented != null) ArrayPool<char>.Shared.Return(rented);
        return result;
    }

    private static int Hex(byte b) => b <= '9' ? b - '0' : (b | 0x20) - 'a' + 10;

    /// <summary>Appends s as a quoted JSON string; non-ASCII text stays readable, control characters are escaped.</summary>
    public static void AppendQuoted(StringBuilder sb, string s)
    {
        sb.Append('"');
        int runStart = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            string? escape = null;
            if (c == '"') escape = "\\\"";
            else if (c == '\\') escape = "\\\\";
            else if (c < 0x20)
            {
                escape = c switch
                {
                    '\b' => "\\b",
                    '\f' => "\\f",
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                };
            }
            else if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
                // A lone surrogate has no UTF-8 form; the escape keeps it intact.
                escape = "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture);
            }
            if (escape == null) continue;
            sb.Append(s, runStart, i - runStart).Append(escape);
            runStart = i + 1;
        }
        sb.Append(s, runStart, s.Length - runStart).Append('"');
    }

    /// <summary>Whether s is a number literal of the JSON grammar: -?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
    public static bool IsNumberLiteral(string s)
    {
        int i = 0, n = s.Length;
        if (i < n && s[i] == '-') i++;
        if (i >= n) return false;
        if (s[i] == '0') i++;
        else if (s[i] >= '1' && s[i] <= '9') i = SkipDigits(s, i);
        else return false;
        if (i < n && s[i] == '.')
        {
            int digits = SkipDigits(s, i + 1);
            if (digits == i + 1) return false;
            i = digits;
        }
        if (i < n && (s[i] == 'e' || s[i] == 'E'))
        {
            i++;
            if (i < n && (s[i] == '+' || s[i] == '-')) i++;
            int digits = SkipDigits(s, i);
            if (digits == i) return false;
            i = digits;
        }
        return i == n;
    }

    private static int SkipDigits(string s, int i)
    {
        while (i < s.Length && s[i] >= '0' && s[i] <= '9') i++;
        return i;
    }
}
