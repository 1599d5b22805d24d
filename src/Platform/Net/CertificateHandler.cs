namespace Platform.Net;

/// <summary>
/// Decides whether a server certificate is acceptable. When a request carries a handler, the
/// handler alone decides: the system's chain, date and host-name checks are not applied. Without
/// one, the normal system validation applies.
/// </summary>
/// <remarks>
/// <see cref="ValidateCertificate"/> is called on a transfer thread, during the TLS handshake, not on
/// the main thread; it must not touch scene or UI state. An exception thrown from it rejects the
/// certificate.
/// </remarks>
public abstract class CertificateHandler
{
    /// <param name="certificateData">DER bytes of the server's leaf certificate.</param>
    /// <returns>true to accept the connection. The default rejects every certificate.</returns>
    protected internal virtual bool ValidateCertificate(byte[] certificateData) => false;
}
