/*
 * Checks which server certificates a script's web request accepts. Fetch builds the request in Lua
 * with a certificate handler, sends it to a local TLS server and steps frames until it is done.
 * With ignoreCheck false the pinned key alone decides; with it true the pin is not consulted and
 * the platform's own verdict counts. A refusal shows as a request error with a fixed beginning, a
 * success as the server's body text.
 */
using System.Security.Cryptography;

namespace PivraPlatform.Tests;

/// <summary>The certificate check a script puts on its web request, against a real TLS server on a
/// loopback port with certificates made by the test.</summary>
public sealed class CertificatePinningTests : PlatformTest
{
    /// <summary>Sends the request from a script and waits for it to finish; the script's view of the result.</summary>
    private (bool Ok, string Error, string Text) Fetch(string url, string? pin, bool ignoreCheck)
    {
        // A null pin becomes Lua's nil, while an empty one stays an empty string, so the two cases
        // reach the handler as different values.
        Run($$"""
            req = PivraEngine.WebRequest.Get('{{url}}')
            req.certificateHandler = WebRequestCertificateHandler.New({{(pin is null ? "nil" : "'" + pin + "'")}}, {{(ignoreCheck ? "true" : "false")}})
            req:SendWebRequest()
            """);
        StepUntil(() => Eval("req.isDone") is true, "the request to finish");
        // The error is nil after a success, and "or ''" turns it into a string so that the cast
        // below holds.
        var r = Lua.DoString("return req.result == PivraEngine.WebRequestResult.Success, req.error or '', req.downloadHandler.text");
        return ((bool)r[0]!, (string)r[1]!, (string)r[2]!);
    }

    [Fact]
    public void A_pinned_key_lets_exactly_its_certificate_through_whoever_signed_it()
    {
        // The leaf is made without a root, so the platform would not vouch for it and a pass can
        // only come from the pin.
        var (certificate, key) = TestCertificates.Leaf("127.0.0.1");
        using var server = new TlsTestServer(certificate);
        var pin = TestCertificates.Pin(key);
        using var other = RSA.Create(2048);

        // The comparison is exact: a lower-case pin or one short of its last two digits fails, and
        // an empty or missing pin refuses the certificate instead of switching the check off.
        var cases = new (string? Pin, bool Passes)[]
        {
            (pin, true),
            (TestCertificates.Pin(other), false),
            (pin.ToLowerInvariant(), false),
            (pin[..^2], false),
            ("", false),
            (null, false),
        };
        foreach (var (tryPin, passes) in cases)
        {
            var (ok, error, text) = Fetch(server.Url(), tryPin, ignoreCheck: false);
            Assert.True(ok == passes, $"pin {tryPin?[..Math.Min(12, tryPin.Length)]}…: ok={ok} error={error}");
            if (passes) Assert.Equal(TlsTestServer.Body, text);
            else Assert.StartsWith("Unable to complete SSL connection: the certificate handler rejected the server certificate", error);
        }
        // Of the six requests, only the one with the right pin was answered; the refused ones
        // ended before the server gave a response.
        Assert.Equal(1, server.Answered);
    }

    [Fact]
    public void Without_a_pin_the_platforms_chain_date_and_host_checks_decide()
    {
        var root = TestCertificates.Root();
        var (selfSigned, _) = TestCertificates.Leaf("127.0.0.1");
        var (good, _) = TestCertificates.Leaf("127.0.0.1", root);
        var (otherHost, _) = TestCertificates.Leaf("game.example.org", root);
        var (expired, _) = TestCertificates.Leaf("127.0.0.1", root, expired: true);
        // The root has to stay trusted for the whole loop, because the good case passes only
        // through it. The other two leaves it signed must fail for their host name and their date
        // alone.
        using var trusted = new TrustedRoot(root);

        foreach (var (certificate, passes, what) in new[]
        {
            (good, true, "signed by the trusted root"),
            (selfSigned, false, "self-signed"),
            (otherHost, false, "for another host"),
            (expired, false, "expired"),
        })
        {
            using var server = new TlsTestServer(certificate);
            // The pin text matches no key, so the good certificate could not pass if the pin were
            // still compared.
            var (ok, error, text) = Fetch(server.Url(), "ignored", ignoreCheck: true);
            Assert.True(ok == passes, $"{what}: ok={ok} error={error}");
            if (passes) Assert.Equal(TlsTestServer.Body, text);
            else Assert.StartsWith("Unable to complete SSL connection:", error);
        }
    }

    [Fact]
    public void The_key_is_read_from_the_certificates_der_bytes_as_uppercase_hex()
    {
        var (certificate, key) = TestCertificates.Leaf("127.0.0.1");
        var pin = TestCertificates.Pin(key);
        Assert.Equal(pin, WebRequestCertificateHandler.PublicKeyOf(certificate.RawData));
        Assert.Matches("^[0-9A-F]+$", pin);
        // Bytes that cannot be read as a certificate give null, not an exception.
        Assert.Null(WebRequestCertificateHandler.PublicKeyOf([0x30, 0x03, 0x02, 0x01]));
        // The platform's acceptance does not help here: with ignoreCheck false, a certificate
        // without a readable key is refused.
        Assert.False(new WebRequestCertificateHandler(pin, false).ValidateCertificate([1, 2, 3], platformAccepts: true));
    }
}
