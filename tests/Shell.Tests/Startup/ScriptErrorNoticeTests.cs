/*
 * Makes a Lua handler fail three calls deep in an Update event, then compares the short notice on
 * the screen with the full call chain in the log. The script and the base script are written to
 * disk before the Lua host starts, and the failure comes when frames are stepped.
 */
using PivraEngine;
using PivraLua;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class ScriptErrorNoticeTests : ShellTest
{
    /// <summary>
    /// Lua's `error` with level 0 adds no position to its message, so the second row expects the
    /// event's name where the first has "Main:1".
    /// </summary>
    [Theory]
    [InlineData("error('three deep')", "Main:1: three deep")]
    [InlineData("error('said without a place', 0)", "Update event: said without a place")]
    public void The_notice_shows_the_error_and_the_script_frame_it_failed_in_while_the_log_has_the_whole_chain(string failure, string firstLine)
    {
        AppConst.LuaBundleMode = false;
        LuaLoader.Renew();
        AppConst.ClientLuaRoot = Path.Combine(Root, "hall");
        WriteFile("hall/main.lua", $$"""
            local function third() {{failure}} end
            local function second() third() end
            local function first() second() end
            return { Init = function() end, Start = function() UpdateBeat:Add(function() first() end) end }
            """);
        File.WriteAllBytes(Path.Combine(Root, "hall", LuaState.BaseScriptName), LuaState.BaseScriptBytes());
        Entry(withLuaHost: true);
        var notice = ScriptErrorNotice.Watch();
        LuaManager.inst!.InitStart();

        Step(2);

        var shown = notice.NoticeText!.text.Split('\n');
        Assert.Equal(3, shown.Length);
        Assert.EndsWith(firstLine, shown[1]);
        Assert.Equal("at Main:1: in function 'third'", shown[2]);
        var logged = Log.Lines(LogType.Error).First();
        foreach (var frame in new[] { "Main:1: in function 'third'", "Main:2: in function 'second'", "Main:3: in function 'first'" })
            Assert.Contains("\n\t" + frame, logged);
    }
}
