/*
 * Decides for each output whether the file on disk can stay, and produces and replaces it
 * otherwise. Emit compares the recorded inputs, then the file's size and MD5; a match carries the
 * old record forward, a miss runs the producer. Both paths fill next.Outputs, which the bundle
 * lists are built from, so bundles must be emitted before their lists.
 */
using System.Security.Cryptography;

namespace Pivra.Packer;

/// <summary>Writes output files only when their inputs changed or the file on disk is not the one
/// the last build wrote; every write goes through a temporary file.</summary>
internal sealed class OutputFolder(string root, BuildState previous, BuildState next, PackReport report)
{
    public const string TempFolder = ".packer-tmp";

    public void EmitContent(string relative, byte[] content) =>
        Emit(relative, "content " + Convert.ToHexStringLower(SHA256.HashData(content)), () => content);

    public void Emit(string relative, string inputs, Func<byte[]> produce)
    {
        var path = Path.Combine(root, relative);
        if (previous.Outputs.TryGetValue(relative, out var old) && old.Inputs == inputs && Matches(path, old))
        {
            next.Outputs[relative] = old;
            report.Unchanged.Add(relative);
            return;
        }
        var bytes = produce();
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        // Staging under the same root lets the move replace the target by name, so a failed write
        // leaves the previous output in place.
        var temp = Path.Combine(root, TempFolder, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        next.Outputs[relative] = new BuildState.Output(inputs, Md5(bytes), bytes.LongLength);
        report.Written.Add(relative);
    }

    private static bool Matches(string path, BuildState.Output expected)
    {
        // A different length rejects the file before any hashing.
        if (!File.Exists(path) || new FileInfo(path).Length != expected.Size) return false;
        using var file = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(file)) == expected.Md5;
    }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
