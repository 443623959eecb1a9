using System.Text.Json;

namespace Pivra.Packer;

/// <summary>What the last build wrote: per output file, the hash of its inputs and the MD5 and size
/// of the file. Kept in the output folder so an unchanged rebuild can leave every file alone.</summary>
public sealed class BuildState
{
    public const string FileName = ".packer-state.json";

    public sealed record Output(string Inputs, string Md5, long Size);

    public int Format { get; set; } = CurrentFormat;

    /// <summary>Output path relative to the output folder -> what produced it.</summary>
    public SortedDictionary<string, Output> Outputs { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Bumped whenever the packer would write the same inputs differently.</summary>
    public const int CurrentFormat = 1;

    public static BuildState Load(string outDir)
    {
        var path = Path.Combine(outDir, FileName);
        if (!File.Exists(path)) return new BuildState();
        try
        {
            var state = JsonSerializer.Deserialize<BuildState>(File.ReadAllBytes(path));
            return state is { Format: CurrentFormat } ? state : new BuildState();
        }
        catch (JsonException)
        {
            return new BuildState(); // a damaged state only costs a full rebuild
        }
    }

    public void Save(string outDir)
    {
        var path = Path.Combine(outDir, FileName);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(this, new JsonSerializerOptions { WriteIndented = true });
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(path, bytes);
    }
}
