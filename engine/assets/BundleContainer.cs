/*
 * Defines the container layout shared by writer and reader, and the one spelling of paths allowed
 * in it. NormalizePath turns a caller's path into that spelling, while IsStoredPath only tests for
 * it, so the reader rejects a differing path instead of repairing it. ReadTable checks the header,
 * the table checksum, then each entry with its payload checksum, and returns the entries in table
 * order or throws. It copies no payloads; an entry only says where its payload lies.
 */
using System.Buffers.Binary;
using System.Text;

namespace PivraEngine;

/// <summary>One entry of a bundle's table of contents.</summary>
public sealed record BundleEntry(string Path, BundleAssetType Type, long Offset, long Length, uint Crc);

/// <summary>
/// The bundle container: "PVAB", version, flags, entry count, table length and table CRC-32, then the
/// table of contents (path, type, payload offset, length and CRC-32 per entry), then the payloads.
/// All numbers are little-endian. See docs/bundle-format.md.
/// </summary>
public static class BundleContainer
{
    public static ReadOnlySpan<byte> Magic => "PVAB"u8;
    public const ushort Version = 1;
    public const int HeaderSize = 20;

    /// <summary>Lower-cases a path and turns back slashes into slashes; null when the path cannot be stored.</summary>
    public static string? NormalizePath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        // "\UI\Icons/Play.PNG" becomes "ui/icons/play.png"; outer slashes go, but "a//b" has an
        // empty part and gives null.
        var p = path.Replace('\\', '/').Trim('/').ToLowerInvariant();
        if (p.Length == 0 || p.Split('/').Any(part => part.Length == 0 || part is "." or "..")) return null;
        return Encoding.UTF8.GetByteCount(p) > ushort.MaxValue ? null : p;
    }

    /// <summary>True for a path as <see cref="NormalizePath"/> gives it: lower case, '/' between
    /// non-empty parts that are not "." or "..".</summary>
    public static bool IsStoredPath(string path)
    {
        if (path.Length == 0) return false;
        var partStart = 0;
        // Runs one step past the last character so that the end closes the last part as a slash
        // would. For "a/" that final part is empty, so the path is refused.
        for (var i = 0; i <= path.Length; i++)
        {
            if (i < path.Length)
            {
                var c = path[i];
                if (c == '\\' || c is >= 'A' and <= 'Z' || (c > 127 && char.ToLowerInvariant(c) != c)) return false;
                if (c != '/') continue;
            }
            var part = path.AsSpan(partStart, i - partStart);
            if (part.Length == 0 || part is "." or "..") return false;
            partStart = i + 1;
        }
        return true;
    }

    /// <summary>Reads and checks a whole container; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static BundleEntry[] ReadTable(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderSize) throw new InvalidDataException($"too short for a bundle header ({data.Length} bytes)");
        if (!data[..4].SequenceEqual(Magic)) throw new InvalidDataException("not a bundle (the file does not start with \"PVAB\")");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != Version) throw new InvalidDataException($"bundle version {version} is not supported");
        var count = BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
        var tableLength = BinaryPrimitives.ReadUInt32LittleEndian(data[12..]);
        var tableCrc = BinaryPrimitives.ReadUInt32LittleEndian(data[16..]);
        // The header check above keeps the subtraction from going negative, and passing this one
        // makes the cast to int below lossless.
        if (tableLength > data.Length - HeaderSize) throw new InvalidDataException("truncated: the table of contents runs past the end");
        var table = data.Slice(HeaderSize, (int)tableLength);
        if (Crc32.Compute(table) != tableCrc) throw new InvalidDataException("the table of contents is corrupt (checksum mismatch)");

        // Not sized from count: an inflated count then fails at the end of the table instead of
        // reserving memory up front.
        var entries = new List<BundleEntry>();
        var seen = new HashSet<(string, BundleAssetType)>();
        var pos = 0;
        for (var i = 0u; i < count; i++)
        {
            if (pos + 2 > table.Length) throw new InvalidDataException("the table of contents ends inside an entry");
            var pathLength = BinaryPrimitives.ReadUInt16LittleEndian(table[pos..]);
            pos += 2;
            // After the path come 21 bytes: type 1, offset 8, length 8, checksum 4. Reading the
            // type moves pos by 1, and the step of 20 covers the rest.
            if (pos + pathLength + 1 + 8 + 8 + 4 > table.Length) throw new InvalidDataException("the table of contents ends inside an entry");
            var path = Encoding.UTF8.GetString(table.Slice(pos, pathLength));
            pos += pathLength;
            var type = (BundleAssetType)table[pos++];
            var offset = BinaryPrimitives.ReadInt64LittleEndian(table[pos..]);
            var length = BinaryPrimitives.ReadInt64LittleEndian(table[(pos + 8)..]);
            var crc = BinaryPrimitives.ReadUInt32LittleEndian(table[(pos + 16)..]);
            pos += 20;
            if (!IsStoredPath(path)) throw new InvalidDataException($"entry {i} has a path that is not a lower-case asset path: '{path}'");
            // Relies on Text and Scene being the lowest and highest type values, with none missing
            // between; a type added after Scene needs a new bound.
            if ((byte)type is < (byte)BundleAssetType.Text or > (byte)BundleAssetType.Scene) throw new InvalidDataException($"entry '{path}' has an unknown type {(byte)type}");
            // Offsets count from the start of the container and must lie past the table. Comparing
            // length with data.Length - offset avoids the sum offset + length, which could
            // overflow; once this passes, both casts to int below are lossless.
            if (offset < HeaderSize + tableLength || length < 0 || offset > data.Length || length > data.Length - offset)
                throw new InvalidDataException($"truncated: the payload of '{path}' runs past the end");
            if (Crc32.Compute(data.Slice((int)offset, (int)length)) != crc)
                throw new InvalidDataException($"the payload of '{path}' is corrupt (checksum mismatch)");
            if (!seen.Add((path, type))) throw new InvalidDataException($"'{path}' is listed twice as {type}");
            entries.Add(new BundleEntry(path, type, offset, length, crc));
        }
        // Catches a count smaller than the number of entries in the table.
        if (pos != table.Length) throw new InvalidDataException("the table of contents has trailing bytes");
        return entries.ToArray();
    }
}
