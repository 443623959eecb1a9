/*
 * Runs the Util operations from Lua chunks rather than from C#, so the conversion of arguments and
 * results between the two languages is under test as well. The constructor starts the engine with
 * a Lua host and binds the global U to GameShell.Util; xUnit repeats this before each test. A test
 * passes values in as Lua globals, runs a chunk through Lua and compares the returned array, in
 * which Lua numbers are doubles. Effects that belong to a later frame, such as deferred
 * destruction or the callback of a background request, show up only after Step.
 */
using System.Security.Cryptography;
using Pivra;
using PivraEngine;
using PivraLua;

namespace GameShell.Tests;

/// <summary>Every operation of Util called from a script, on the Lua host with the program's exports.</summary>
[Collection(ShellEngineCollection.Name)]
public sealed class UtilScriptTests : ShellTest
{
    private readonly LuaState _vm;

    public UtilScriptTests()
    {
        // The exports go in before the host starts, because the last line of this constructor
        // looks GameShell.Util up by name from Lua.
        LuaManager.Exports = ScriptExportList.Build();
        Entry(withLuaHost: true);
        // The bundle must be registered before InitStart. Its main has an empty Init and Start, so
        // no game script of its own runs.
        LuaLoader.inst.AddSearchBundle("hall_lua", ScriptBundles.Hall(("main.bytes", "return { Init = function() end, Start = function() end }")), false);
        LuaManager.inst!.InitStart();
        // Read only after InitStart; the null-forgiving mark checks nothing, so a missing state
        // would fail on the next line.
        _vm = LuaManager.inst.lua!;
        _vm.DoString("U = GameShell.Util");
    }

    /// <summary>
    /// Gives one array element per value the chunk returns, with nil as null.
    /// </summary>
    private object?[] Lua(string chunk) => _vm.DoString(chunk);

    /// <summary>
    /// Forward slashes matter because the listing made by GetDirFiles is compared with this text;
    /// the final slash lets scripts append names directly.
    /// </summary>
    private string Folder => Root.Replace('\\', '/') + "/scripts/";

    [Fact]
    public void Conversions_and_text()
    {
        var path = WriteFile("abc.txt", "abc");
        _vm["path"] = path;

        var r = Lua("""
            return U.IsNullOrEmpty(nil), U.IsNullOrEmpty(''), U.IsNullOrEmpty('a'),
              U.Int(2.5), U.Int('42'), U.Long(3e9), U.Float(0.125), U.String(nil), U.String(5),
              U.FromUTF8Bytes(U.ToUTF8Bytes('中a')), U.ToUTF8Bytes('中').Length, U.StrEncode('中文').Length,
              U.EncodeNonAsciiCharacters('中'), U.DecodeEncodedNonAsciiCharacters('\\u4e2d'),
              U.UrlEncode('ab', 'utf-8'), U.Base64('a'), U.Md5('abc'), U.Md5_GB('abc'), U.md5file(path),
              U.GetAllSectionsItems('[s]\r\n a \r\n[t]\r\nb\r\n', 's'), U.MergeChip(123456789), U.MergeChip(-5000)
            """);

        // Float returns a single, and 0.12f widened to double is not the double 0.12, hence the
        // cast. The 3.0 is the UTF-8 length of one character, the 4.0 two GB2312 bytes for each of
        // two.
        Assert.Equal<object?>([true, true, false, 2.0, 42.0, 3e9, (double)0.12f, "", "5", "中a", 3.0, 4.0,
            "\\u4e2d", "中", "%61%62", "YQ==", "900150983cd24fb0d6963f7d28e17f72", "900150983cd24fb0d6963f7d28e17f72",
            "900150983cd24fb0d6963f7d28e17f72", "a\n", "123.46M", "-5,000"], r);
    }

    [Fact]
    public void Time_and_random_numbers()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // With 2000 even draws from three values, missing one is practically impossible, so 0, 1
        // and 2 must turn up and the upper limit 3 must not. RandomF may touch both limits;
        // floats.out stays nil unless a draw falls outside them.
        var r = Lua("""
            local ints, floats = {}, {}
            for i = 1, 2000 do
              local n = U.Random(0, 3)
              ints[n] = (ints[n] or 0) + 1
              local f = U.RandomF(1.5, 2.5)
              if f < 1.5 or f > 2.5 then floats.out = f end
            end
            return U.GetTime(), U.GetTimeStamp(false), U.GetTimeStamp(true), U.GetTimeFormat('90000'),
              ints[0] ~= nil and ints[1] ~= nil and ints[2] ~= nil and ints[3] == nil, floats.out, U.Random(7, 7), U.RandomF(4, 4)
            """);
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.InRange((double)r[0]!, before, after);
        // The extra one on the upper limits leaves room for a fraction rounded up; false gives
        // milliseconds and true gives seconds.
        Assert.InRange((double)r[1]!, before, after + 1);
        Assert.InRange((double)r[2]!, before / 1000, after / 1000 + 1);
        // 90000 seconds are one day and 3600 seconds, so one hour is left. Equal limits return
        // that limit, in both the integer and the float form.
        Assert.Equal<object?>(["1天1小时", true, null, 7.0, 4.0], r[3..]);
    }

    [Fact]
    public void Files_and_folders()
    {
        _vm["dir"] = Folder;
        // No step creates a/ before the first write. Three files exist when made is counted; the
        // rename moves one into b/c, then the pattern and the suffix each delete one, which leaves
        // only b/c/one.txt. Reading a missing file gives an empty string, or nil for bytes.
        var r = Lua("""
            U.WriteFile(dir .. 'a/one.txt', '一')
            U.WriteBytes(dir .. 'a/two.bin', U.ToUTF8Bytes('two'))
            U.WriteAllLines(dir .. 'a/lines.txt', { 'x', 'y' })
            local read = U.ReadFile(dir .. 'a/one.txt') .. U.FromUTF8Bytes(U.ReadBytes(dir .. 'a/two.bin')) .. U.ReadFile(dir .. 'a/lines.txt')
            local missing = U.ReadFile(dir .. 'nothing') == '' and U.ReadBytes(dir .. 'nothing') == nil
            U.CreateDirectory(dir .. 'b/c/file')
            local made = U.GetDirFiles(dir, '*', true).Length
            local renamed = U.RenameFile(dir .. 'a/one.txt', dir .. 'b/c/one.txt') and U.HasFile(dir .. 'b/c/one.txt') and not U.HasFile(dir .. 'a/one.txt')
            U.DeleteSomeKindFiles(dir, '*.bin', true)
            U.DeleteFilesEndsWith(dir, 'lines.txt', true)
            local left = U.GetDirFiles(dir, '*', true)
            U.SaveFileByXXTea(dir .. 'x.dat', 'hidden')
            local protected = U.LoadFileByXXTea(dir .. 'x.dat')
            U.DeleteFile(dir .. 'x.dat')
            U.WriteFile(dir .. 'r.txt', 'r')
            U.RemoveFile(dir .. 'r.txt')
            U.ClearDirectory(dir .. 'b')
            local cleared = U.GetDirFiles(dir .. 'b/', '*', true).Length
            U.DeleteDirectory(dir .. 'a')
            return read, missing, made, renamed, left.Length, left:GetValue(0), protected, U.HasFile(dir .. 'x.dat'), U.HasFile(dir .. 'r.txt'), cleared
            """);

        Assert.Equal<object?>(["一twox\ny\n", true, 3.0, true, 1.0, Folder + "b/c/one.txt", "hidden", false, false, 0.0], r);
        // DeleteDirectory removes the folder itself, whereas ClearDirectory empties it and keeps
        // it.
        Assert.False(Directory.Exists(Folder + "a"));
        Assert.True(Directory.Exists(Folder + "b"));
    }

    [Fact]
    public void Device_network_and_engine()
    {
        var parent = new GameObject("Parent");
        foreach (var name in new[] { "one", "two", "three" }) new GameObject(name).transform.SetParent(parent.transform);
        var skeleton = new GameObject("Dragon").AddComponent<SkeletonAnimation>();
        _vm["parent"] = parent.transform;
        _vm["dragon"] = skeleton.gameObject;
        try
        {
            // Fixes the reachability so that the result does not depend on the machine's real
            // network; a carrier network counts as available but not as wifi.
            Application.OverrideReachability(NetworkReachability.ReachableViaCarrierDataNetwork);
            // ClearChild with false only marks the children, so childCount is still 3 within the
            // chunk. The text 'a\0b' shows that a zero byte does not cut the buffer short.
            var r = Lua("""
                U.Vibrate()
                U.SaveToPrefs('util.key', '值')
                U.SetSkeletonColor(dragon, PivraEngine.Color32.New(255, 0, 51, 255))
                U.ClearChild(parent, false)
                local deferred = parent.childCount
                U.ClearMemory()
                U.UnloadUnusedAssets()
                local buffer = U.BytesToBuffer(U.ToUTF8Bytes('a\0b'))
                return U.GetPlatform(), U.NetAvailable, U.IsWifi, U.GetFromPrefs('util.key'), U.GetFromPrefs('util.none'),
                  U.ParseIpFromHost('127.0.0.1'), U.ParseIpFromHost('::1'), U.UObjectDestroyed(nil), U.UObjectDestroyed(parent),
                  buffer, U.BufferToBytes('xyz').Length, U.CheckEnvironment(), U.CheckRuntimeFile(), deferred,
                  U.GetMacAddress(), U.GetIPAddress()
                """);
            Step();

            // The first fourteen values are fixed; the MAC and IP addresses depend on the machine
            // and are checked by form below.
            Assert.Equal<object?>(["UNKNOWN", true, false, "值", "", "127.0.0.1", "::1", true, false, "a\0b", 3.0, true, 0.0, 3.0], r[..14]);
            Assert.Equal(0, parent.transform.childCount);                         // destroyed at the end of the frame
            // The byte 51 becomes 51 / 255 = 0.2.
            Assert.Equal(new Color(1f, 0f, 0.2f, 1f), skeleton.skeleton.color);
            // Either no address at all or twelve upper-case hex digits without separators; an
            // all-zero address must not be reported.
            Assert.Matches("^([0-9A-F]{12})?$", (string)r[14]!);
            Assert.NotEqual("000000000000", r[14]);
            Assert.True((string)r[15]! == "" || System.Net.IPAddress.TryParse((string)r[15]!, out _), (string)r[15]!);
            Assert.Contains(Log.Lines(LogType.Log), l => l.StartsWith("Handheld.Vibrate", StringComparison.Ordinal));
            Assert.Contains(Log.Lines(LogType.Log), l => l == "lo");                // each interface's name is logged

            new GameObject("child").transform.SetParent(parent.transform);
            Application.OverrideReachability(NetworkReachability.NotReachable);
            // With true the child is gone at once: the same chunk already sees it destroyed and a
            // count of 0, with no Step between. A nil parent must be accepted without an error.
            r = Lua("""
                local child = parent:GetChild(0).gameObject
                local alive = U.UObjectDestroyed(child)
                U.ClearChild(parent, true)
                U.ClearChild(nil, true)
                return alive, U.UObjectDestroyed(child), parent.childCount, U.NetAvailable, U.IsWifi
                """);
            Assert.Equal<object?>([false, true, 0.0, false, false], r);
            Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
            Assert.Equal<object?>([true, true], Lua("return U.NetAvailable, U.IsWifi"));

            // The parent carries no SkeletonAnimation; the failure reaches C# as a LuaException
            // that names the object.
            var e = Assert.Throws<LuaException>(() => Lua("U.SetSkeletonColor(parent.gameObject, PivraEngine.Color32.New(1, 2, 3, 4))"));
            Assert.Contains("Parent has no skeletal animation", e.Message);
        }
        finally
        {
            // The override is static and would outlive this test, so it is lifted even when an
            // assertion fails.
            Application.OverrideReachability(null);
        }
    }

    [Fact]
    public void Host_names_resolve_preferring_IPv6_and_the_family_is_logged()
    {
        var r = Lua("return U.ParseIpFromHost('localhost')");

        // The resolver may answer with either loopback address, so the expected log text is built
        // from the family that came back.
        var address = System.Net.IPAddress.Parse((string)r[0]!);
        Assert.True(System.Net.IPAddress.IsLoopback(address));
        var family = address.AddressFamily.ToString();
        Assert.Contains(Log.Lines(LogType.Error), l => l.EndsWith("serali addressipv6=" + family, StringComparison.Ordinal));
        // The top-level domain .invalid is reserved and does not resolve.
        Assert.Throws<LuaException>(() => Lua("return U.ParseIpFromHost('pivra-test-host.invalid')"));
    }

    [Fact]
    public void Logging_calls_and_exceptions()
    {
        Exception failure;
        // Thrown and caught rather than just constructed, so that the exception carries a stack
        // trace.
        try { throw new InvalidOperationException("outer", new FormatException("the inner reason")); }
        catch (Exception caught) { failure = caught; }
        _vm["failure"] = failure;
        _vm.DoString("T = { twice = function(a) return a * 2 end }");

        // CallMethod takes its arguments as a table and returns an array, hence GetValue(0) for 21
        // * 2 = 42; a function the table lacks gives nil.
        var r = Lua("""
            U.Log('plain line') U.LogWarning('warning line') U.LogError('error line')
            U.LogException(failure)
            return U.CallMethod('T', 'twice', { 21 }):GetValue(0), U.CallMethod('T', 'none')
            """);

        Assert.Equal<object?>([42.0, null], r[..2]);
        // Without arguments the parameter a is nil, and the error raised inside the Lua function
        // comes through to the caller.
        Assert.Contains("arithmetic on local 'a'", Assert.Throws<LuaException>(() => Lua("U.CallMethod('T', 'twice')")).Message);
        Assert.Contains(Log.Lines(LogType.Log), l => l.EndsWith("plain line", StringComparison.Ordinal));
        Assert.Contains(Log.Lines(LogType.Warning), l => l.EndsWith("warning line", StringComparison.Ordinal));
        Assert.Contains(Log.Lines(LogType.Error), l => l.EndsWith("error line", StringComparison.Ordinal));
        // Only the inner exception is logged, in a single entry.
        var logged = Assert.Single(Log.Lines(LogType.Error), l => l.Contains("System.FormatException: the inner reason", StringComparison.Ordinal));
        Assert.DoesNotContain("outer", logged);
    }

    [Fact]
    public void RSA_round_trips_and_both_web_requests()
    {
        using var rsa = RSA.Create(1024);
        _vm["public"] = rsa.ToXmlString(false);
        _vm["private"] = rsa.ToXmlString(true);
        using var server = new LocalHttpServer(req => req.Path == "/ok" ? new(200, "served 你好") : new(404, "nothing at " + req.Path));
        _vm["ok"] = server.Url("/ok");
        _vm["missing"] = server.Url("/missing");

        // heard is a global so that the late callback can still append and C# can read it. Both
        // blocking requests call back before they return, so before is 2; the third answer needs
        // frames.
        var r = Lua("""
            heard = {}
            local function note(tag) return function(text) heard[#heard + 1] = tag .. ':' .. text end end
            U.HttpWebRequest(ok, note('sync response'), note('sync error'))
            U.HttpWebRequest(missing, note('sync response'), note('sync error'))
            U.HttpWebRequestAsync(ok, note('async response'), note('async error'))
            local before = #heard
            return U.RSADecrypt(private, U.RSAEncrypt(public, '口令 ok')), before
            """);
        Assert.Equal<object?>(["口令 ok", 2.0], r);

        var heard = () => _vm.DoString("return #heard")[0] is double n ? (int)n : 0;
        // Only Step delivers the third answer, so the loop keeps drawing frames; it gives up after
        // 900.
        for (var frames = 0; heard() < 3; frames++)
        {
            Assert.True(frames < 30 * 30, "the answer of the request off the main thread never came");
            server.RequestRead.WaitOne(TimeSpan.FromSeconds(Frame));
            Step();
        }
        var table = _vm.GetTable("heard")!;
        Assert.Equal(["sync response:served 你好", "sync error:nothing at /missing", "async response:served 你好"],
            Enumerable.Range(1, 3).Select(i => (string)table[i]!));
    }

    [Fact]
    public void A_failing_callback_of_the_request_off_the_main_thread_is_logged_and_the_frames_go_on()
    {
        using var server = new LocalHttpServer(_ => new(200, "body"));
        _vm["ok"] = server.Url("/ok");
        // The first handler raises an error and the second sets a global, so one broken callback
        // must not cost the other its answer.
        Lua("""
            U.HttpWebRequestAsync(ok, function(text) error('the handler broke on ' .. text) end, nil)
            U.HttpWebRequestAsync(ok, function(text) after = text end, nil)
            """);

        bool Broke() => Log.Errors.Any(l => l.Contains("the handler broke on body", StringComparison.Ordinal));
        // Waits for both effects, since the two requests may finish in either order.
        for (var frames = 0; _vm["after"] is null || !Broke(); frames++)
        {
            Assert.True(frames < 30 * 30, "the answers never came");
            server.RequestRead.WaitOne(TimeSpan.FromSeconds(Frame));
            Step();
        }
        Assert.Equal("body", _vm["after"]);
        // Further frames must still run after the failure.
        Step(3);
    }
}
