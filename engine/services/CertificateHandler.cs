namespace PivraEngine;

/// <summary>Decides whether a web request may trust the server's TLS certificate.</summary>
public class CertificateHandler : IDisposable
{
    /// <summary>Called during the TLS handshake with the server certificate's DER bytes and whether the
    /// platform's own validation (trusted chain, dates, host name) accepted it. The default keeps the
    /// platform's verdict.</summary>
    public virtual bool ValidateCertificate(byte[] certificateData, bool platformAccepts) => platformAccepts;

    /// <summary>Releases the handler; the base handler holds nothing. A request disposes its handler with itself unless
    /// disposeCertificateHandlerOnDispose is false.</summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);
}
