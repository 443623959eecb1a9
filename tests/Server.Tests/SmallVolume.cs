using System.Diagnostics;

namespace Pivra.Server.Tests;

/// <summary>
/// A tmpfs of a few hundred KiB mounted for one test, which the test can fill to the last byte
/// and free again; unmounted at the end.
/// </summary>
public sealed class SmallVolume : IDisposable
{
    private readonly List<string> _fillers = new();

    private SmallVolume(string path) => Path = path;

    public string Path { get; }

    /// <summary>Mounts a tmpfs of <paramref name="size"/> (mount's notation, e.g. "1m"); null with the reason when this machine does not allow it.</summary>
    public static SmallVolume? Mount(string size, out string? refusal)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pivra-small-volume", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={size}", "tmpfs", path);
        if (code != 0)
        {
            Directory.Delete(path);
            refusal = $"mount -t tmpfs failed ({code}): {output}";
            return null;
        }
        refusal = null;
        return new SmallVolume(path);
    }

    /// <summary>Writes a file until the volume has no byte left.</summary>
    public void Fill()
    {
        var filler = System.IO.Path.Combine(Path, $"filler-{_fillers.Count}");
        _fillers.Add(filler);
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        var block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
        }
        // A single byte may still fit in the last block's tail; take that too.
        try
        {
            while (true) stream.Write(block, 0, 1);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Removes what <see cref="Fill"/> wrote.</summary>
    public void Free()
    {
        foreach (var filler in _fillers) File.Delete(filler);
        _fillers.Clear();
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output.Trim());
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
