namespace GameShell;

/// <summary>The package identity, version strings and the game modules shipped in the package.</summary>
public class AppInfo
{
    /// <summary>The application's package identifier, a reverse-domain name; the shell does not read it.</summary>
    public static string Identifier = "";
    /// <summary>The distribution channel's identifier.</summary>
    public static string ChannelId = "";
    /// <summary>The store's identifier; the same as <see cref="ChannelId"/>.</summary>
    public static string MarketId = "";
    /// <summary>The hall's name; on a Windows desktop it also names the data root ("c:/" and this name).</summary>
    public static string centerName = "";

    /// <summary>The resource version of the build.</summary>
    public const string version = "3";
    /// <summary>The build version: three numbers joined by dots, the last of four digits.</summary>
    public const string buildVersion = "1.0.0001";
    /// <summary>The Android version code: the digits of <see cref="buildVersion"/> without the dots.</summary>
    public const string buildAndroidVersionCode = "100001";
    /// <summary>The iOS build number: the digits of <see cref="buildVersion"/> without the dots.</summary>
    public const string buildiOSVersionCode = "100001";
    /// <summary>The prefix of the shell's own classes' registered names; scripts see the names without it.</summary>
    public const string MixPrefix = "PivraGame_";
    /// <summary>The game module this build was made for.</summary>
    public const string buildMenuName = "fish";

    /// <summary>The current game module: the build's own one (<see cref="buildMenuName"/>) until
    /// <see cref="GameManager.LoadGameModule"/> enters another. Lower case, it prefixes the module's bundle names.</summary>
    public static string moduleName = "";

    /// <summary>The game modules shipped in the package, in the order the release step copies them.</summary>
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
