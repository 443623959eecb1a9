/*
 * Drives the shell from Lua as the game scripts do, to prove that the exported names, argument
 * conversion and callbacks work together. The single test builds the entry object and the Lua
 * manager, supplies a minimal main script, a sound bundle and one module, and then runs script
 * snippets in the manager's virtual machine. Callbacks store their results in Lua globals, which
 * the test polls while stepping frames and finally compares.
 */
using PivraEngine;
using Pivra;

namespace GameShell.Tests;

/// <summary>The module, scene and sound classes as the scripts reach them: under their plain names,
/// with script functions as their callbacks.</summary>
[Collection(ShellEngineCollection.Name)]
public sealed class ScriptApiTests : IDisposable
{
    /// <summary>
    /// No ready-made entry object is wanted, because the test adds Main and LuaManager to one
    /// object itself.
    /// </summary>
    private readonly ShellRun _run = new(withEntry: false);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Scripts_enter_modules_change_scenes_and_play_sounds_through_the_plain_names()
    {
        LuaManager.Exports = ScriptExportList.Build();
        new GameObject("Main").AddComponent<Main>().gameObject.AddComponent<LuaManager>();
        _run.Step();
        // The main script comes from memory and must be searchable before InitStart; its Init and
        // Start do nothing.
        LuaLoader.inst.AddSearchBundle("hall_lua", ScriptBundles.Hall(("main.bytes", "return { Init = function() end, Start = function() end }")), false);
        LuaManager.inst!.InitStart();
        SoundBundles.AddHallSound();
        // Only fish is written, so fish answers "ok" while crab answers "nofile".
        ModuleFolder.WriteWhole("fish", "Fish table");
        PivraEngine.SceneManager.RegisterScene("Table", _ => { });
        var vm = LuaManager.inst.lua!;

        vm.DoString("""
            answers = {}
            GameShell.GameManager.LoadGameModule("crab", function(answer) answers[#answers + 1] = "crab " .. answer end)
            GameShell.GameManager.LoadGameModule("fish", function(answer) answers[#answers + 1] = "fish " .. answer end)
            GameShell.SoundManager.SetBackMusicVolume(0.25)
            GameShell.SoundManager.PlayBacksound("hall_bgm", true)
            extended = GameShell.SoundManager.PlayExtendSound("click", 0.5)
            """);
        // Lua numbers arrive as doubles, so the pattern has to be 2.0; an integer 2 would never
        // match.
        _run.RunUntil(() => vm.DoString("return #answers")[0] is 2.0, "both answers");
        vm.DoString("""
            GameShell.SceneManager.ChangeScene("Table", true, function() sceneAtCallback = GameShell.SceneManager.GetCurSceneName() end)
            """);
        _run.RunUntil(() => vm["sceneAtCallback"] is not null, "the scene callback");

        Assert.Equal(["crab nofile", "fish ok"], vm.DoString("return answers[1], answers[2]"));
        Assert.Equal("Fish table", vm.DoString("return require('fish.main')")[0]);
        Assert.Equal("Table", vm["sceneAtCallback"]);
        // 0.25 and 0.5 are exact in binary, so they survive the trip between float and double and
        // can be compared without a tolerance.
        Assert.Equal([true, 0.25, 0.5], vm.DoString("""
            return extended ~= nil, GameShell.SoundManager.BackMusicVolume, extended.volume
            """));
        // A name that is not exported reads as nil in Lua, which arrives here as null.
        Assert.Null(vm.DoString("return GameShell.PivraGame_SoundManager")[0]);
        Assert.True(SoundManager.MusicSource!.isPlaying);
    }
}
