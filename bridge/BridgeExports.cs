using GameShell;

namespace IO;

/// <summary>The bridge's classes on the script export list.</summary>
public static class BridgeExports
{
    /// <summary>
    /// Appends the bridge's classes in their alias order, which belongs right after the "IO = IO or {}"
    /// line: the launcher and the log writer under prefixed names bound to their plain names, the pump
    /// under its own name, then the launcher's arguments. Their script callbacks are the standard
    /// callable types (trigger, request answer, lag answer), which the list registers already.
    /// </summary>
    public static ScriptExports AddBridge(this ScriptExports exports) => exports
        .AddPrefixed(typeof(Launcher), "IO.Launcher")
        .AddPrefixed(typeof(EngineLogger), "IO.EngineLogger")
        .AddPlain(typeof(UiLoop), "IO.UiLoop")
        .AddPrefixed(typeof(LauncherArgs), "IO.LauncherArgs");
}
