using System.Diagnostics;
using System.Globalization;

namespace Pivra.Bench;

/// <summary>
/// The startup suite's anchors, real programs run in the same rounds as ours: LÖVE showing a small
/// Lua text scene (a title and a list of rows) to its first frame, and LÖVE's idle window, its
/// resident memory after 60 frames. The game's love.draw says "first-frame" on standard output
/// after drawing its first frame; the idle mode says "rss BYTES" (VmRSS of /proc/self/status).
/// </summary>
internal static class StartupLoveAnchor
{
    public static string WriteGame(string work)
    {
        var game = Path.Combine(work, "love-startup");
        Directory.CreateDirectory(game);
        File.WriteAllText(Path.Combine(game, "conf.lua"), """
            function love.conf(t)
              t.window.width = 1280
              t.window.height = 720
              t.window.title = "start-up (LÖVE)"
            end
            """);
        File.WriteAllText(Path.Combine(game, "main.lua"), """
            local mode
            local rows, frames = {}, 0
            function love.load(args)
              mode = args[1]
              for i = 1, 12 do rows[i] = string.format("Table %d   seats %d/4   stake %d-%d", i, i % 4, i, i * 10) end
            end
            local function say(text)
              io.write(text, "\n")
              io.flush()
            end
            function love.draw()
              frames = frames + 1
              if mode == "text" then
                love.graphics.print("Pivra hall", 40, 30, 0, 2, 2)
                for i, row in ipairs(rows) do love.graphics.print(row, 40, 80 + i * 24) end
                if frames == 1 then say("first-frame") love.event.quit() end
              elseif frames == 60 then
                local status = io.open("/proc/self/status"):read("*a")
                say("rss " .. tonumber(status:match("VmRSS:%s*(%d+)")) * 1024)
                love.event.quit()
              end
            end
            """);
        return game;
    }

    /// <summary>Milliseconds from the process start to its first frame of the text scene; null when it gave none.</summary>
    public static double? FirstFrameMs(string love, string game)
    {
        var clock = Stopwatch.StartNew();
        return Run(love, game, "text", line => line == "first-frame" ? clock.Elapsed.TotalMilliseconds : null);
    }

    /// <summary>Resident memory of the idle window after 60 frames, in MiB; null when it gave none.</summary>
    public static double? IdleRssMib(string love, string game) =>
        Run(love, game, "idle", line => line.StartsWith("rss ", StringComparison.Ordinal)
            ? long.Parse(line[4..], CultureInfo.InvariantCulture) / (1024.0 * 1024) : null);

    private static double? Run(string love, string game, string mode, Func<string, double?> figure)
    {
        using var p = Process.Start(Love.Start(love, game, [mode])) ?? throw new InvalidOperationException("love did not start");
        var stderr = p.StandardError.ReadToEndAsync();
        double? found = null;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
            found ??= figure(line);
        if (!p.WaitForExit(60_000)) p.Kill();
        if (found is null) Console.Error.WriteLine($"love ({mode}) gave no figure (exit {p.ExitCode}): {stderr.Result}");
        return found;
    }
}
