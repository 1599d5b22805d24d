using System.Globalization;

namespace Guide.Content;

/// <summary>
/// The text forms of numbers and vectors in the placement document. Every device reads what any
/// other wrote, so both forms ignore the device's number format.
/// </summary>
public static class PlacementText
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// General form with at most 7 significant digits and no trailing zeros; exponent form
    /// ("1E-05", "1.234568E+07") below 1E-04 and from 1E+07. Zero (also negative zero) is "0".
    /// </summary>
    public static string Number(float value)
    {
        if (float.IsNaN(value)) return "NaN";
        if (float.IsInfinity(value)) return value > 0 ? "Infinity" : "-Infinity";
        if (value == 0) return "0";
        // Seven correctly rounded significant digits of the float's exact value, then laid out by hand.
        var scientific = ((double)value).ToString("E6", Invariant);
        int e = scientific.IndexOf('E');
        int exponent = int.Parse(scientific.AsSpan(e + 1), NumberStyles.AllowLeadingSign, Invariant);
        bool negative = scientific[0] == '-';
        var digits = scientific[(negative ? 1 : 0)..e].Replace(".", "").TrimEnd('0');
        if (digits.Length == 0) digits = "0";

        string body;
        if (exponent > -5 && exponent < 7)
        {
            if (exponent >= 0)
            {
                var whole = digits.Length > exponent + 1 ? digits[..(exponent + 1)] : digits.PadRight(exponent + 1, '0');
                var fraction = digits.Length > exponent + 1 ? digits[(exponent + 1)..] : "";
                body = fraction.Length > 0 ? whole + "." + fraction : whole;
            }
            else body = "0." + new string('0', -exponent - 1) + digits;
        }
        else
        {
            var mantissa = digits.Length > 1 ? digits[0] + "." + digits[1..] : digits;
            body = mantissa + "E" + (exponent < 0 ? "-" : "+") + Math.Abs(exponent).ToString("00", Invariant);
        }
        return negative ? "-" + body : body;
    }

    /// <summary>"(x, y, z)", each component with exactly one decimal.</summary>
    public static string Vector(Vector3 v) => "(" + OneDecimal(v.X) + ", " + OneDecimal(v.Y) + ", " + OneDecimal(v.Z) + ")";

    /// <summary>
    /// Fixed point with one decimal, halves away from zero. The rounding works on the float's
    /// shortest decimal form ("0.15" for 0.15f, whose binary value is 0.1499999…), so a value
    /// reads as it was typed: 0.15 gives 0.2. A value that rounds to zero is "0.0", never "-0.0".
    /// </summary>
    public static string OneDecimal(float value)
    {
        if (!float.IsFinite(value)) return "0.0";
        // From 1E+07 on every float is a whole number (and may not fit a decimal).
        if (MathF.Abs(value) >= 1e7f) return ((double)value).ToString("F1", Invariant);
        var exact = decimal.Parse(value.ToString("R", Invariant), NumberStyles.Float, Invariant);
        var rounded = Math.Round(exact, 1, MidpointRounding.AwayFromZero);
        return rounded == 0 ? "0.0" : rounded.ToString("0.0", Invariant);
    }

    /// <summary>
    /// A decimal number: optional blanks around it, optional sign, digits with an optional '.'
    /// fraction, optional exponent. Throws <see cref="FormatException"/> for anything else,
    /// including empty text and values that are not finite.
    /// </summary>
    public static float ReadNumber(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, Invariant, out var value) && float.IsFinite(value)) return value;
        throw new FormatException($"'{text}' is not a number");
    }

    /// <summary>
    /// A vector text: the parentheses are optional, the first three comma-separated parts are the
    /// components and further parts are ignored. Throws <see cref="FormatException"/> when fewer than
    /// three parts are there or one of them is not a number.
    /// </summary>
    public static Vector3 ReadVector(string text)
    {
        if (text.Length >= 2 && text[0] == '(' && text[^1] == ')') text = text[1..^1];
        var parts = text.Split(',');
        if (parts.Length < 3) throw new FormatException($"'{text}' has fewer than three components");
        return new Vector3(ReadNumber(parts[0]), ReadNumber(parts[1]), ReadNumber(parts[2]));
    }
}
