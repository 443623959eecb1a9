using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using PivraEngine;

/// <summary>
/// The certificate check a script attaches to a web request. With a pinned key the server's
/// certificate is accepted exactly when its subject public key, written as uppercase hexadecimal
/// without separators, equals the key; chain, dates and host name are then not looked at. With
/// <c>ignoreCheck</c> the platform's own validation (trusted chain, valid dates, matching host) decides.
/// </summary>
public class WebRequestCertificateHandler : CertificateHandler
{
    /// <summary>The pinned subject public key, uppercase hex without separators.</summary>
    public string _publicKey = "";
    /// <summary>True: the platform's own validation decides and <see cref="_publicKey"/> is not compared.</summary>
    public bool _ignoreCheckKey;

    /// <summary>A check against <paramref name="publicKey"/> (nil as ""), or the platform's own with <paramref name="ignoreCheck"/>.</summary>
    public WebRequestCertificateHandler(string? publicKey, bool ignoreCheck)
    {
        _publicKey = publicKey ?? "";
        _ignoreCheckKey = ignoreCheck;
    }

    public override bool ValidateCertificate(byte[] certificateData, bool platformAccepts)
    {
        if (_ignoreCheckKey) return platformAccepts;
        return string.Equals(PublicKeyOf(certificateData), _publicKey, StringComparison.Ordinal);
    }

    /// <summary>The certificate's subject public key as uppercase hex; none for bytes that are no certificate.</summary>
    public static string? PublicKeyOf(byte[] certificateData)
    {
        try
        {
            using var certificate = X509CertificateLoader.LoadCertificate(certificateData);
            return Convert.ToHexString(certificate.GetPublicKey());
        }
        catch (CryptographicException)
        {
            return null;
        }
    }
}
