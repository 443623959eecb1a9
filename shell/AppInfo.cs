namespace GameShell;

/// <summary>The package identity, version strings and the game modules shipped in the package.</summary>
public class AppInfo
{
    public static string Identifier = "com.pivra.desktop.hall";
    public static string ChannelId = "pivra01";
    public static string MarketId = "pivra01";
    public static string centerName = "PivraHall";

    public const string version = "3";
    public const string buildVersion = "1.0.0001";
    public const string buildAndroidVersionCode = "100001";
    public const string buildiOSVersionCode = "100001";
    public const string MixPrefix = "PivraGame_";
    public const string buildMenuName = "fish";

    public static string moduleName = buildMenuName;

    public static string[] InPackGameName =
    {
        "fish", "niuniu", "zhajinhua", "doudizhu", "baccarat", "dragontiger", "mahjong", "slots", "redblack",
    };
}
