/*
 * Turns colour text into a Color: TryParse looks up text without a leading '#' in the name table,
 * and passes the rest to TryParseHex once short forms are widened to two digits per channel.
 */
using System.Globalization;

namespace Platform.Ui;

/// <summary>The colour names and forms that rich text and style values accept.</summary>
public static class Colors
{
    private static readonly Dictionary<string, Color> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.FromBytes(0, 0, 0), ["white"] = Color.FromBytes(255, 255, 255), ["red"] = Color.FromBytes(255, 0, 0),
        ["green"] = Color.FromBytes(0, 255, 0), ["blue"] = Color.FromBytes(0, 0, 255), ["yellow"] = Color.FromBytes(255, 255, 0),
        ["orange"] = Color.FromBytes(255, 128, 0), ["purple"] = Color.FromBytes(160, 32, 240), ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128), ["lightblue"] = Color.FromBytes(173, 216, 230), ["cyan"] = Color.FromBytes(0, 255, 255),
        ["magenta"] = Color.FromBytes(255, 0, 255),
    };

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name; false for anything else.</summary>
    public static bool TryParse(string text, out Color color)
    {
        color = Color.White;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return named.TryGetValue(text, out color);
        var hex = text.AsSpan(1);
        // Checking the digits first matters because byte.Parse in TryParseHex would throw on a bad
        // one instead of returning false.
        foreach (var ch in hex) if (!Uri.IsHexDigit(ch)) return false;
        if (hex.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[hex.Length * 2];
            // Each digit is doubled, so "#F80" becomes FF8800, which is 255, 136, 0.
            for (int i = 0; i < hex.Length; i++) wide[2 * i] = wide[2 * i + 1] = hex[i];
            return TryParseHex(wide, out color);
        }
        return TryParseHex(hex, out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = Color.White;
        // Other lengths end here, such as a bare "#" or five digits.
        if (hex.Length is not (6 or 8)) return false;
        static byte P(ReadOnlySpan<char> h, int i) => byte.Parse(h.Slice(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Six digits mean full opacity; in "#FF000080" the last pair gives alpha 128.
        color = Color.FromBytes(P(hex, 0), P(hex, 2), P(hex, 4), hex.Length == 8 ? P(hex, 6) : (byte)255);
        return true;
    }
}
