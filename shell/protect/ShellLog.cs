using PivraEngine;

namespace GameShell;

/// <summary>
/// Writes the shell's log lines to the engine log: a stamp, a tab, "[Log]", "[Warn]" or "[Error]",
/// then the text; nothing while <see cref="Enabled"/> is off. It lives with the cipher, the lowest
/// part of the shell, so that the cipher can log without reaching up into the rest of the shell;
/// <c>Util</c>'s logging is written through it as well.
/// </summary>
public static class ShellLog
{
    /// <summary>The shell's log switch (scripts and the program see it as <c>Util.hasLog</c>).</summary>
    public static bool Enabled = true;

    /// <summary>Milliseconds since system start in 10 ms units, wrapping every 100 seconds. The tick
    /// count is signed 32-bit, so after about 24.9 days of uptime the stamp turns negative.</summary>
    public static int Stamp(int tickCount) => tickCount / 10 % 10000;

    public static string StampText() => Stamp(Environment.TickCount).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Log(string text)
    {
        if (Enabled) Debug.Log(StampText() + "\t[Log]" + text);
    }

    public static void Warning(string text)
    {
        if (Enabled) Debug.LogWarning(StampText() + "\t[Warn]" + text);
    }

    public static void Error(string text)
    {
        if (Enabled) Debug.LogError(StampText() + "\t[Error]" + text);
    }
}
