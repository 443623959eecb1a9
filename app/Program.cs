using System.Diagnostics;
using GameShell;
using PivraEngine;

namespace Pivra;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimings.Mark("runtime");
        var options = CommandLine.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine("Pivra: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.WriteApi is not null) return ScriptApi.ScriptApiWriter.WriteFromCommandLine(options.WriteApi);
        if (options.Scripts is not null && ScriptFolder.Check(options.Scripts) is { } problem)
        {
            Console.Error.WriteLine("Pivra: " + problem);
            return 2;
        }
        return Run(options);
    }

    private static int Run(CommandLine options)
    {
        var windowed = !options.Headless && HasDisplay();
        if (!options.Headless && !windowed) Console.Error.WriteLine("Pivra: no display (DISPLAY is not set); running headless");
        if (options.Screenshot is not null && !windowed)
        {
            Console.Error.WriteLine("Pivra: --screenshot needs the window: a display, and no --headless");
            return 2;
        }

        using var host = new EngineHost(new EngineOptions
        {
            PersistentDataPath = options.DataRoot,
            StreamingAssetsPath = options.Package,
            Version = AppInfo.buildVersion,
            Identifier = AppInfo.Identifier,
            ProductName = "Pivra",
            // a run without a window plays nothing, so it opens no sound server either
            AudioOutput = windowed,
        });
        Util.CheckEnvironment();
        StartupTimings.Mark("engine");

        using var server = options.Server is null ? EmbeddedServer.Start(host.PersistentDataPath, options.Bots) : null;
        if (server is not null) StartupTimings.Mark("server");
        GameServer.Embedded = server is not null;
        GameServer.ConnectionStr = options.Server ?? server?.ConnectionStr ?? GameServer.ConnectionStr;

        // made before the first VM, so that every VM gets the breakpoints
        using var debugger = options.Debug is { } port ? new Debugger.DebugSession(host, port) : null;
        if (debugger is not null && options.Scripts is not null) debugger.Sources.AddScriptFolder(options.Scripts);

        using var reload = options.Scripts is null ? null : new LiveReload(host, options.Scripts);
        if (reload is null)
        {
            ChooseScriptSource();
            LuaManager.Exports = ScriptExportList.Build();
        }

        // made before the start scene, so that it sees the first VM and the first connection
        using var overlay = windowed && options.DevTools ? new Developer.DevOverlay(host) : null;

        StartupTimings.Print = options.Timings;
        WatchFirstFrames(host);
        StartScene.Register();
        PivraEngine.SceneManager.LoadScene(StartScene.Name);
        try
        {
            if (windowed)
            {
                GameWindow opened;
                try { opened = new GameWindow(host, "Pivra", 1280, 720) { Overlay = overlay }; }
                catch (WindowUnavailableException e)
                {
                    Console.Error.WriteLine("Pivra: " + e.Message + " (--headless runs without a window)");
                    return 2;
                }
                using var window = opened;
                StartupTimings.Mark("window");
                if (debugger is not null) Debugger.FrozenScene.Show(debugger, window);
                window.Run(options.Frames ?? 0, options.Screenshot);
            }
            else
            {
                RunFrames(host, options.Frames);
            }
        }
        finally
        {
            // the hall's connections close before the embedded server stops
            if (LuaManager.isStartOk) IO.Launcher.StopAll();
        }

        if (!LuaManager.isStartOk)
        {
            Console.Error.WriteLine("Pivra: the scripts did not start; the reason is in " + Util.logPath);
            return 1;
        }
        return 0;
    }

    /// <summary>Marks the first frame drawn, and reports the start-up once a frame is drawn after the
    /// Lua host started.</summary>
    private static void WatchFirstFrames(EngineHost host)
    {
        void Drawn()
        {
            StartupTimings.Mark("first-frame");
            if (!LuaManager.isStartOk) return;
            StartupTimings.Finish("scripts-first-frame");
            host.Drawing -= Drawn;
        }
        host.Drawing += Drawn;
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>A package with the hall's bundle list runs the full start-up (release, extraction,
    /// hall scripts from bundles). Without one, the hall scripts are read from the folder beside the
    /// program and the Lua host starts at once.</summary>
    private static void ChooseScriptSource()
    {
        // With the list present, the AppConst settings stay as they are; both are changed only for
        // a run without a package.
        if (File.Exists(Util.wwwPath + AppConst.AssetsConfig + ".ablist")) return;
        Util.Log("no packaged hall list in " + Util.wwwPath + "; hall scripts from " + AppConst.ClientLuaRoot);
        AppConst.LuaBundleMode = false;
        AppConst.UseResourcesLoad = true;
    }

    /// <summary>Steps the engine: N frames of the target frame time as fast as they run, or, without
    /// a frame count, in real time until the program is asked to quit.</summary>
    private static void RunFrames(EngineHost host, int? frames)
    {
        var stop = false;
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps Ctrl+C from ending the process at once. The loop sees the flag before its next
            // frame and returns, so that Run can close connections and dispose the server and the
            // host.
            e.Cancel = true;
            stop = true;
        };
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        for (var frame = 0; frames is null || frame < frames; frame++)
        {
            if (stop || host.QuitRequested) break;
            // Read again for each frame, so a rate changed during a step counts from the next one.
            // Zero or a negative rate falls back to 60.
            var rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
            var frameTime = TimeSpan.FromSeconds(1.0 / rate);
            if (frames is not null)
            {
                // The step is fixed whatever the clock says: at 60 frames a second, 600 frames are
                // 10 seconds of engine time, however fast they run.
                host.Step((float)frameTime.TotalSeconds);
                continue;
            }
            // At 60 frames a second a step that took 5 ms leaves about 11.7 ms to sleep. After a
            // step longer than the frame time the wait is negative and the next frame starts at
            // once.
            var wait = last + frameTime - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            var now = clock.Elapsed;
            host.Step((float)(now - last).TotalSeconds);
            // Taking the measured time, not last + frameTime, means a slow frame is passed on as
            // one long step and is not made up by a burst of short ones.
            last = now;
        }
    }
}
