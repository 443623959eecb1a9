using System.Buffers.Binary;

namespace PivraEngine.UI;

/// <summary>
/// Reads what text layout needs from a TrueType file: the vertical metrics, and for a collection
/// (TTC) the first font rewritten as a standalone TTF, since the rasteriser only reads single fonts.
/// </summary>
internal sealed class FontFile
{
    public byte[] Ttf = Array.Empty<byte>();
    public int Ascent;
    public int Descent;
    public int LineGap;

    /// <summary>Null (with the reason) when the data is not a font this reader understands.</summary>
    public static FontFile? TryRead(byte[] data, out string error)
    {
        error = "";
        try
        {
            var ttf = data;
            if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("ttcf"u8))
            {
                var count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
                if (count == 0) { error = "the collection holds no font"; return null; }
                ttf = ExtractFont(data, (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12)));
            }
            var hhea = FindTable(ttf, 0, "hhea"u8);
            if (hhea < 0 || hhea + 10 > ttf.Length) { error = "no horizontal header (hhea) table"; return null; }
            var file = new FontFile
            {
                Ttf = ttf,
                Ascent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 4)),
                Descent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 6)),
                LineGap = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 8)),
            };
            if (file.Ascent - file.Descent <= 0) { error = "its ascent and descent give no line height"; return null; }
            return file;
        }
        catch (ArgumentOutOfRangeException)
        {
            error = "the file is truncated";
            return null;
        }
    }

    private static int FindTable(byte[] d, int fontOffset, ReadOnlySpan<byte> tag)
    {
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(fontOffset + 4));
        for (var i = 0; i < numTables; i++)
        {
            var record = fontOffset + 12 + 16 * i;
            if (d.AsSpan(record, 4).SequenceEqual(tag)) return (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(record + 8));
        }
        return -1;
    }

    /// <summary>Copies one font of a collection into a file of its own, its tables moved after the new directory.</summary>
    private static byte[] ExtractFont(byte[] d, int fontOffset)
    {
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(fontOffset + 4));
        var headerSize = 12 + 16 * numTables;
        var total = headerSize;
        for (var i = 0; i < numTables; i++)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(fontOffset + 12 + 16 * i + 12));
            total += (length + 3) & ~3;
        }
        var result = new byte[total];
        d.AsSpan(fontOffset, headerSize).CopyTo(result);
        var at = headerSize;
        for (var i = 0; i < numTables; i++)
        {
            var record = 12 + 16 * i;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(fontOffset + record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(fontOffset + record + 12));
            d.AsSpan(offset, length).CopyTo(result.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(record + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return result;
    }
}
