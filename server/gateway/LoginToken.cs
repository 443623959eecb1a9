using System.Security.Cryptography;
using System.Text;

namespace Pivra.Server.Gateway;

/// <summary>
/// The secret that ties a device id to its account. The client gets it once, when the account is
/// created; the server keeps only its SHA-256 hash (the token is 256 random bits, so a plain hash
/// cannot be reversed by guessing).
/// </summary>
internal static class LoginToken
{
    public const int MaxLength = 256;

    public static string New() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public static bool Matches(string token, byte[] hash) =>
        token.Length is > 0 and <= MaxLength && CryptographicOperations.FixedTimeEquals(Hash(token), hash);

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
