using System.Security.Cryptography;
using System.Text;

namespace GameShell;

/// <summary>RSA for the scripts: keys in the platform's XML key format, PKCS #1 v1.5 padding,
/// texts as UTF-16 little-endian, ciphertexts as Base64.</summary>
public static partial class Util
{
    public static string RSAEncrypt(string publickey, string content)
    {
        using var rsa = RSA.Create();
        rsa.FromXmlString(publickey);
        return Convert.ToBase64String(rsa.Encrypt(Encoding.Unicode.GetBytes(content), RSAEncryptionPadding.Pkcs1));
    }

    public static string RSADecrypt(string privatekey, string content)
    {
        using var rsa = RSA.Create();
        rsa.FromXmlString(privatekey);
        return Encoding.Unicode.GetString(rsa.Decrypt(Convert.FromBase64String(content), RSAEncryptionPadding.Pkcs1));
    }
}
