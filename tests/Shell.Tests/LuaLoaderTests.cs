/*
 * Checks how LuaLoader stores and finds script files. In bundle mode AddSearchBundle copies
 * scripts into zipMap for the hall or moduleZipMap for the game module, and ReadFile looks in the
 * hall's map first. In folder mode ReadFile goes through searchPaths in order instead. The tests
 * work on the shared LuaLoader.inst, or call LuaLoader.Renew after switching the mode, and compare
 * file contents as text.
 */
using System.Text;
using PivraEngine;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class LuaLoaderTests : ShellTest
{
    private static string Text(byte[]? bytes) => bytes is null ? "<none>" : Encoding.UTF8.GetString(bytes);

    [Fact]
    public void A_script_bundle_gives_keys_below_its_own_folder_and_is_unloaded()
    {
        var bundle = ScriptBundles.Make("assets/lua/hall_lua/",
            ("main.bytes", "-- main"), ("ui/login.bytes", "-- login"), ("ui/deep/x.bytes", "-- x"));
        var loader = LuaLoader.inst;

        loader.AddSearchBundle("hall_lua", bundle, isGameModule: false);

        // The bundle's folder is cut off and .bytes becomes .lua:
        // assets/lua/hall_lua/ui/login.bytes is stored as ui/login.lua.
        Assert.Equal(["main.lua", "ui/deep/x.lua", "ui/login.lua"], loader.zipMap.Keys.Order());
        Assert.Equal("-- login", Text(loader.zipMap["ui/login.lua"]));
        Assert.Empty(loader.moduleZipMap);
        // The bundle can be unloaded because the map holds the scripts' bytes from here on.
        Assert.True(bundle.IsDestroyed);
    }

    [Fact]
    public void Hall_scripts_shadow_module_scripts_and_lookups_are_lower_cased()
    {
        var loader = LuaLoader.inst;
        // The module bundle goes in first, so the hall script wins by its origin and not by being
        // added earlier.
        loader.AddSearchBundle("fish_lua", ScriptBundles.Make("assets/fish/fish_lua/", ("ui/login.bytes", "module login"), ("fish.bytes", "module fish")), true);
        loader.AddSearchBundle("hall_lua", ScriptBundles.Make("assets/lua/hall_lua/", ("ui/login.bytes", "hall login")), false);

        Assert.Equal("hall login", Text(loader.ReadFile("UI/Login.lua", out var fromModule)));
        Assert.False(fromModule);
        Assert.Equal("module fish", Text(loader.ReadFile("fish.lua", out fromModule)));
        Assert.True(fromModule);
        Assert.Null(loader.ReadFile("missing.lua", out fromModule));
        // The flag is also true when nothing was found, so it says something about the origin only
        // if the returned bytes are not null.
        Assert.True(fromModule);
    }

    [Fact]
    public void A_second_module_bundle_replaces_the_first_ones_scripts_while_hall_bundles_add_up()
    {
        var loader = LuaLoader.inst;
        loader.AddSearchBundle("fish_lua", ScriptBundles.Make("a/fish_lua/", ("a.bytes", "fish a"), ("shared.bytes", "fish shared")), true);
        loader.AddSearchBundle("niuniu_lua", ScriptBundles.Make("a/niuniu_lua/", ("shared.bytes", "niuniu shared")), true);
        loader.AddSearchBundle("hall_lua", ScriptBundles.Make("a/hall_lua/", ("h1.bytes", "one")), false);
        loader.AddSearchBundle("hall2_lua", ScriptBundles.Make("a/hall2_lua/", ("h2.bytes", "two")), false);

        // a.lua is gone along with the first module's bundle, so one module cannot pick up scripts
        // left by another. Hall bundles are merged instead.
        Assert.Equal(["shared.lua"], loader.moduleZipMap.Keys);
        Assert.Equal("niuniu shared", Text(loader.ReadFile("shared.lua")));
        Assert.Equal(["h1.lua", "h2.lua"], loader.zipMap.Keys.Order());
    }

    [Fact]
    public void An_asset_outside_the_bundles_folder_is_skipped_with_a_warning()
    {
        var loader = LuaLoader.inst;
        // The bundle name gives the folder to cut off, and the comparison heeds case: Hall_Lua
        // does not match hall_lua in the asset path, so nothing is stored.
        loader.AddSearchBundle("Hall_Lua", ScriptBundles.Make("assets/lua/hall_lua/", ("main.bytes", "x")), false);

        Assert.Empty(loader.zipMap);
        Assert.Contains(Log.Messages, m => m.Type == LogType.Warning && m.Text.Contains("assets/lua/hall_lua/main.bytes"));
    }

    /// <summary>
    /// The rows add the path behind and in front of the existing /x/, once without and once with
    /// the closing slash.
    /// </summary>
    [Theory]
    [InlineData("/a/b", false, new[] { "/x/", "/a/b/" })]
    [InlineData("/a/b/", true, new[] { "/a/b/", "/x/" })]
    public void AddSearchPath_ends_folders_in_a_slash_and_adds_each_once(string path, bool front, string[] expected)
    {
        var loader = LuaLoader.inst;
        Assert.True(loader.AddSearchPath("/x", false));
        Assert.True(loader.AddSearchPath(path, front));
        // The path counts as present with or without its slash. Asking for the other end of the
        // list returns false and does not move it.
        Assert.False(loader.AddSearchPath(path.TrimEnd('/'), !front));
        Assert.False(loader.AddSearchPath(path.TrimEnd('/') + "/", front));
        Assert.Equal(expected, loader.searchPaths);

        loader.RemoveSearchPath(path.TrimEnd('/'));
        Assert.Equal(["/x/"], loader.searchPaths);
    }

    [Fact]
    public void Folder_mode_reads_from_the_first_folder_that_holds_the_file_and_tells_module_scripts_apart()
    {
        // The mode is switched before Renew so that the new loader is created in folder mode.
        AppConst.LuaBundleMode = false;
        var loader = LuaLoader.Renew();
        var hall = Path.Combine(Root, "Hall Lua");
        WriteFile("Hall Lua/ui/login.lua", "hall login");
        WriteFile("Game/Fish/Script/ui/login.lua", "module login");
        WriteFile("Game/Fish/Script/fish.lua", "module fish");
        // The fish folder becomes the current game path, so files found below it are reported as
        // module scripts, while Hall Lua lies outside it.
        AppConst.GamePath = Path.Combine(Root, "Game/Fish");
        loader.AddSearchPath(hall);
        loader.AddSearchPath(AppConst.GamePath + "/Script");

        Assert.Equal("hall login", Text(loader.ReadFile("ui/login.lua", out var fromModule)));
        Assert.False(fromModule);
        Assert.Equal("module fish", Text(loader.ReadFile("fish.lua", out fromModule)));
        Assert.True(fromModule);
        // A full path is read as it stands, without being joined to a search folder.
        Assert.Equal("module fish", Text(loader.ReadFile(Path.Combine(Root, "Game/Fish/Script/fish.lua"))));
        Assert.Null(loader.ReadFile("", out _));
        Assert.Null(loader.ReadFile("none.lua", out _));
    }

    [Fact]
    public void Folder_mode_tries_the_lower_cased_name_but_never_folds_the_folder()
    {
        AppConst.LuaBundleMode = false;
        var loader = LuaLoader.Renew();
        // The folder keeps its capital S while the file is all lower case. Where file names are
        // case-sensitive, lower-casing the whole path would miss it; lower-casing just "Login.lua"
        // finds it.
        WriteFile("Scripts/login.lua", "found");
        loader.AddSearchPath(Path.Combine(Root, "Scripts"));

        Assert.Equal("found", Text(loader.ReadFile("Login.lua")));
        Assert.Equal("found", Text(loader.ReadFile("login.lua")));
    }

    [Fact]
    public void The_searched_places_list_every_folder_with_the_name_in_it()
    {
        var loader = LuaLoader.inst;
        loader.AddSearchPath("/one");
        loader.AddSearchPath("/two/");
        // Each entry starts with a line break and a tab, so the text can be appended directly to
        // an error message.
        Assert.Equal("\n\tno file '/one/x/y.lua'\n\tno file '/two/x/y.lua'", loader.DescribeSearch("x/y.lua"));
    }
}
