using GameShell;

namespace IO;

/// <summary>
/// The bridge's classes as the Lua host registers them, and the alias lines that give them their
/// script names. The launcher, its arguments and the log writer are registered under prefixed names
/// and renamed by the alias script; the pump keeps its own name.
/// </summary>
public static class BridgeExports
{
    /// <summary>The types in registration order, with the dotted names to register them under.</summary>
    public static IReadOnlyList<(Type Type, string ScriptName)> Types { get; } =
    [
        (typeof(Launcher), "IO." + AppInfo.MixPrefix + "Launcher"),
        (typeof(LauncherArgs), "IO." + AppInfo.MixPrefix + "LauncherArgs"),
        (typeof(UiLoop), "IO.UiLoop"),
        (typeof(EngineLogger), "IO." + AppInfo.MixPrefix + "EngineLogger"),
    ];

    /// <summary>The alias-script statements for the bridge, in the order the alias script has them.</summary>
    public static IReadOnlyList<string> AliasLines { get; } =
    [
        "IO = IO or {}",
        "IO.Launcher = IO." + AppInfo.MixPrefix + "Launcher",
        "IO." + AppInfo.MixPrefix + "Launcher = nil",
        "IO.EngineLogger = IO." + AppInfo.MixPrefix + "EngineLogger",
        "IO." + AppInfo.MixPrefix + "EngineLogger = nil",
        "IO.UiLoop = IO.UiLoop",
        "IO.LauncherArgs = IO." + AppInfo.MixPrefix + "LauncherArgs",
        "IO." + AppInfo.MixPrefix + "LauncherArgs = nil",
    ];
}
