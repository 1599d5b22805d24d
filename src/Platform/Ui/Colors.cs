using System.Globalization;
using Color = Raylib_cs.Color;

namespace Platform.Ui;

/// <summary>Colour arithmetic for tints and fades, and the colour names of rich text.</summary>
public static class Colors
{
    public static readonly Color White = new(255, 255, 255, 255);
    public static readonly Color Black = new(0, 0, 0, 255);
    public static readonly Color Clear = new(0, 0, 0, 0);

    private static readonly Dictionary<string, Color> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0, 255), ["white"] = new(255, 255, 255, 255), ["red"] = new(255, 0, 0, 255),
        ["green"] = new(0, 255, 0, 255), ["blue"] = new(0, 0, 255, 255), ["yellow"] = new(255, 255, 0, 255),
        ["orange"] = new(255, 128, 0, 255), ["purple"] = new(160, 32, 240, 255), ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255), ["lightblue"] = new(173, 216, 230, 255), ["cyan"] = new(0, 255, 255, 255),
        ["magenta"] = new(255, 0, 255, 255),
    };

    public static Color Multiply(Color a, Color b)
        => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public static Color WithAlpha(Color c, float alphaFactor)
        => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alphaFactor), 0, 255));

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        static byte L(byte x, byte y, float t) => (byte)MathF.Round(x + (y - x) * t);
        return new(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
    }

    /// <summary>Colour from floats 0..1 (as the system writes "green 180/255").</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1f)
    {
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
        return new(B(r), B(g), B(b), B(a));
    }

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name; false for anything else.</summary>
    public static bool TryParse(string text, out Color color)
    {
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return named.TryGetValue(text, out color);
        var hex = text.AsSpan(1);
        foreach (var ch in hex) if (!Uri.IsHexDigit(ch)) return false;
        if (hex.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[hex.Length * 2];
            for (int i = 0; i < hex.Length; i++) wide[2 * i] = wide[2 * i + 1] = hex[i];
            return TryParseHex(wide, out color);
        }
        return TryParseHex(hex, out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = White;
        if (hex.Length is not (6 or 8)) return false;
        static byte P(ReadOnlySpan<char> h, int i) => byte.Parse(h.Slice(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        color = new Color(P(hex, 0), P(hex, 2), P(hex, 4), hex.Length == 8 ? P(hex, 6) : (byte)255);
        return true;
    }
}
