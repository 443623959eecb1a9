using System.Security.Cryptography;

namespace Pivra.Server.Core;

/// <summary>
/// Uniform draws in [0, 1) from the operating system's cryptographic source: nothing a client sees
/// (fish paths, pushes, earlier outcomes, the server's seed) tells it the next one.
/// </summary>
internal static class SecureDraw
{
    public static double NextDouble()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        return (BitConverter.ToUInt64(bytes) >> 11) * (1.0 / (1UL << 53));
    }
}
