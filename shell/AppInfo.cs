/*
 * Keeps the shell's identity strings and game list in mutable statics, which ResetState fills on
 * first use of the class and again on each reset.
 */
namespace GameShell;

/// <summary>The package identity, version strings and the game modules shipped in the package.</summary>
public class AppInfo
{
    public static string Identifier = "";
    public static string ChannelId = "";
    public static string MarketId = "";
    public static string centerName = "";

    public const string version = "3";
    public const string buildVersion = "1.0.0001";
    public const string buildAndroidVersionCode = "100001";
    public const string buildiOSVersionCode = "100001";
    public const string MixPrefix = "PivraGame_";
    public const string buildMenuName = "fish";

    /// <summary>
    /// AppConst.GamePath is built from this name, so after a change it keeps the old module's
    /// folder until AppConst.Reset runs.
    /// </summary>
    public static string moduleName = "";

    public static string[] InPackGameName = [];

    static AppInfo() => ResetState();

    /// <summary>The build's values. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState()
    {
        Identifier = "com.pivra.desktop.hall";
        ChannelId = "pivra01";
        MarketId = "pivra01";
        centerName = "PivraHall";
        moduleName = buildMenuName;
        // A new array each time, so elements changed in the old one do not survive a reset.
        InPackGameName = ["fish", "niuniu", "zhajinhua", "doudizhu", "baccarat", "dragontiger", "mahjong", "slots", "redblack"];
    }
}
