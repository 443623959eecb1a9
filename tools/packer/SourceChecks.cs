/*
 * Maps each kind of source to a check that returns null for a pass or a short reason for a
 * failure. JSON is parsed in full and scripts go to LuaSyntax, while images, audio and fonts are
 * judged by their leading bytes alone, so damage further in is not noticed. Kinds without a case
 * pass.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Pivra.Packer;

/// <summary>Cheap checks that a source is what its extension says, so a broken file is reported by
/// name at package time instead of failing in the game.</summary>
public static class SourceChecks
{
    /// <summary>Null when the bytes pass the check, else what is wrong.</summary>
    public static string? Problem(SourceCheck check, byte[] data, string chunkName) => check switch
    {
        SourceCheck.Script => LuaSyntax.Problem(data, chunkName),
        SourceCheck.Json => JsonProblem(data),
        SourceCheck.Image => ImageProblem(data),
        SourceCheck.Audio => AudioProblem(data),
        SourceCheck.Font => FontProblem(data),
        _ => null,
    };

    private static string? JsonProblem(byte[] data)
    {
        try
        {
            // Comments and trailing commas are accepted, so files holding them pass although
            // strict JSON forbids both.
            using var _ = JsonDocument.Parse(data, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
    }

    private static string? ImageProblem(ReadOnlySpan<byte> d)
    {
        ReadOnlySpan<byte> png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (d.Length >= 8 && d[..8].SequenceEqual(png))
        {
            // After the 8-byte signature come a 4-byte chunk length, the type at 12, the width at
            // 16 and the height at 20, both big-endian; reading them needs 24 bytes.
            if (d.Length < 24 || !d.Slice(12, 4).SequenceEqual("IHDR"u8)) return "a PNG file without its image header";
            if (BinaryPrimitives.ReadUInt32BigEndian(d[16..]) == 0 || BinaryPrimitives.ReadUInt32BigEndian(d[20..]) == 0) return "a PNG image of zero size";
            return null;
        }
        if (d.Length >= 4 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return null;
        return "not a PNG or JPEG image";
    }

    private static string? AudioProblem(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 12 && d[..4].SequenceEqual("RIFF"u8) && d.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        if (d.Length >= 4 && d[..4].SequenceEqual("OggS"u8)) return null;
        if (d.Length >= 3 && d[..3].SequenceEqual("ID3"u8)) return null;
        // The sync is eleven set bits: 0xFF, then the top three of the next byte. For 0xFB, 0xFB &
        // 0xE0 is 0xE0, so it passes.
        if (d.Length >= 2 && d[0] == 0xFF && (d[1] & 0xE0) == 0xE0) return null; // MPEG frame sync
        return "not a WAV, OGG or MP3 file";
    }

    private static string? FontProblem(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 12 && (d[..4].SequenceEqual(new byte[] { 0, 1, 0, 0 }) || d[..4].SequenceEqual("true"u8)
            || d[..4].SequenceEqual("OTTO"u8) || d[..4].SequenceEqual("ttcf"u8))) return null;
        return "not a TrueType, OpenType or TrueType collection font";
    }
}
