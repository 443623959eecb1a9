/*
 * Collects entries in memory and serialises them in the layout that BundleContainer.ReadTable
 * reads. Add checks and stores an entry and returns the writer for chaining; WriteTo then emits
 * header, table and payloads in that order, and ToArray and WriteFile both go through it. The
 * table holds payload positions and the header holds the table's length and checksum, so the table
 * is built in a buffer before the header is written.
 */
using System.Buffers.Binary;
using System.Text;

namespace PivraEngine;

/// <summary>Builds a bundle container. Paths are stored lower-case; entries keep the order they were added in.</summary>
public sealed class AssetBundleWriter
{
    private readonly List<(string Path, BundleAssetType Type, byte[] Payload)> _entries = new();

    public int Count => _entries.Count;

    /// <summary>Adds an entry; a second entry with the same path and type is refused.</summary>
    public AssetBundleWriter Add(string path, BundleAssetType type, byte[] payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var normal = BundleContainer.NormalizePath(path) ?? throw new ArgumentException($"'{path}' is not a valid asset path", nameof(path));
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type));
        // Compares the normalised path, so "UI\A.png" clashes with "ui/a.png", while the same path
        // under another type is allowed, as for a sprite and its texture.
        if (_entries.Any(e => e.Path == normal && e.Type == type))
            throw new ArgumentException($"'{normal}' is already in the bundle as {type}", nameof(path));
        // Keeps the caller's array, not a copy; changing it before writing changes the output.
        _entries.Add((normal, type, payload));
        return this;
    }

    public AssetBundleWriter AddText(string path, string text) => Add(path, BundleAssetType.Text, Encoding.UTF8.GetBytes(text));

    public byte[] ToArray()
    {
        using var stream = new MemoryStream();
        WriteTo(stream);
        return stream.ToArray();
    }

    public void WriteTo(Stream stream)
    {
        var table = new MemoryStream();
        // Offsets count from the start of the container, so the table's size is needed before its
        // first row. One entry "a.txt" takes 2 + 5 + 21 = 28 bytes, which puts its payload at 20 +
        // 28 = 48.
        var payloadStart = BundleContainer.HeaderSize + TableLength();
        long offset = payloadStart;
        Span<byte> number = stackalloc byte[8];
        foreach (var (path, type, payload) in _entries)
        {
            var pathBytes = Encoding.UTF8.GetBytes(path);
            // The cast loses nothing: NormalizePath refuses paths over 65535 UTF-8 bytes.
            BinaryPrimitives.WriteUInt16LittleEndian(number, (ushort)pathBytes.Length);
            table.Write(number[..2]);
            table.Write(pathBytes);
            table.WriteByte((byte)type);
            BinaryPrimitives.WriteInt64LittleEndian(number, offset);
            table.Write(number);
            BinaryPrimitives.WriteInt64LittleEndian(number, payload.LongLength);
            table.Write(number);
            BinaryPrimitives.WriteUInt32LittleEndian(number, Crc32.Compute(payload));
            table.Write(number[..4]);
            offset += payload.LongLength;
        }
        var tableBytes = table.ToArray();

        Span<byte> header = stackalloc byte[BundleContainer.HeaderSize];
        BundleContainer.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], BundleContainer.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)_entries.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], (uint)tableBytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], Crc32.Compute(tableBytes));
        stream.Write(header);
        stream.Write(tableBytes);
        foreach (var e in _entries) stream.Write(e.Payload);
    }

    /// <summary>Writes the container to a file through a temporary file, so a failed write leaves no half file.</summary>
    public void WriteFile(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            WriteTo(file);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Must add up the same fields that WriteTo writes per entry; a mismatch shifts the stored
    /// offsets away from their payloads.
    /// </summary>
    private int TableLength() => _entries.Sum(e => 2 + Encoding.UTF8.GetByteCount(e.Path) + 1 + 8 + 8 + 4);
}
