using System.Buffers.Binary;

namespace Pivra.Developer;

/// <summary>
/// Takes one font out of a TrueType collection (.ttc) as a font file of its own: the toolkit's
/// font loader reads only single fonts. Its tables are copied behind a new table directory.
/// </summary>
internal static class FontCollection
{
    /// <summary>Font <paramref name="index"/> of the collection as a .ttf file; a single font file is returned as it is.</summary>
    public static byte[] Extract(byte[] file, int index)
    {
        var data = file.AsSpan();
        if (data.Length < 12 || !data[..4].SequenceEqual("ttcf"u8)) return file;
        var count = (int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (index < 0 || index >= count) throw new InvalidDataException($"the collection has {count} fonts, not {index + 1}");
        var start = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * index)..]);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[(start + 4)..]);
        var directory = 12 + 16 * tables;
        var entries = new (int Record, int Offset, int Length)[tables];
        var size = directory;
        for (var i = 0; i < tables; i++)
        {
            var record = start + 12 + 16 * i;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(record + 12)..]);
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException("a table lies outside the collection");
            entries[i] = (record, offset, length);
            size += (length + 3) & ~3;
        }
        var font = new byte[size];
        data.Slice(start, 12).CopyTo(font);
        var at = directory;
        for (var i = 0; i < tables; i++)
        {
            var (record, offset, length) = entries[i];
            var entry = font.AsSpan(12 + 16 * i, 16);
            data.Slice(record, 16).CopyTo(entry);
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)at);
            data.Slice(offset, length).CopyTo(font.AsSpan(at));
            at += (length + 3) & ~3;
        }
        return font;
    }
}
