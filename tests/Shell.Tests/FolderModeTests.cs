/*
 * Runs the Lua host with LuaBundleMode off, so scripts come from plain folders under the test
 * root. FolderHost prepares the hall folder and the host but leaves InitStart to the test, which
 * can first change ClientLuaRoot to provoke an error. After InitStart, AppConst.GamePath followed
 * by InitGameLuaPath selects a module folder. Results are read from LuaLoader.inst.searchPaths,
 * package.path and the messages of LuaException.
 */
using PivraLua;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class FolderModeTests : ShellTest
{
    private string HallFolder => Path.Combine(Root, "hall");

    private LuaManager FolderHost()
    {
        // Turned off before LuaLoader.Renew, so the renewed loader begins with the flag already
        // false.
        AppConst.LuaBundleMode = false;
        LuaLoader.Renew();
        AppConst.ClientLuaRoot = HallFolder;
        WriteFile("hall/main.lua", "return { Init = function() end, Start = function() started = true end }");
        // No bundle supplies the base script in this mode, so it is placed in the hall folder
        // beside main.lua.
        File.WriteAllBytes(Path.Combine(HallFolder, LuaState.BaseScriptName), LuaState.BaseScriptBytes());
        Entry(withLuaHost: true);
        return LuaManager.inst!;
    }

    private static string PackagePath(LuaManager host) => (string)host.lua!["package.path"]!;

    [Fact]
    public void The_hall_folder_is_searched_and_added_once_to_package_path()
    {
        var host = FolderHost();
        // The VM exists once Entry has stepped a frame, so its path can be read before InitStart;
        // comparing with it proves the hall pattern is appended once and nothing else changes.
        var before = PackagePath(host);

        host.InitStart();

        Assert.True(LuaManager.isStartOk);
        Assert.Equal(true, host.lua!["started"]);
        Assert.Equal([HallFolder + "/"], LuaLoader.inst.searchPaths);
        Assert.Equal(before + ";" + HallFolder + "/?.lua", PackagePath(host));
    }

    [Fact]
    public void InitGameLuaPath_switches_the_module_script_folder()
    {
        var host = FolderHost();
        host.InitStart();
        WriteFile("_Game/fish/Script/fish.lua", "return 'fish'");
        WriteFile("_Game/niuniu/Script/niuniu.lua", "return 'niuniu'");

        AppConst.GamePath = Path.Combine(Root, "_Game/fish");
        host.InitGameLuaPath();
        Assert.Equal(AppConst.GamePath + "/Script", host.lastGameLuaPath);
        Assert.Equal("fish", host.lua!.DoString("return require('fish')")[0]);

        AppConst.GamePath = Path.Combine(Root, "_Game/niuniu");
        host.InitGameLuaPath();
        // The fish folder has been replaced, not joined, while the hall stays first. Search paths
        // end in a slash, unlike lastGameLuaPath.
        Assert.Equal([HallFolder + "/", AppConst.GamePath + "/Script/"], LuaLoader.inst.searchPaths);
        // The out value tells that the file came from the module folder and not from the hall.
        Assert.True(LuaLoader.inst.ReadFile("niuniu.lua", out var fromModule) is not null && fromModule);

        // A module folder that does not exist is no error: the previous module is just dropped.
        // One that exists without Script throws, as a later test shows.
        AppConst.GamePath = Path.Combine(Root, "_Game/absent");
        host.InitGameLuaPath();
        Assert.Null(host.lastGameLuaPath);
        Assert.Equal([HallFolder + "/"], LuaLoader.inst.searchPaths);
    }

    [Fact]
    public void A_missing_hall_folder_is_a_script_error_and_nothing_starts()
    {
        var host = FolderHost();
        AppConst.ClientLuaRoot = Path.Combine(Root, "nope");

        var e = Assert.Throws<LuaException>(host.InitStart);

        Assert.Equal("Lua config path not exists: " + AppConst.ClientLuaRoot, e.Message);
        Assert.False(LuaManager.isStartOk);
    }

    [Fact]
    public void A_relative_hall_folder_is_a_script_error()
    {
        var host = FolderHost();
        // The folder does exist, so the refusal can only be about the form of the path, and it
        // comes before anything is added to the search paths.
        AppConst.ClientLuaRoot = Path.GetRelativePath(Environment.CurrentDirectory, HallFolder);

        var e = Assert.Throws<LuaException>(host.InitStart);

        Assert.Equal(AppConst.ClientLuaRoot + " is not a full path", e.Message);
        Assert.Empty(LuaLoader.inst.searchPaths);
    }

    [Fact]
    public void A_module_folder_without_its_Script_folder_is_a_script_error()
    {
        var host = FolderHost();
        host.InitStart();
        Directory.CreateDirectory(Path.Combine(Root, "_Game/empty"));
        AppConst.GamePath = Path.Combine(Root, "_Game/empty");

        var e = Assert.Throws<LuaException>(host.InitGameLuaPath);

        Assert.Equal("Lua config path not exists: " + AppConst.GamePath + "/Script", e.Message);
    }

    [Fact]
    public void DoFile_of_a_missing_file_names_it_and_every_folder_searched()
    {
        var host = FolderHost();
        host.InitStart();
        // This folder need not exist. The message must list the folders in search order, with a
        // single slash before the file name.
        LuaLoader.inst.AddSearchPath("/second");

        var e = Assert.Throws<LuaException>(() => host.DoFile("nothere.lua"));

        Assert.Equal($"cannot open nothere.lua: No such file or directory\n\tno file '{HallFolder}/nothere.lua'\n\tno file '/second/nothere.lua'", e.Message);
    }

    [Fact]
    public void DoFile_runs_a_script_with_its_name_unchanged()
    {
        var host = FolderHost();
        host.InitStart();
        // The capital letter and the subfolder show that the name is not altered on a
        // case-sensitive file system; the counter ends at 1 only if the script ran exactly once.
        WriteFile("hall/tools/Extra.lua", "extra = (extra or 0) + 1 return 'done'");

        Assert.Equal(["done"], host.DoFile("tools/Extra.lua"));
        Assert.Equal(1.0, host.lua!["extra"]);
    }
}
