using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace PivraPlatform.Tests;

/// <summary>Certificates made for one test: a root, leaves signed by it, and a self-signed leaf.</summary>
public static class TestCertificates
{
    public static X509Certificate2 Root(string name = "Pivra Test Root")
    {
        var key = RSA.Create(2048);
        var request = new CertificateRequest($"CN={name}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-60), DateTimeOffset.UtcNow.AddDays(30));
    }

    /// <summary>A server certificate for <paramref name="host"/>, signed by <paramref name="issuer"/> or by itself.</summary>
    public static (X509Certificate2 Certificate, RSA Key) Leaf(string host, X509Certificate2? issuer = null, bool expired = false)
    {
        var key = RSA.Create(2048);
        var request = new CertificateRequest($"CN={host}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        if (IPAddress.TryParse(host, out var ip)) names.AddIpAddress(ip);
        else names.AddDnsName(host);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, false));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var (from, to) = expired
            ? (DateTimeOffset.UtcNow.AddDays(-20), DateTimeOffset.UtcNow.AddDays(-10))
            : (DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(10));
        if (issuer is null) return (request.CreateSelfSigned(from, to), key);
        var serial = RandomNumberGenerator.GetBytes(12);
        using var signed = request.Create(issuer, from, to, serial);
        return (signed.CopyWithPrivateKey(key), key);
    }

    /// <summary>The key a script pins: the RSA public key's DER, as uppercase hex.</summary>
    public static string Pin(RSA key) => Convert.ToHexString(key.ExportRSAPublicKey());
}

/// <summary>An HTTPS server on a loopback port answering every request with one fixed body.</summary>
public sealed class TlsTestServer : IDisposable
{
    public const string Body = "hello over tls";

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 _certificate;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    public TlsTestServer(X509Certificate2 certificate)
    {
        // The server needs a key it can sign with on every platform: reload it as a persisted one.
        _certificate = X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pkcs12), null);
        _listener.Start();
        _accepting = Task.Run(AcceptAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string host = "127.0.0.1") => $"https://{host}:{Port}/greeting";

    /// <summary>Requests answered (handshakes that the client went through with).</summary>
    public int Answered;

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                await using var tls = new SslStream(client.GetStream());
                await tls.AuthenticateAsServerAsync(_certificate, false, false);
                var request = new StringBuilder();
                var buffer = new byte[4096];
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var n = await tls.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                var body = Encoding.UTF8.GetBytes(Body);
                var head = $"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await tls.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await tls.WriteAsync(body, _stop.Token);
                Interlocked.Increment(ref Answered);
            }
            catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException or OperationCanceledException or ObjectDisposedException)
            {
                // the client turned the certificate down, or the test ended
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _accepting.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _certificate.Dispose();
    }
}

/// <summary>Trusts a root for the user of this process while it lives (the user's root store, which
/// the platform's chain check reads), and takes it out again.</summary>
public sealed class TrustedRoot : IDisposable
{
    private readonly X509Certificate2 _root;

    public TrustedRoot(X509Certificate2 root)
    {
        _root = X509CertificateLoader.LoadCertificate(root.RawData);
        using var store = new X509Store(StoreName.Root, StoreLocation.CurrentUser);
        store.Open(OpenFlags.ReadWrite);
        store.Add(_root);
        // The runtime reads the user's store through a cache of its own, which another process
        // changing the same store (a second test run) can leave behind for a moment: wait until a
        // chain through the new root builds.
        var (probe, _) = TestCertificates.Leaf("127.0.0.1", root);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!Builds(probe))
        {
            Assert.True(DateTime.UtcNow < until, "the root added to the user's store never became trusted");
            Thread.Sleep(100);
        }
    }

    private static bool Builds(X509Certificate2 leaf)
    {
        using var chain = new X509Chain();
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return chain.Build(leaf);
    }

    public void Dispose()
    {
        using var store = new X509Store(StoreName.Root, StoreLocation.CurrentUser);
        store.Open(OpenFlags.ReadWrite);
        store.Remove(_root);
        _root.Dispose();
    }
}
