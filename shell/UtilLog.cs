namespace GameShell;

public static partial class Util
{
    /// <summary>The shell's log switch: off, none of the shell's log lines are written.</summary>
    public static bool hasLog
    {
        get => ShellLog.Enabled;
        set => ShellLog.Enabled = value;
    }

    /// <inheritdoc cref="ShellLog.Stamp"/>
    public static int Stamp(int tickCount) => ShellLog.Stamp(tickCount);

    internal static string StampText() => ShellLog.StampText();

    public static void Log(string str) => ShellLog.Log(str);

    public static void LogWarning(string str) => ShellLog.Warning(str);

    public static void LogError(string str) => ShellLog.Error(str);
}
