/*
 * Covers how a LuaState obtains script source through the callbacks given to SetLoader: one
 * returns the bytes for a file name, one is told of a loaded module, and one words the place
 * searched for an error message. Make wires these to an in-memory dictionary and records the names
 * each of the first two receives. The tests then go through require, DoFile and RunBaseScript and
 * compare those records with the results or errors.
 */
using System.Text;

namespace PivraLua.Tests;

public class LoaderTests
{
    /// <summary>
    /// The dictionary lookup is case-sensitive, so a file is found only if the state asks for
    /// exactly the expected spelling. An unknown name returns null, which is how the loader says it
    /// has no such file.
    /// </summary>
    private static (LuaState State, List<string> Asked, List<string> Loaded) Make(Dictionary<string, string> files)
    {
        var s = new LuaState();
        var asked = new List<string>();
        var loaded = new List<string>();
        s.SetLoader(name =>
        {
            asked.Add(name);
            return files.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null;
        }, loaded.Add, name => $"\n\tno file '/scripts/{name}'");
        return (s, asked, loaded);
    }

    [Fact]
    public void Require_asks_the_loader_for_the_lower_cased_path_and_reports_the_module_as_given()
    {
        var (s, asked, loaded) = Make(new() { ["ui/login.lua"] = "return { name = ... }" });
        using var _ = s;
        // The chunk receives the module name through its varargs and returns it. The second
        // require is answered from the loaded modules, which is why both lists hold a single
        // entry.
        var r = s.DoString("local m = require('ui.Login') return m.name, require('ui.Login') == m");
        Assert.Equal(new object?[] { "ui.Login", true }, r);
        Assert.Equal(["ui/login.lua"], asked);
        Assert.Equal(["ui.Login"], loaded);
    }

    [Fact]
    public void Loaded_hook_runs_after_compiling_and_before_the_chunk_runs()
    {
        var s = new LuaState();
        using var _ = s;
        s.DoString("order = {}");
        // The hook runs a script on the same state while require is still in progress, so this
        // also needs the state to accept a nested DoString.
        s.SetLoader(n => Encoding.UTF8.GetBytes("table.insert(order, 'run')"), n => s.DoString("table.insert(order, 'hook')"));
        s.DoString("require('m')");
        Assert.Equal("hook,run", s.DoString("return table.concat(order, ',')")[0]);
    }

    [Fact]
    public void A_module_the_loader_lacks_fails_with_the_vms_not_found_error_and_the_places_searched()
    {
        var (s, _, _) = Make(new());
        using var __ = s;
        // The error keeps the name as the script wrote it, while the place searched shows the
        // mapped path: no.Such becomes no/such.lua.
        var e = Assert.Throws<LuaException>(() => s.DoString("require('no.Such')"));
        Assert.Contains("module 'no.Such' not found", e.Message);
        Assert.Contains("no file '/scripts/no/such.lua'", e.Message);
    }

    [Fact]
    public void A_syntax_error_in_a_required_module_names_the_module()
    {
        var (s, _, _) = Make(new() { ["broken.lua"] = "return {" });
        using var __ = s;
        var e = Assert.Throws<LuaException>(() => s.DoString("require('broken')"));
        Assert.Contains("error loading module 'broken'", e.Message);
    }

    [Fact]
    public void DoFile_reads_through_the_loader_and_a_missing_file_says_where_it_looked()
    {
        // Unlike require, DoFile passes the name on unchanged; lower-casing it would miss the
        // Boot.lua key.
        var (s, asked, _) = Make(new() { ["Boot.lua"] = "return 'booted'" });
        using var __ = s;
        Assert.Equal("booted", s.DoFile("Boot.lua")[0]);
        Assert.Equal("Boot.lua", asked[0]);
        var e = Assert.Throws<LuaException>(() => s.DoFile("gone.lua"));
        Assert.Equal("cannot open gone.lua: No such file or directory\n\tno file '/scripts/gone.lua'", e.Message);
    }

    [Fact]
    public void Base_script_is_read_through_the_loader_under_its_file_name()
    {
        // The built-in bytes are served back through the loader, so the run depends on the name
        // being asked for and not on a shortcut past the callback.
        var (s, asked, _) = Make(new() { [LuaState.BaseScriptName] = Encoding.UTF8.GetString(LuaState.BaseScriptBytes()) });
        using var __ = s;
        s.RunBaseScript();
        Assert.Equal(LuaState.BaseScriptName, asked[0]);
        Assert.Equal("function", s.DoString("return type(UpdateBeat.Add)")[0]);
    }

    /// <summary>
    /// Dots become slashes, the whole path is lower-cased and .lua is added.
    /// </summary>
    [Theory]
    [InlineData("Main", "main.lua")]
    [InlineData("ui.Login", "ui/login.lua")]
    [InlineData("a.b.C", "a/b/c.lua")]
    public void Module_names_map_to_file_names(string module, string file) =>
        Assert.Equal(file, LuaState.ModuleFileName(module));
}
