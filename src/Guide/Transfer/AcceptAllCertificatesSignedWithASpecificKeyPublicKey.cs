using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Guide.App.Host;
using Platform.Net;

namespace Guide.Transfer;

/// <summary>
/// Accepts a server certificate exactly when its public key is the pinned key <see cref="PUB_KEY"/>:
/// only the holder of that key's private half can complete the handshake, so issuer, chain,
/// dates and host name are not looked at. An empty or unreadable pin accepts nothing.
/// No request installs this handler by default; a request that wants pinning sets it.
/// </summary>
public class AcceptAllCertificatesSignedWithASpecificKeyPublicKey : CertificateHandler
{
    /// <summary>
    /// The shipped pin: none, so that the handler refuses every server until a deployment names
    /// its key (settings "PUB_KEY" or the environment variable GUIDE_PUB_KEY).
    /// </summary>
    public const string ShippedPubKey = "";

    /// <summary>
    /// The expected public key as hexadecimal text: the bytes of the certificate's subject public
    /// key (for RSA the DER encoding of modulus and exponent, 280 characters for 1024 bits).
    /// </summary>
    public readonly string PUB_KEY;

    private readonly byte[]? pinnedKey;
    private readonly string? pinProblem;

    /// <summary>Pins the key of the current deployment settings, else the shipped one.</summary>
    public AcceptAllCertificatesSignedWithASpecificKeyPublicKey()
        : this(Deployment.Current.Secrets.TryGetValue("PUB_KEY", out var key) ? key : ShippedPubKey)
    {
    }

    public AcceptAllCertificatesSignedWithASpecificKeyPublicKey(string pubKey)
    {
        PUB_KEY = (pubKey ?? "").Trim();
        if (PUB_KEY.Length == 0) pinProblem = "PUB_KEY is empty";
        else if (PUB_KEY.Length % 2 != 0 || !PUB_KEY.All(Uri.IsHexDigit)) pinProblem = "PUB_KEY is not hexadecimal text";
        else pinnedKey = Convert.FromHexString(PUB_KEY);
        if (pinProblem != null) Log.Warning("Certificate pinning: " + pinProblem + "; every server certificate will be rejected.");
    }

    /// <summary>Runs on a transfer thread during the handshake; touches nothing but the log.</summary>
    protected override bool ValidateCertificate(byte[] certificateData)
    {
        if (pinnedKey == null)
        {
            Log.Warning("Server certificate rejected: " + pinProblem + ".");
            return false;
        }
        byte[] received;
        try
        {
            using var certificate = X509CertificateLoader.LoadCertificate(certificateData);
            received = certificate.GetPublicKey();
        }
        catch (CryptographicException)
        {
            Log.Warning("Server certificate rejected: it could not be read.");
            return false;
        }
        if (CryptographicOperations.FixedTimeEquals(received, pinnedKey)) return true;
        Log.Warning("Server certificate rejected: its public key is not the pinned key.");
        return false;
    }
}
