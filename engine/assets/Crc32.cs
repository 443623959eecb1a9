namespace PivraEngine;

/// <summary>CRC-32 (the ZIP/PNG polynomial, reflected 0xEDB88320).</summary>
internal static class Crc32
{
    public static uint Compute(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);
}
