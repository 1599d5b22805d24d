using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;

namespace ContentHost;

/// <summary>Checks an HTTP Basic Authorization header against one user and password.</summary>
public sealed class BasicAuthentication
{
    private readonly byte[] _userHash;
    private readonly byte[] _passwordHash;

    public BasicAuthentication(string user, string password, string realm, string purpose = "API")
    {
        // The guide sends ISO-8859-1; a character outside it arrives as "?", so such a password
        // could only be compared lossily (and "???" would match it).
        EnsureLatin1(user, purpose + " user");
        EnsureLatin1(password, purpose + " password");
        _userHash = Hash(user);
        _passwordHash = Hash(password);
        Challenge = $"Basic realm=\"{realm.Replace("\"", "'")}\"";
    }

    /// <summary>Value of the WWW-Authenticate header sent with a 401.</summary>
    public string Challenge { get; }

    public bool IsAuthorized(string? authorizationHeader)
    {
        if (!TryDecode(authorizationHeader, out var user, out var password))
        {
            return false;
        }
        // Hashing first makes the comparison independent of the lengths; both parts are always
        // compared so that timing does not tell which one was wrong.
        var userMatches = CryptographicOperations.FixedTimeEquals(Hash(user), _userHash);
        var passwordMatches = CryptographicOperations.FixedTimeEquals(Hash(password), _passwordHash);
        return userMatches & passwordMatches;
    }

    private static bool TryDecode(string? header, out string user, out string password)
    {
        user = password = "";
        if (string.IsNullOrEmpty(header) || !AuthenticationHeaderValue.TryParse(header, out var value)
            || !value.Scheme.Equals("Basic", StringComparison.OrdinalIgnoreCase) || value.Parameter is null)
        {
            return false;
        }
        byte[] raw;
        try
        {
            raw = Convert.FromBase64String(value.Parameter);
        }
        catch (FormatException)
        {
            return false;
        }
        // The guide encodes its credentials as ISO-8859-1; clients that announce UTF-8 send
        // ASCII-only demo credentials identically in both.
        var text = Encoding.Latin1.GetString(raw);
        var colon = text.IndexOf(':');
        if (colon < 0)
        {
            return false;
        }
        user = text[..colon];
        password = text[(colon + 1)..];
        return true;
    }

    /// <summary>Whether text can be sent and compared exactly as Basic credentials (ISO-8859-1 only).</summary>
    public static bool IsLatin1(string text) => text.All(c => c <= '\u00FF');

    private static void EnsureLatin1(string text, string what)
    {
        if (!IsLatin1(text))
        {
            throw new ArgumentException($"The {what} contains characters outside ISO-8859-1, which Basic authentication cannot carry exactly; choose one of Latin-1 characters only.");
        }
    }

    private static byte[] Hash(string text) => SHA256.HashData(Encoding.Latin1.GetBytes(text));
}
