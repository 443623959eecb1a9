using System.ComponentModel;
using System.Diagnostics;

namespace Pivra.Packer;

/// <summary>
/// Runs luacheck (Debian's lua-check) over the content's scripts with the content folder's
/// .luacheckrc, which names the globals the program gives every script. Each warning comes back as
/// "file:line:col: message (code)", the file relative to the content folder.
/// </summary>
public static class LuaLint
{
    public const string ConfigFile = ".luacheckrc";

    /// <summary>The warnings for the .lua files under <paramref name="contentDir"/>, or none when luacheck is
    /// not installed (<paramref name="unavailable"/> then says so).</summary>
    public static List<string> Check(string contentDir, out string? unavailable)
    {
        unavailable = null;
        var root = Path.GetFullPath(contentDir);
        var scripts = Directory.EnumerateFiles(root, "*.lua", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        if (scripts.Count == 0) return [];
        var start = new ProcessStartInfo("luacheck")
        {
            WorkingDirectory = root, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in new[] { "--formatter", "plain", "--codes", "--no-color" }) start.ArgumentList.Add(a);
        if (File.Exists(Path.Combine(root, ConfigFile)))
        {
            start.ArgumentList.Add("--config");
            start.ArgumentList.Add(ConfigFile);
        }
        else start.ArgumentList.Add("--no-config");
        start.ArgumentList.Add("--");
        foreach (var s in scripts) start.ArgumentList.Add(s);
        Process process;
        try { process = Process.Start(start) ?? throw new Win32Exception(); }
        catch (Win32Exception)
        {
            unavailable = "luacheck (Debian's lua-check) is not installed: scripts are packed without lint";
            return [];
        }
        using (process)
        {
            var errors = process.StandardError.ReadToEndAsync();
            var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            process.WaitForExit();
            // 0: clean, 1: warnings, 2: errors (syntax: the compile check names those too); more: it could not run
            if (process.ExitCode > 2) unavailable = "luacheck failed: " + errors.Result.Trim();
            return lines.Select(Reformat).ToList();
        }
    }

    // "file:3:7: (W211) unused variable 'x'" -> "file:3:7: unused variable 'x' (W211)"
    private static string Reformat(string line)
    {
        var open = line.IndexOf(": (", StringComparison.Ordinal);
        var close = open < 0 ? -1 : line.IndexOf(") ", open, StringComparison.Ordinal);
        if (open < 0 || close < 0) return line;
        return line[..(open + 2)] + line[(close + 2)..] + " " + line[(open + 2)..(close + 1)];
    }
}
