using System.Globalization;
using GameShell;
using PivraEngine;
using PivraLua;

/// <summary>
/// Loaded into the real program by the runtime's start-up hook (DOTNET_STARTUP_HOOKS) when the
/// startup bench runs it; does nothing unless PIVRA_BENCH_STARTUP is set.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var setting = Environment.GetEnvironmentVariable(Pivra.Bench.StartupProbe.Setting);
        if (setting is null) return;
        Pivra.Bench.StartupProbe.Install(double.Parse(setting, CultureInfo.InvariantCulture));
    }
}

namespace Pivra.Bench
{
    /// <summary>
    /// Watches the program from inside it: after each frame's drawing it asks the hall's scripts
    /// whether the hall screen is up and whether the hall is logged in, and prints one line per
    /// milestone ("pivra-startup NAME UNIX_MS FRAME RSS_BYTES"). Once both are seen and the hall
    /// has run for the given seconds, it prints the resident memory again and asks the program
    /// to quit.
    /// </summary>
    internal static class StartupProbe
    {
        public const string Setting = "PIVRA_BENCH_STARTUP";
        public const string Prefix = "pivra-startup";

        private static int s_mainThread;
        private static bool s_hooked;
        private static double s_hallSeconds;
        private static LuaFunction? s_query;
        private static DateTime? s_hallAt;
        private static bool s_online;

        public static void Install(double hallSeconds)
        {
            s_hallSeconds = hallSeconds;
            s_mainThread = Environment.CurrentManagedThreadId;
            // The engine host does not exist yet; the first message the program logs on its main
            // thread comes after it is made, so the frame hook is added from there.
            Application.logMessageReceivedThreaded += OnLog;
        }

        private static void OnLog(string text, string stackTrace, LogType type)
        {
            if (s_hooked || Environment.CurrentManagedThreadId != s_mainThread) return;
            s_hooked = true;
            EngineHost.Current.Drawing += AfterDrawing;
        }

        private static void AfterDrawing()
        {
            if (s_hallAt is { } hallAt && s_online)
            {
                if ((DateTime.UtcNow - hallAt).TotalSeconds < s_hallSeconds) return;
                Print("minute");
                Application.Quit();
                return;
            }
            if (!LuaManager.isStartOk || LuaManager.inst?.lua is not { } lua) return;
            s_query ??= lua.DoString("local M = require('Main') return function() return (M.State()), (M.Hall()) end")[0] as LuaFunction;
            if (s_query is null) return;
            var answer = s_query.Call();
            if (s_hallAt is null && answer.Length > 0 && answer[0] is true)
            {
                s_hallAt = DateTime.UtcNow;
                Print("hall");
            }
            if (!s_online && answer.Length > 1 && answer[1] as string == "online")
            {
                s_online = true;
                Print("online");
            }
        }

        private static void Print(string milestone)
        {
            var ms = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            Console.WriteLine($"{Prefix} {milestone} {ms} {Time.frameCount} {Environment.WorkingSet}");
            Console.Out.Flush();
        }
    }
}
