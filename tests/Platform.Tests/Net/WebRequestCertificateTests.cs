/*
 * Checks how WebRequest lets a CertificateHandler decide about an HTTPS server's certificate. For
 * each test a loopback HTTPS server is started, Fetch sends one request with the given handler and
 * waits for it, and the test inspects the result. Acceptance, rejection, a throwing handler and no
 * handler at all are covered, and the failing cases share one error text.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Platform.Net;

namespace Platform.Tests.Net;

public sealed class WebRequestCertificateTests : IAsyncLifetime
{
    private LoopbackServer server = null!;

    /// <summary>
    /// Usable only after InitializeAsync has set the server, which xUnit awaits before it runs the
    /// test.
    /// </summary>
    private X509Certificate2 Certificate => server.Certificate!;

    /// <summary>Accepts exactly the certificates whose public key is the given one, as a pinning handler does.</summary>
    private sealed class PublicKeyHandler(string expectedHex) : CertificateHandler
    {
        public int Calls;

        protected internal override bool ValidateCertificate(byte[] certificateData)
        {
            // Counted atomically because validation may run on a different thread from the one
            // that reads the counter.
            Interlocked.Increment(ref Calls);
            using var received = X509CertificateLoader.LoadCertificate(certificateData);
            return Convert.ToHexString(received.GetPublicKey()) == expectedHex;
        }
    }

    private sealed class ThrowingHandler : CertificateHandler
    {
        protected internal override bool ValidateCertificate(byte[] certificateData) => throw new InvalidOperationException("broken handler");
    }

    public async Task InitializeAsync() => server = await LoopbackServer.StartHttpsAsync(Reply.Text("secure"));

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The handler and the time limit are set before Send, since a sent request refuses changes.
    /// The caller owns the returned, finished request and disposes it.
    /// </summary>
    private WebRequest Fetch(CertificateHandler? handler)
    {
        var request = WebRequest.Get(server.BaseUrl + "/pinned");
        request.CertificateHandler = handler;
        request.Timeout = 20;
        request.Send();
        return Wait.Done(request);
    }

    [Fact]
    public void Handler_accepting_the_servers_public_key_lets_the_request_through_and_sees_the_leaf_certificate()
    {
        var handler = new PublicKeyHandler(Convert.ToHexString(Certificate.GetPublicKey()));

        using var request = Fetch(handler);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("secure", request.Text);
        // Checks for at least one call, not exactly one, so the test does not depend on how many
        // handshakes take place.
        Assert.True(handler.Calls >= 1);
    }

    [Fact]
    public void Handler_rejecting_the_key_fails_the_request_as_a_network_error()
    {
        using var otherKey = RSA.Create(2048);
        // ExportRSAPublicKey gives the PKCS#1 bytes, the same form GetPublicKey returns for an RSA
        // certificate, so the comparison fails because of the key and not because of its encoding.
        var handler = new PublicKeyHandler(Convert.ToHexString(otherKey.ExportRSAPublicKey()));

        using var request = Fetch(handler);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.True(request.IsNetworkError);
        Assert.Equal("Unable to complete SSL connection", request.Error);
        // The handshake fails before any HTTP response exists, so there is no status to report.
        Assert.Equal(0, request.ResponseCode);
        Assert.True(handler.Calls >= 1);
    }

    [Fact]
    public void Handler_that_throws_rejects()
    {
        // The exception must not escape to the caller; it counts as a refusal and ends in the same
        // error as returning false.
        using var request = Fetch(new ThrowingHandler());

        Assert.True(request.IsNetworkError);
        Assert.Equal("Unable to complete SSL connection", request.Error);
    }

    [Fact]
    public void Without_a_handler_the_self_signed_certificate_fails_system_validation_even_after_a_handler_accepted_it()
    {
        // The first request succeeds against the same server, so a decision or connection kept
        // from it would let the second request through.
        using (var accepted = Fetch(new PublicKeyHandler(Convert.ToHexString(Certificate.GetPublicKey()))))
            Assert.Equal(WebRequestResult.Success, accepted.Result);

        // With no handler the decision falls to system validation, which does not trust a
        // self-signed certificate.
        using var request = Fetch(null);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.True(request.IsNetworkError);
        Assert.Equal("Unable to complete SSL connection", request.Error);
    }
}
