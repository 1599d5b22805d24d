/*
 * Checks which pinned keys let a request through to a loopback HTTPS server whose certificate no
 * ordinary validation would accept. xUnit starts a new server before each case and disposes it
 * afterwards. Each test builds a handler from one form of pin, sends a real request through Fetch,
 * then checks the request's outcome and the log held by its GuideWorld.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Guide.App.Host;
using Guide.Transfer;
using Platform.Net;

namespace Guide.Tests.Transfer;

/// <summary>The pinning certificate handler against an HTTPS server on loopback with a self-signed certificate.</summary>
public sealed class CertificatePinningTests : IAsyncLifetime
{
    private LoopbackServer server = null!;

    private X509Certificate2 Certificate => server.Certificate!;
    /// <summary>
    /// The pin is the certificate's public key alone, as upper-case hexadecimal, two digits to a
    /// byte.
    /// </summary>
    private string ServerKey => Convert.ToHexString(Certificate.GetPublicKey());

    public async Task InitializeAsync()
        => server = await LoopbackServer.StartHttpsAsync(Reply.Text("pinned"), certificateName: "content.example");

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
    }

    /// <summary>
    /// Frames must run for the request to finish, hence the real clock in both tests. The guard of
    /// 15 exceeds the request's timeout of 10, so a stalled request ends with its own error before
    /// the guard gives up.
    /// </summary>
    private WebRequest Fetch(GuideWorld w, CertificateHandler handler)
    {
        var request = WebRequest.Get(server.BaseUrl + "/ZAV/Data/WorldMap/ZAV-Worldmap.worldmap");
        request.CertificateHandler = handler;
        request.Timeout = 10;
        request.Send();
        Assert.True(w.RunUntil(() => request.IsDone, 15));
        return request;
    }

    public enum PinSource { Argument, SettingsFile, Environment, LowerCaseWithSpaces }

    [Theory]
    [InlineData(PinSource.Argument)]
    [InlineData(PinSource.SettingsFile)]
    [InlineData(PinSource.Environment)]
    [InlineData(PinSource.LowerCaseWithSpaces)]
    public void The_servers_own_key_is_accepted_although_the_certificate_is_self_signed_and_for_another_name(PinSource source)
    {
        using var w = new GuideWorld(realClock: true);
        AcceptAllCertificatesSignedWithASpecificKeyPublicKey handler;
        switch (source)
        {
            case PinSource.Argument: handler = new(ServerKey); break;
            case PinSource.SettingsFile:
                var file = Path.Combine(w.Root, "settings.json");
                File.WriteAllText(file, "{\"PUB_KEY\": \"" + ServerKey + "\"}");
                // The lookup that returns null for every name leaves the file as the only source
                // of the key.
                Deployment.Current = Deployment.Load(file, _ => null);
                handler = new();
                break;
            case PinSource.Environment:
                // With no file and an answer for just this one variable, the key can come only
                // from the environment lookup.
                Deployment.Current = Deployment.Load(null, name => name == "GUIDE_PUB_KEY" ? ServerKey : null);
                handler = new();
                break;
            // Surrounding white space and lower-case digits must not change the key that is
            // compared.
            default: handler = new("  " + ServerKey.ToLowerInvariant() + "\n"); break;
        }

        using var request = Fetch(w, handler);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("pinned", request.Text);
        Assert.False(w.LogSink.Contains("rejected"));
    }

    public enum Pin { OtherKey, WholeCertificate, Shipped, Empty, Blank, NotHex, OddLength }

    [Theory]
    [InlineData(Pin.OtherKey, "its public key is not the pinned key")]
    [InlineData(Pin.WholeCertificate, "its public key is not the pinned key")]
    [InlineData(Pin.Shipped, "PUB_KEY is empty")]
    [InlineData(Pin.Empty, "PUB_KEY is empty")]
    [InlineData(Pin.Blank, "PUB_KEY is empty")]
    [InlineData(Pin.NotHex, "PUB_KEY is not hexadecimal text")]
    [InlineData(Pin.OddLength, "PUB_KEY is not hexadecimal text")]
    public void Any_other_pin_rejects_the_connection_with_a_log_line(Pin pin, string reason)
    {
        using var w = new GuideWorld(realClock: true);
        using var otherKey = RSA.Create(2048);
        // The first two pins are well-formed hexadecimal and fail only on comparison. NotHex swaps
        // the first digit and keeps the length, so "3082" would become "G082"; OddLength drops the
        // last digit, giving "308", which leaves half a byte.
        var handler = pin switch
        {
            Pin.OtherKey => new AcceptAllCertificatesSignedWithASpecificKeyPublicKey(Convert.ToHexString(otherKey.ExportRSAPublicKey())),
            Pin.WholeCertificate => new(Convert.ToHexString(Certificate.RawData)),
            Pin.Shipped => new(),
            Pin.Empty => new(""),
            Pin.Blank => new("   "),
            Pin.NotHex => new("G" + ServerKey[1..]),
            _ => new(ServerKey[..^1]),
        };
        // Ties this case to the shipped constant, so its expected reason also states that the
        // constant counts as empty.
        if (pin == Pin.Shipped) Assert.Equal(AcceptAllCertificatesSignedWithASpecificKeyPublicKey.ShippedPubKey, handler.PUB_KEY);

        using var request = Fetch(w, handler);

        Assert.True(request.IsNetworkError);
        Assert.Equal("Unable to complete SSL connection", request.Error);
        // No HTTP response was received, so there is no status code.
        Assert.Equal(0, request.ResponseCode);
        // The request's error is the same for every bad pin; only the log line tells the reasons
        // apart. On failure the whole log is shown.
        Assert.True(w.LogSink.Contains("Server certificate rejected: " + reason), string.Join("\n", w.LogSink.Lines));
    }
}
