/*
 * Checks the RSA helpers of Util, which take keys as XML text and pass ciphertext as Base64. Fresh
 * keys are made in each test, and the platform's own RSA serves as the other side to pin down the
 * format: UTF-16 little-endian text under PKCS #1 v1.5 padding.
 */
using System.Security.Cryptography;
using System.Text;

namespace GameShell.Tests;

public sealed class UtilRsaTests
{
    /// <summary>
    /// Both texts come from one key; only the second includes the private parts needed to decrypt.
    /// </summary>
    private static (string Public, string Private) KeyPair(int bits = 1024)
    {
        using var rsa = RSA.Create(bits);
        return (rsa.ToXmlString(false), rsa.ToXmlString(true));
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("中文 and ASCII")]
    [InlineData("")]
    public void A_text_encrypted_with_the_public_key_decrypts_with_the_private_key(string text)
    {
        var (pub, priv) = KeyPair();
        var cipher = Util.RSAEncrypt(pub, text);

        // The ciphertext is as long as the key, 1024 / 8 = 128 bytes, even for the empty text.
        Assert.Equal(128, Convert.FromBase64String(cipher).Length);
        Assert.NotEqual(cipher, Util.RSAEncrypt(pub, text));      // PKCS #1 v1.5 pads with random bytes
        Assert.Equal(text, Util.RSADecrypt(priv, cipher));
    }

    [Fact]
    public void Ciphertexts_interoperate_with_the_platforms_own_RSA_as_UTF16_text()
    {
        using var rsa = RSA.Create(2048);
        var theirs = Convert.ToBase64String(rsa.Encrypt(Encoding.Unicode.GetBytes("密码 123"), RSAEncryptionPadding.Pkcs1));
        Assert.Equal("密码 123", Util.RSADecrypt(rsa.ToXmlString(true), theirs));

        var ours = Util.RSAEncrypt(rsa.ToXmlString(false), "tok");
        // Two bytes for each character, low byte first, with no byte-order mark.
        Assert.Equal("t\0o\0k\0"u8.ToArray(), rsa.Decrypt(Convert.FromBase64String(ours), RSAEncryptionPadding.Pkcs1));
    }

    [Fact]
    public void Wrong_keys_and_broken_inputs_fail_instead_of_answering_garbage()
    {
        var (pub, _) = KeyPair();
        var (_, otherPriv) = KeyPair();
        var cipher = Util.RSAEncrypt(pub, "secret");

        Assert.ThrowsAny<CryptographicException>(() => Util.RSADecrypt(otherPriv, cipher));
        Assert.ThrowsAny<CryptographicException>(() => Util.RSADecrypt(pub, cipher));          // no private parts
        Assert.Throws<FormatException>(() => Util.RSADecrypt(otherPriv, "not base64!"));
        Assert.ThrowsAny<CryptographicException>(() => Util.RSAEncrypt("<RSAKeyValue></RSAKeyValue>", "x"));
        // The padding takes at least 11 of the 128 bytes, leaving 117, so 58 characters are the
        // most that fit.
        Assert.ThrowsAny<CryptographicException>(() => Util.RSAEncrypt(pub, new string('x', 100))); // 200 bytes: too long for a 1024-bit key
    }
}
