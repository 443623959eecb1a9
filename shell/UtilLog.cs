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

    /// <summary>Writes the text to the log as an information entry.</summary>
    public static void Log(string str) => ShellLog.Log(str);

    /// <summary>Writes the text to the log as a warning.</summary>
    public static void LogWarning(string str) => ShellLog.Warning(str);

    /// <summary>Writes the text to the log as an error.</summary>
    public static void LogError(string str) => ShellLog.Error(str);
}
