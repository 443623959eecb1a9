using System.Security.Cryptography;
using GameShell;
using PivraEngine;

namespace Pivra.Packer.Tests;

/// <summary>A private copy of the fixture content tree, an output folder, and an engine host on
/// temporary folders for reading bundles back.</summary>
public sealed class PackFixture : IDisposable
{
    private readonly TempHost _temp = new();

    public PackFixture()
    {
        Content = Path.Combine(Root, "content");
        CopyTree(Path.Combine(AppContext.BaseDirectory, "Fixture", "content"), Content);
    }

    public string Root => _temp.Root;
    public string Content { get; }

    /// <summary>The package being built, which is the host's packaged-files folder.</summary>
    public string Out => _temp.Package;
    public EngineHost Host => _temp.Host;

    public PackReport Build() => PackageBuilder.Build(Content, Out);

    public string ContentFile(string relative) => Path.Combine(Content, relative);
    public string OutFile(string relative) => Path.Combine(Out, relative);

    /// <summary>The container inside a packaged bundle, with its stamp removed.</summary>
    public byte[] Container(string relative) =>
        EncryptionFile.LoadEncryption(OutFile(relative)) ?? throw new InvalidOperationException(relative + " did not read");

    public AssetBundle LoadBundle(string relative) =>
        AssetBundle.LoadFromMemory(Container(relative)) ?? throw new InvalidOperationException(relative + " is not a bundle");

    /// <summary>A bundle list by the list rules: name -> (first value field, second field).</summary>
    public List<(string Name, string Md5, long Size)> ReadList(string relative)
    {
        var entries = new List<(string, string, long)>();
        foreach (var line in File.ReadAllText(OutFile(relative)).Split('\n'))
        {
            var parts = line.Split('=');
            if (parts.Length != 2) continue;
            var value = parts[1].Trim().Split(',');
            Assert.Equal(2, value.Length);
            entries.Add((parts[0], value[0].Trim(), long.Parse(value[1].Trim(), System.Globalization.CultureInfo.InvariantCulture)));
        }
        return entries;
    }

    /// <summary>Every output file with its last write time.</summary>
    public Dictionary<string, DateTime> Snapshot() =>
        Directory.GetFiles(Out, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(Out, f).Replace('\\', '/'), File.GetLastWriteTimeUtc);

    public static string Md5Of(string file) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose() => _temp.Dispose();
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineHostCollection
{
    public const string Name = "engine host";
}
