using System.Security.Cryptography;
using System.Text;

namespace GameShell;

/// <summary>RSA for the scripts: keys in the platform's XML key format, PKCS #1 v1.5 padding,
/// texts as UTF-16 little-endian, ciphertexts as Base64.</summary>
public static partial class Util
{
    /// <summary>Encrypts the text (its UTF-16 bytes) with the public key, PKCS#1 v1.5 padding, as Base64.</summary>
    /// <param name="publickey">The key in .NET's RSA XML form ("&lt;RSAKeyValue&gt;…").</param>
    /// <exception cref="System.Security.Cryptography.CryptographicException">The key is not a valid key or the text is too long for it.</exception>
    public static string RSAEncrypt(string publickey, string content)
    {
        using var rsa = RSA.Create();
        rsa.FromXmlString(publickey);
        return Convert.ToBase64String(rsa.Encrypt(Encoding.Unicode.GetBytes(content), RSAEncryptionPadding.Pkcs1));
    }

    /// <summary>Decrypts Base64 from <see cref="RSAEncrypt"/> with the private key back to the text.</summary>
    /// <param name="privatekey">The key in .NET's RSA XML form, with its private parts.</param>
    /// <exception cref="System.Security.Cryptography.CryptographicException">The key or the content does not fit.</exception>
    /// <exception cref="FormatException">The content is not Base64.</exception>
    public static string RSADecrypt(string privatekey, string content)
    {
        using var rsa = RSA.Create();
        rsa.FromXmlString(privatekey);
        return Encoding.Unicode.GetString(rsa.Decrypt(Convert.FromBase64String(content), RSAEncryptionPadding.Pkcs1));
    }
}
