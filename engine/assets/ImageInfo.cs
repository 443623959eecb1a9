/*
 * Finds an image's size without decoding it: a PNG has it at a fixed place, a JPEG needs a walk
 * over its segments. The result is false for unknown data, a zero size or no size found, yet
 * format may already be set then.
 */
using System.Buffers.Binary;

namespace PivraEngine;

internal enum ImageFormat { Unknown, Png, Jpeg }

/// <summary>Reads the size of a PNG or JPEG image from its header.</summary>
internal static class ImageInfo
{
    public static bool TryRead(ReadOnlySpan<byte> data, out ImageFormat format, out int width, out int height)
    {
        format = ImageFormat.Unknown;
        width = height = 0;
        if (data.Length >= 24 && data[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }))
        {
            format = ImageFormat.Png;
            // The size follows the 8-byte signature, a 4-byte chunk length and "IHDR". A value
            // above int.MaxValue turns negative and fails the test below.
            width = (int)BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
            height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
            return width > 0 && height > 0;
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            format = ImageFormat.Jpeg;
            var i = 2;
            while (i + 9 < data.Length)
            {
                if (data[i] != 0xFF) { i++; continue; }
                var marker = data[i + 1];
                // These markers stand alone, with no length field to read.
                if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
                var length = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 2)..]);
                // Start-of-frame markers carry the size; C4, C8 and CC are other segments.
                if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                {
                    height = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]);
                    width = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 7)..]);
                    return width > 0 && height > 0;
                }
                // The length counts its own two bytes but not the marker: from i = 2 a length of
                // 16 leads to 20.
                i += 2 + length;
            }
        }
        return false;
    }
}
