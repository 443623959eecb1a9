using System.Diagnostics;

namespace Pivra.Bench;

/// <summary>LÖVE 11 (Debian package love), the anchor of the window benches, run as a child under the same display.</summary>
internal static class Love
{
    /// <summary>The love binary, installed through bench/setup.sh when it is missing; null when it cannot be.</summary>
    public static string? Find()
    {
        var found = Which("love");
        if (found is not null) return found;
        var setup = Path.Combine(Repository.Root(), "bench", "setup.sh");
        BenchReport.Note($"LÖVE is missing: installing the Debian package love with {setup}");
        using (var p = Process.Start(new ProcessStartInfo("bash", [setup]) { UseShellExecute = false }))
            p?.WaitForExit();
        found = Which("love");
        if (found is null) BenchReport.Note("LÖVE could not be installed; the anchor figures are missing");
        return found;
    }

    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    /// <summary>A love process for <paramref name="game"/>, its save folder kept under the game's (LÖVE writes it under the XDG data home).</summary>
    public static ProcessStartInfo Start(string love, string game, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(love) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(game, "save");
        return psi;
    }
}
