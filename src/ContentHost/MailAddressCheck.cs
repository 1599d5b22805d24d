using System.Text.RegularExpressions;

namespace ContentHost;

/// <summary>
/// Server-side check of a visitor's e-mail address. Stricter than a plausibility test where it
/// matters for a mail server: anchored at the very end (no trailing line break, which could
/// smuggle header lines), no blanks or control characters, bounded length.
/// </summary>
public static partial class MailAddressCheck
{
    public const int MaxLength = 254;

    public static bool IsValid(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > MaxLength)
        {
            return false;
        }
        try
        {
            return Pattern().IsMatch(address) && !address.Contains("..", StringComparison.Ordinal) && HasValidLiteral(address);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>A bracketed domain must be a real IPv4 address: four numbers of 0 to 255.</summary>
    private static bool HasValidLiteral(string address)
    {
        var domain = address[(address.LastIndexOf('@') + 1)..];
        if (!domain.StartsWith('[')) return true;
        return domain[1..^1].Split('.').All(part => int.Parse(part, System.Globalization.CultureInfo.InvariantCulture) <= 255);
    }

    // Local part: letters, digits and . _ + - (not starting or ending with a dot); domain: labels
    // of letters, digits and inner hyphens with a top-level part of 2 to 63 letters, or a
    // bracketed numeric address.
    [GeneratedRegex(
        @"\A[\p{L}\p{N}_+\-](?:[\p{L}\p{N}_.+\-]{0,62}[\p{L}\p{N}_+\-])?@(?:(?:[\p{L}\p{N}](?:[\p{L}\p{N}\-]{0,61}[\p{L}\p{N}])?\.)+\p{L}{2,63}|\[[0-9]{1,3}(?:\.[0-9]{1,3}){3}\])\z",
        RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 200)]
    private static partial Regex Pattern();
}
