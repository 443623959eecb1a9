/*
 * Opens the native modules on a fresh LuaState and requires each by name, running a small Lua
 * check that returns true when the module really works. Two further tests look at package.loaded
 * and package.preload to see when, and as what, the modules are registered.
 */
namespace PivraLua.Tests;

/// <summary>Each module the host opens loads and does one real thing.</summary>
public class ModuleTests
{
    private static LuaState Open()
    {
        var s = new LuaState();
        s.OpenModules();
        return s;
    }

    /// <summary>
    /// Each check is a Lua chunk using the module through a local. For struct, 258 is 1 * 256 + 2,
    /// so two little-endian bytes come out as 2 then 1.
    /// </summary>
    [Theory]
    [InlineData("cjson", "local t = cjson.decode(cjson.encode({a = {1, 2, 3}, b = 'x'})) return t.a[3] == 3 and t.b == 'x'")]
    [InlineData("cjson.safe", "local v, err = cjson.decode('{bad') return v == nil and type(err) == 'string'")]
    [InlineData("lpeg", "local d = lpeg.R('09')^1 / tonumber local list = lpeg.Ct(d * (',' * d)^0) local t = list:match('10,20,30') return #t == 3 and t[3] == 30")]
    [InlineData("bit", "return bit.band(0xF0, 0x3C) == 0x30 and bit.lshift(1, 4) == 16")]
    [InlineData("socket.core", "local t = socket.gettime() return type(t) == 'number' and t > 1.6e9")]
    [InlineData("mime.core", "return (mime.b64('hello')) == 'aGVsbG8='")]
    [InlineData("struct", "local s = struct.pack('<i2', 258) return s == '\\2\\1'")]
    [InlineData("pb", "return type(pb.encode) == 'function' and type(pb.types) == 'function'")]
    public void Module_is_required_and_works(string module, string check)
    {
        using var s = Open();
        // A dotted module name is not a valid Lua identifier, so those three get the short local
        // name their check uses.
        var local = module switch { "cjson.safe" => "cjson", "socket.core" => "socket", "mime.core" => "mime", _ => module };
        var r = s.DoString($"local {local} = require('{module}') {check}", module);
        Assert.Equal(true, r[0]);
    }

    [Fact]
    public void Socket_and_mime_cores_wait_in_preload_until_required()
    {
        using var s = Open();
        // An empty loaded entry together with a preload function means the opener has not run yet;
        // the first require would call it.
        var r = s.DoString("return package.loaded['socket.core'] == nil, type(package.preload['socket.core']), type(package.preload['mime.core'])");
        Assert.Equal([true, "function", "function"], r);
    }

    [Fact]
    public void Cjson_and_safe_variant_are_distinct_loaded_modules()
    {
        using var s = Open();
        // The plain decode raises on bad input, hence the pcall and its false, while the safe
        // variant returns nil and a message.
        var r = s.DoString("return package.loaded.cjson ~= package.loaded['cjson.safe'], pcall(require('cjson').decode, '{bad')");
        Assert.Equal(true, r[0]);
        Assert.Equal(false, r[1]);
    }
}
