/*
 * Times opening an in-memory bundle of 300 text assets and loading them, beside a stored ZIP of
 * the same bytes. Run builds both containers once, warms up both passes, and has
 * Samples.Alternating time them in turn through Measure. The local functions Ours and Anchor share
 * the file list and the sink; their return value is not used.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using PivraEngine;

namespace Pivra.Bench;

/// <summary>Opening a bundle from memory (every checksum verified) and loading each of its text assets
/// by short name, against a stored (uncompressed) ZIP archive of the same files opened and read
/// entry by entry through lookups by path.</summary>
public sealed class EngineSuite : IBenchSuite
{
    private const int Assets = 300;
    private const int Rounds = 200;
    private const int MeasuredRounds = 7;

    public string Name => "engine";

    public void Run(BenchReport report)
    {
        using var host = new EngineHost(new EngineOptions
        {
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "pivra-bench-engine"),
            LogToStandardOutput = false,
        });
        // Sizes rise from 200 to 2,293 bytes (200 + 299 * 7). The number in each file name keeps
        // the short names distinct, which Ours relies on to load by them.
        var files = Enumerable.Range(0, Assets)
            .Select(i => ($"assets/lua/module{i:000}/script{i:000}.lua", Encoding.UTF8.GetBytes(new string('x', 200 + i * 7))))
            .ToArray();

        var writer = new AssetBundleWriter();
        foreach (var (path, bytes) in files) writer.Add(path, BundleAssetType.Text, bytes);
        var bundleBytes = writer.ToArray();

        var zip = new MemoryStream();
        // Disposing the archive writes the ZIP's central directory, so the bytes are taken only
        // after this block.
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (path, bytes) in files)
            {
                using var s = archive.CreateEntry(path, CompressionLevel.NoCompression).Open();
                s.Write(bytes);
            }
        var zipBytes = zip.ToArray();

        // Sums the lengths read and is kept alive at the end, so the reads have a result that is
        // used.
        long sink = 0;
        double Ours()
        {
            var bundle = AssetBundle.LoadFromMemory(bundleBytes)!;
            for (var i = 0; i < Assets; i++) sink += bundle.LoadAsset<TextAsset>($"script{i:000}")!.bytes.Length;
            // Without this, the bundles of earlier passes would stay open and pile up.
            bundle.Unload(true);
            return 0;
        }
        double Anchor()
        {
            using var archive = new ZipArchive(new MemoryStream(zipBytes), ZipArchiveMode.Read);
            foreach (var (path, _) in files)
            {
                var entry = archive.GetEntry(path)!;
                using var s = entry.Open();
                var buffer = new byte[entry.Length];
                s.ReadExactly(buffer);
                sink += buffer.Length;
            }
            return 0;
        }

        for (var i = 0; i < Rounds; i++) { Ours(); Anchor(); } // past tiered compilation
        var (ours, anchor) = Samples.Alternating(MeasuredRounds, () => Measure(Ours), () => Measure(Anchor));
        BenchReport.Note($"median [min–max] of {MeasuredRounds} rounds of {Rounds} passes each, ours and the anchor in turn");
        report.LowerIsBetter("bundle_open_load_all_ms", ours, anchor, "ms/bundle");
        GC.KeepAlive(sink);
    }

    /// <summary>
    /// Gives milliseconds per pass: 200 passes in 500 ms make 2.5.
    /// </summary>
    private static double Measure(Func<double> pass)
    {
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Rounds; i++) pass();
        return sw.Elapsed.TotalMilliseconds / Rounds;
    }
}
