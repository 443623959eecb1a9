using System.Diagnostics;
using System.Net;
using GameShell;
using Pivra.Packer;
using Pivra.Server;
using PivraEngine;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Pivra.Bench;

/// <summary>
/// The fish table as the program runs it: the package built from content/, the shell's start-up, the
/// hall logging in to a demo server in this process, the fish module entered and its Lua scripts
/// moving 200 fish along their curves (with their frame animation) and 100 bullets along their lines
/// every frame, in an unpaced window. The server spawns nothing here; the fish and the bullets are
/// handed to the table's scripts as the server's pushes would be, fish in the upper half and bullets
/// flying level in the lower half, so that none hits another and the scene holds still in size.
///
/// Figures: frames per second against the same 200 + 100 textured, turned quads over the table's
/// background drawn with Raylib directly in the same window (the floor: no engine, no scripts);
/// managed bytes and Lua bytes per frame against the hall's idle frame measured in the same run
/// (what the shell spends with no table on screen). The targets are 0 managed bytes and under 1 KiB
/// of Lua per frame at the table.
/// </summary>
public sealed class FishTableSuite : IBenchSuite
{
    private const int Fish = 200;
    private const int Bullets = 100;
    private const int Warmup = 60;
    // bullets live 6 s and some leave the field early: each block is fed anew and lasts a fixed
    // short time, so the scene measured is the same at any frame rate (a block of frames would
    // outlive them when slow)
    private const int Blocks = 12;
    private const double BlockSeconds = 0.5;

    public string Name => "fishtable";

    public void Run(BenchReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  fishtable: no display; run it as xvfb-run -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench -- fishtable");
            return;
        }
        Environment.SetEnvironmentVariable("PIVRA_NO_AUDIO", "1");
        var root = Path.Combine(Path.GetTempPath(), "pivra-bench-fishtable-" + Guid.NewGuid().ToString("N")[..8]);
        var package = Path.Combine(root, "package");
        var built = PackageBuilder.Build(Path.Combine(Repository(), "content"), package);
        if (built.Problems.Count > 0) throw new InvalidOperationException(string.Join("\n", built.Problems));

        var server = new DemoServer(new DemoServerOptions { DataFolder = Path.Combine(root, "server"), WaveInterval = 0, SpawnInterval = 3_600_000 });
        server.Start(new IPEndPoint(IPAddress.Loopback, 0));
        try
        {
            using var host = new EngineHost(new EngineOptions
            {
                PersistentDataPath = Path.Combine(root, "data"), StreamingAssetsPath = package, Version = AppInfo.buildVersion,
                ProductName = "Pivra", LogToStandardOutput = false,
            });
            GameServer.ConnectionStr = "127.0.0.1:" + server.EndPoint!.Port;
            LuaManager.Exports = ScriptExportList.Build();
            StartScene.Register();
            PivraEngine.SceneManager.LoadScene(StartScene.Name);
            using var window = new GameWindow(host, "fish table bench", vsync: false);
            Application.targetFrameRate = 100000;

            FramesUntil(window, () => LuaManager.isStartOk && Lua("return require('Main').Hall()")[0] as string == "online", "the hall online");
            // the shell's start-up sets the program's frame rate: unpaced from here on
            Application.targetFrameRate = 100000;
            for (var i = 0; i < Warmup; i++) window.Frame();
            var hall = Measure(window, () => { }, () => 0);

            Lua("require('HallModules').Enter({ id = 1, name = '捕鱼达人', module = 'fish', min_cost = 1, max_cost = 100 })");
            FramesUntil(window, () => Lua("local ok, m = pcall(require, 'fish.Main') return ok and m.Table() or nil")[0] is double, "the table");
            Lua(FeedFish);
            for (var i = 0; i < Warmup; i++) window.Frame();
            var table = Measure(window, () => Lua(FeedBullets), FewestOnField);
            var shown = Lua("return require('fish.Main').Table()");
            Console.WriteLine($"  at the table: {shown[2]} fish, {shown[3]} bullets on the field after the last block; the fewest of either at a block's end: {table.Fewest}");

            var anchorFps = RaylibFloor(window);
            report.HigherIsBetter("fps", table.Fps, anchorFps, "frames/s");
            report.LowerIsBetter("managed_bytes_per_frame", table.ManagedBytes, hall.ManagedBytes, "bytes");
            report.LowerIsBetter("lua_bytes_per_frame", table.LuaBytes, hall.LuaBytes, "bytes");
            Console.WriteLine($"  targets: 0 managed bytes per frame (ours {table.ManagedBytes:0.#}), under 1024 Lua bytes per frame (ours {table.LuaBytes:0.#})");
            window.Close();
        }
        finally
        {
            if (LuaManager.isStartOk) IO.Launcher.StopAll();
            server.Stop();
            try { Directory.Delete(root, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The fewer of the fish and the bullets on the table's field now.</summary>
    private static double FewestOnField()
    {
        var shown = Lua("return require('fish.Main').Table()");
        return Math.Min(Convert.ToDouble(shown[2]), Convert.ToDouble(shown[3]));
    }

    private static object?[] Lua(string chunk) => LuaManager.inst!.lua!.DoString(chunk);

    private static void FramesUntil(GameWindow window, Func<bool> condition, string what)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the bench waited in vain for " + what);
            window.Frame();
        }
    }

    /// <summary>Blocks of <see cref="BlockSeconds"/> of frames, each after <paramref name="feed"/> and a few
    /// unmeasured frames; the Lua collector is held during a block so that the heap's growth is what the
    /// frames allocated. <paramref name="onField"/> is read at each block's end (the fewest is returned).</summary>
    private static (double Fps, double ManagedBytes, double LuaBytes, double Fewest) Measure(GameWindow window, Action feed, Func<double> onField)
    {
        var fewest = double.MaxValue;
        var ticks = 0L;
        long managed = 0;
        double lua = 0;
        var frames = 0;
        for (var block = 0; block < Blocks; block++)
        {
            feed();
            for (var i = 0; i < 10; i++) window.Frame();
            Lua("collectgarbage('collect') collectgarbage('stop')");
            var luaBefore = (double)Lua("return collectgarbage('count')")[0]!;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            var blockFrames = 0;
            for (; sw.Elapsed.TotalSeconds < BlockSeconds; blockFrames++) window.Frame();
            sw.Stop();
            managed += GC.GetAllocatedBytesForCurrentThread() - before;
            lua += ((double)Lua("return collectgarbage('count')")[0]! - luaBefore) * 1024;
            Lua("collectgarbage('restart')");
            ticks += sw.ElapsedTicks;
            frames += blockFrames;
            fewest = Math.Min(fewest, onField());
        }
        return (frames / (ticks / (double)Stopwatch.Frequency), (double)managed / frames, lua / frames, fewest);
    }

    // 200 fish of the four small kinds on long curves across the upper half, already swimming
    private const string FeedFish = """
        local FishMain = require('fish.Main')
        local now = FishMain.Now()
        for i = 1, 200 do
          local kind = 1 + (i % 4)
          local y = 430 + (i * 37) % 250
          local left = i % 2 == 0
          local x0, x3 = left and -150 or 1430, left and 1430 or -150
          FishMain.Push({ fish_spawned = { fish = {
            id = 100000 + i, kind = kind, radius = 20 + kind * 4, multiplier = 2, duration = 600000,
            spawned_at = now - 290000 - i * 1400,
            path = { { x = x0, y = y }, { x = 400, y = y + 40 }, { x = 880, y = y - 40 }, { x = x3, y = y } },
          } } })
        end
        """;

    // bullets of another seat, up to 100 on the field, flying level (0 or 180 degrees) in the lower half, bouncing off the side edges
    private const string FeedBullets = """
        local FishMain = require('fish.Main')
        local now = FishMain.Now()
        bench_bullet = (bench_bullet or 500000)
        local _, _, _, flying = FishMain.Table()
        for i = 1, 100 - flying do
          bench_bullet = bench_bullet + 1
          FishMain.Push({ shot_fired = { chips = 10000, bullet = {
            id = bench_bullet, seat = 1, angle = (i % 2 == 0) and 0 or 180, cost = 1,
            from = { x = 20 + (i * 113) % 1240, y = 40 + (i * 29) % 300 }, fired_at = now,
          } } })
        end
        """;

    /// <summary>The same scene's drawing with Raylib calls alone: the background, 200 turned fish quads on
    /// their curves and 100 bullet quads, computed in C#.</summary>
    private static double RaylibFloor(GameWindow window)
    {
        _ = window;
        var fishTexture = Raylib.LoadTextureFromImage(Raylib.GenImageColor(120, 70, new RlColor(255, 122, 26, 255)));
        var bulletTexture = Raylib.LoadTextureFromImage(Raylib.GenImageColor(24, 24, new RlColor(255, 0, 220, 255)));
        var background = Raylib.LoadTextureFromImage(Raylib.GenImageGradientLinear(640, 360, 0, new RlColor(14, 110, 140, 255), new RlColor(6, 51, 74, 255)));
        Raylib.SetTargetFPS(0);
        var clock = Stopwatch.StartNew();
        void Frame()
        {
            var now = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.DrawTexturePro(background, new RlRect(0, 0, 640, 360), new RlRect(0, 0, 1280, 720), default, 0, RlColor.White);
            for (var i = 1; i <= Fish; i++)
            {
                var y = 430 + (i * 37) % 250;
                var left = i % 2 == 0;
                var u = ((now + 290000 + i * 1400) % 600000) / 600000;
                double x0 = left ? -150 : 1430, x3 = left ? 1430 : -150;
                var v = 1 - u;
                var x = v * v * v * x0 + 3 * v * v * u * 400 + 3 * v * u * u * 880 + u * u * u * x3;
                var fy = v * v * v * y + 3 * v * v * u * (y + 40) + 3 * v * u * u * (y - 40) + u * u * u * y;
                var dx = 3 * v * v * (400 - x0) + 6 * v * u * (880 - 400) + 3 * u * u * (x3 - 880);
                var dy = 3 * v * v * 40 + 6 * v * u * -80 + 3 * u * u * 40;
                var size = 20 + (1 + i % 4) * 4;
                Raylib.DrawTexturePro(fishTexture, new RlRect(0, 0, 120, 70), new RlRect((float)x, 720 - (float)fy, size * 2.7f, size * 1.6f),
                    new System.Numerics.Vector2(size * 1.35f, size * 0.8f), -(float)(Math.Atan2(dy, dx) * 180 / Math.PI), RlColor.White);
            }
            for (var i = 1; i <= Bullets; i++)
            {
                var distance = 700 * (now % 6000) / 1000 * (i % 2 == 0 ? 1 : -1);
                var x = Fold(20 + (i * 113) % 1240 + distance, 1280);
                Raylib.DrawTexturePro(bulletTexture, new RlRect(0, 0, 24, 24), new RlRect((float)x - 12, 720 - (40 + (i * 29) % 300) - 12, 24, 24), default, 0, RlColor.White);
            }
            Raylib.EndDrawing();
        }
        for (var i = 0; i < Warmup; i++) Frame();
        var frames = 0;
        var sw = Stopwatch.StartNew();
        for (; sw.Elapsed.TotalSeconds < Blocks * BlockSeconds; frames++) Frame();
        sw.Stop();
        Raylib.UnloadTexture(fishTexture);
        Raylib.UnloadTexture(bulletTexture);
        Raylib.UnloadTexture(background);
        return frames / sw.Elapsed.TotalSeconds;
    }

    private static double Fold(double value, double size)
    {
        var period = 2 * size;
        var m = value % period;
        if (m < 0) m += period;
        return m <= size ? m : period - m;
    }

    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pivra.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Pivra.sln above " + AppContext.BaseDirectory);
    }
}
