/*
 * Runs a one-shot TLS server on the loopback address and checks who decides about its self-signed
 * certificate. With a Pinning hook on the request, the hook's answer settles the matter; without
 * one, the request must fail. Each test starts ServeTlsOnce before sending, steps the host until
 * the request is done, and then awaits the server task so that its errors surface too.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace PivraEngine.Tests;

public class CertificateHookTests : EngineTest
{
    private sealed class Pinning : CertificateHandler
    {
        public readonly byte[] Expected;
        public byte[]? Seen;
        /// <summary>
        /// Null until the hook has run. Assert.False fails on null, so the check in the test also
        /// proves that the hook was called.
        /// </summary>
        public bool? PlatformVerdict;
        public Pinning(byte[] expected) { Expected = expected; }

        public override bool ValidateCertificate(byte[] certificateData, bool platformAccepts)
        {
            Seen = certificateData;
            PlatformVerdict = platformAccepts;
            // Compares length and content, so the three-byte array used for the mismatch can never
            // equal a real certificate.
            return certificateData.AsSpan().SequenceEqual(Expected);
        }
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        // The address in the URL is listed in the certificate, so the host name matches and the
        // missing trust is what remains for the platform to reject.
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The trip through PFX gives the returned certificate a private key of its own,
        // independent of the key and cert that are disposed on return.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }

    private static async Task ServeTlsOnce(TcpListener listener, X509Certificate2 cert)
    {
        using var client = await listener.AcceptTcpClientAsync();
        using var tls = new SslStream(client.GetStream());
        try
        {
            await tls.AuthenticateAsServerAsync(cert);
            var reader = new StreamReader(tls, Encoding.ASCII);
            // Reads the request up to the blank line that ends its headers. A closed connection
            // gives null and ends the loop as well.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
            await tls.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 6\r\nConnection: close\r\n\r\npinned"u8.ToArray());
        }
        catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException)
        {
            // the client refused the certificate (with TLS 1.3 that shows only once data flows)
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_hook_gets_the_server_certificate_bytes_and_decides(bool pinMatches)
    {
        using var cert = SelfSigned();
        // Port 0 lets the system pick a free port; the URL reads the chosen one back from
        // LocalEndpoint.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var serving = ServeTlsOnce(listener, cert);
            var hook = new Pinning(pinMatches ? cert.RawData : new byte[] { 1, 2, 3 });
            var request = WebRequest.Get($"https://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
            request.certificateHandler = hook;
            // The hook's recorded values are read after the request is done, so the test keeps
            // ownership of it.
            request.disposeCertificateHandlerOnDispose = false;
            var op = request.SendWebRequest();
            Assert.True(Host.RunUntil(() => op.isDone, timeout: TimeSpan.FromSeconds(30)));

            Assert.Equal(cert.RawData, hook.Seen);
            Assert.False(hook.PlatformVerdict); // self-signed: the platform does not trust it
            if (pinMatches)
            {
                Assert.Null(request.error);
                Assert.Equal("pinned", request.text);
            }
            else
            {
                Assert.Equal(WebRequestResult.ConnectionError, request.result);
                Assert.Contains("SSL", request.error);
            }
            // A limit on the wait turns a hung server into a failure instead of a stuck run.
            await serving.WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public async Task Without_a_hook_an_untrusted_certificate_is_refused()
    {
        using var cert = SelfSigned();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var serving = ServeTlsOnce(listener, cert);
            var request = WebRequest.Get($"https://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
            var op = request.SendWebRequest();
            Assert.True(Host.RunUntil(() => op.isDone, timeout: TimeSpan.FromSeconds(30)));
            // The same certificate passes in the test above when the hook says yes, so the refusal
            // here is the default verdict and not a broken server.
            Assert.Equal(WebRequestResult.ConnectionError, request.result);
            await serving.WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            listener.Stop();
        }
    }
}
