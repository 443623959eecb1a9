/*
 * Pins down the configured paths and build identity, and the line format and on/off switch of the
 * Util log calls. ConfigTests compares static values with each other and with the engine's
 * Application paths, while UtilLogTests clears the captured log, makes a call and reads back what
 * was written. Both change static state such as AppInfo.moduleName or Util.hasLog, so they join
 * the collection that runs without parallel tests.
 */
using System.Text.RegularExpressions;
using PivraEngine;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class ConfigTests : ShellTest
{
    [Fact]
    public void GamePath_follows_moduleName_only_after_Reset()
    {
        var before = AppConst.GamePath;
        Assert.EndsWith("/_Game/" + AppInfo.buildMenuName, before);
        Assert.StartsWith(Application.dataPath, before);

        AppInfo.moduleName = "niuniu";
        // The path keeps its earlier value until Reset, so code that switches modules must call
        // Reset before using GamePath.
        Assert.Equal(before, AppConst.GamePath);

        AppConst.Reset();
        Assert.Equal(Application.dataPath + "/_Game/niuniu", AppConst.GamePath);
    }

    [Fact]
    public void Build_identity_has_the_configured_forms()
    {
        Assert.Matches(@"^\d{4}-\d\d-\d\d (?:[01]\d|2[0-3]):[0-5]\d:[0-5]\d$", ResBuildTime.BuildTime);
        // The pattern above fixes the digits and separators but would let a 30th of February
        // through; parsing rejects it.
        Assert.True(DateTime.TryParseExact(ResBuildTime.BuildTime, "yyyy-MM-dd HH:mm:ss", null, System.Globalization.DateTimeStyles.None, out _));
        Assert.Matches(@"^\d+\.\d+\.\d{4}$", AppInfo.buildVersion);
        // The code is the version without its dots, so 1.0.0203 would need 100203. Changing the
        // version means changing both platform codes with it.
        Assert.Equal(AppInfo.buildAndroidVersionCode, AppInfo.buildVersion.Replace(".", ""));
        Assert.Equal(AppInfo.buildAndroidVersionCode, AppInfo.buildiOSVersionCode);
        Assert.Matches(@"^\d+$", AppInfo.version);
        Assert.Equal("PivraGame_", AppInfo.MixPrefix);
        Assert.Equal(AppInfo.MarketId, AppInfo.ChannelId);
        Assert.Equal(9, AppInfo.InPackGameName.Length);
        // Equal counts mean that no game name is listed twice.
        Assert.Equal(AppInfo.InPackGameName.Length, AppInfo.InPackGameName.Distinct().Count());
        Assert.Contains(AppInfo.buildMenuName, AppInfo.InPackGameName);
    }

    [Fact]
    public void Util_paths_hang_off_the_data_root_and_create_no_folder()
    {
        var root = Application.persistentDataPath + "/";
        Assert.Equal(root + "Data/", Util.dataPath);
        Assert.Equal(root + "User/", Util.userPath);
        Assert.Equal(root + "log.txt", Util.logPath);
        Assert.Equal(Application.streamingAssetsPath + "/", Util.wwwPath);
        // Checked after the paths have been read, so it shows that reading them creates nothing on
        // disk.
        Assert.False(Directory.Exists(Application.persistentDataPath));
        Assert.Contains(Log.Messages, m => Regex.IsMatch(m.Text, @"^-?\d{1,4}\t\[Log\]Util -- wwwPath:" + Regex.Escape(Util.wwwPath) + "$"));
    }
}

[Collection(ShellEngineCollection.Name)]
public sealed class UtilLogTests : ShellTest
{
    /// <summary>
    /// Each row ties a method to its level and tag. Both theories below share the rows, so the
    /// second one takes a level and tag it doesn't use.
    /// </summary>
    public static TheoryData<Action<string>, LogType, string> Calls => new()
    {
        { Util.Log, LogType.Log, "[Log]" },
        { Util.LogWarning, LogType.Warning, "[Warn]" },
        { Util.LogError, LogType.Error, "[Error]" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_writes_stamp_tab_tag_and_message_at_its_level(Action<string> call, LogType level, string tag)
    {
        Log.Clear();
        call("hello\nworld");
        var (text, type) = Assert.Single(Log.Messages);
        Assert.Equal(level, type);
        // The stamp is 0 or a signed number of one to four digits without leading zeros: 7 and
        // -1234 pass, 007 does not. The line break in the message must survive unchanged.
        Assert.Matches("^(0|-?[1-9][0-9]{0,3})\t" + Regex.Escape(tag) + "hello\nworld$", text);
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Nothing_is_logged_when_logging_is_off(Action<string> call, LogType level, string tag)
    {
        Util.hasLog = false;
        Log.Clear();
        call("quiet");
        Assert.Empty(Log.Messages);
    }

    [Fact]
    public void The_protected_file_code_writes_the_same_lines_and_hears_the_same_switch()
    {
        var missing = Path.Combine(Root, "missing.abdata");
        Log.Clear();
        Assert.Null(EncryptionFile.LoadEncryption(missing));
        Assert.Matches(@"^(0|-?[1-9][0-9]{0,3})\t\[Log\]\(EncryptionFile\)文件不存在：" + Regex.Escape(missing) + "$", Assert.Single(Log.Messages).Text);

        Util.hasLog = false;
        // The first load has already logged a line, so the capture is emptied again before silence
        // is checked.
        Log.Clear();
        Assert.Null(EncryptionFile.LoadEncryption(missing));
        Assert.Empty(Log.Messages);
    }
}
