using PivraEngine;

namespace GameShell;

public static partial class Util
{
    /// <summary>Milliseconds since system start in 10 ms units, wrapping every 100 seconds. The tick
    /// count is signed 32-bit, so after about 24.9 days of uptime the stamp turns negative.</summary>
    public static int Stamp(int tickCount) => tickCount / 10 % 10000;

    internal static string StampText() => Stamp(Environment.TickCount).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Log(string str)
    {
        if (!hasLog) return;
        Debug.Log(StampText() + "\t[Log]" + str);
    }

    public static void LogWarning(string str)
    {
        if (!hasLog) return;
        Debug.LogWarning(StampText() + "\t[Warn]" + str);
    }

    public static void LogError(string str)
    {
        if (!hasLog) return;
        Debug.LogError(StampText() + "\t[Error]" + str);
    }
}
