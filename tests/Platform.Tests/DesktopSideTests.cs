/*
 * Follows script calls through Client and the SDK managers to the desktop's implementation of the
 * native side, and its answers back. Calls that return a value are checked directly through Eval;
 * calls with a callback need a Step, because their answers travel as messages between frames.
 * Calls the desktop does not carry out are checked by their log lines, by silence or by the
 * absence of side effects. Failures must surface as script errors, which Lua can catch with pcall
 * and C# sees as LuaException. Some tests swap or remove the activity or the manager before they
 * call.
 */
using System.Text.Json;
using PivraEngine;
using PivraLua;

namespace PivraPlatform.Tests;

/// <summary>The scripts' calls as they reach the desktop side, and its answers arriving as messages
/// between frames.</summary>
public sealed class DesktopSideTests : PlatformTest
{
    [Theory]
    [InlineData("AndroidSDKManager.Instance:ReqPermission(AndroidSDKManager.Permission_Req_CAMERA, function(a, b) answer = a .. ':' .. b end)", "4:1")]
    [InlineData("AndroidSDKManager.Instance:ReqPermission(AndroidSDKManager.Permission_Req_READ_SMS, function(a, b) answer = a .. ':' .. b end)", "9:1")]
    [InlineData("AndroidSDKManager.Instance:GoogleScore(function(ok) answer = ok end)", false)]
    [InlineData("Client.GetShareTraceInfo(function(m) answer = 'ok ' .. m end, function(m) answer = 'fail ' .. m end)", "fail desktop: no share trace")]
    public void Requests_with_callbacks_are_answered_between_frames(string call, object expected)
    {
        Run("answer = nil " + call);
        // Still nil right after the call: the answer must not arrive inside the call that asked
        // for it.
        Assert.Null(Eval("answer"));

        Step();

        Assert.Equal(expected, Eval("answer"));
    }

    [Fact]
    public void The_permission_codes_are_the_nine_fixed_numbers()
    {
        // The order carries the meaning, since each name's place is its code: WRITE_CONTACTS is 1,
        // CAMERA 4 and READ_SMS 9, the same codes that come back in the permission answers.
        var names = new[] { "WRITE_CONTACTS", "READ_PHONE_STATE", "WRITE_CALENDAR", "CAMERA", "BODY_SENSORS", "ACCESS_FINE_LOCATION",
            "WRITE_EXTERNAL_STORAGE", "RECORD_AUDIO", "READ_SMS" };
        // The expected numbers are cast to double because that is how script numbers arrive; boxed
        // integers would not compare equal.
        Assert.Equal(Enumerable.Range(1, 9).Select(i => (object?)(double)i), names.Select(n => Eval("AndroidSDKManager.Permission_Req_" + n)));
    }

    [Fact]
    public void The_device_info_is_a_json_text_of_the_system_machine_screen_and_locale()
    {
        var info = (string)Eval("Client.GetDeviceInfo()")!;

        using var json = JsonDocument.Parse(info);
        var root = json.RootElement;
        Assert.Equal(Environment.MachineName, root.GetProperty("machine").GetString());
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription, root.GetProperty("os").GetString());
        Assert.Equal(Screen.width, root.GetProperty("screenWidth").GetInt32());
        Assert.Equal(Screen.height, root.GetProperty("screenHeight").GetInt32());
        Assert.Equal(System.Globalization.CultureInfo.CurrentCulture.Name, root.GetProperty("locale").GetString());
        // Both routes must give the same text, character for character, so the content may not
        // change from one call to the next.
        Assert.Equal(info, Eval("AndroidSDKManager.Instance:GetDeviceInfo()"));
    }

    [Fact]
    public void The_hash_key_is_stable_per_package_and_differs_between_packages()
    {
        var first = (string)Eval("AndroidSDKManager.Instance:GetHashKey('com.pivra.game')")!;
        Assert.Equal(first, Eval("AndroidSDKManager.Instance:GetHashKey('com.pivra.game')"));
        // A newly made activity gives the same key, so the key depends on the package name and not
        // on anything kept in one instance.
        Assert.Equal(first, new DesktopActivity().GetHashKey("com.pivra.game"));
        Assert.NotEqual(first, Eval("AndroidSDKManager.Instance:GetHashKey('com.pivra.other')"));
        // The key is Base64 text that decodes to 20 bytes.
        Assert.Equal(20, Convert.FromBase64String(first).Length);
    }

    [Fact]
    public void The_device_id_is_stable_and_does_not_give_the_machine_id_away()
    {
        var id = (string)Eval("Client.GetDeviceId()")!;
        Assert.Matches("^[0-9a-f]{40}$", id);
        Assert.Equal(id, Eval("Client.GetDeviceId()"));
        // The file ends in a line break, which Trim removes; with it left in, the id could never
        // contain the text and the check would prove nothing. Where the file does not exist, this
        // check is skipped.
        if (File.Exists("/etc/machine-id")) Assert.DoesNotContain(File.ReadAllText("/etc/machine-id").Trim(), id);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Nothing_is_installed_or_launched_from_a_script_and_each_attempt_is_logged()
    {
        // The program would create this file if it ever ran, so its absence is the evidence that
        // nothing was launched.
        var marker = Path.Combine(Root, "ran");
        var program = Path.Combine(Root, "program.sh");
        File.WriteAllText(program, $"#!/bin/sh\ntouch '{marker}'\n");
        // The execute permission matters: without it a launch attempt could fail by itself, and
        // the missing marker would prove nothing.
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.Equal(0.0, Eval("Client.CheckHasInstallAPK('com.pivra.other')"));
        Run($"Client.InstallAPK('{program}') Client.LauchApp('{program}', 'Main') AndroidSDKManager.Instance:LauchApp('/bin/sh', '-c')");
        // Two frames give a delayed launch the chance to happen before the checks.
        Step(2);

        Assert.False(File.Exists(marker));
        Assert.Empty(ChildProcesses());
        Assert.Contains(Logged(), l => l.StartsWith("desktop: InstallAPK " + program + " ignored", StringComparison.Ordinal));
        Assert.Equal(2, Logged().Count(l => l.StartsWith("desktop: LauchApp ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Reads from Linux's process files the ids of the children this process has. A child is listed
    /// under the thread that started it, so the lists of all threads are joined.
    /// </summary>
    private static IEnumerable<string> ChildProcesses() =>
        Directory.GetDirectories("/proc/self/task").SelectMany(t => File.ReadAllText(Path.Combine(t, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries));

    [Fact]
    public void Analytics_events_sharing_and_the_settings_call_are_logged()
    {
        // The first call's arguments come out in another order in the log: event name, content id,
        // content type in brackets, then the key and value as "amount=600".
        Run("""
            AndroidSDKManager.Instance:PostAfEvent('id7', 'chips', 'purchase', 'amount', '600')
            AndroidSDKManager.Instance:PostAJEvent('level_up')
            AndroidSDKManager.Instance:ShareText('come and play', 'Pivra')
            Client.ShareImage('/tmp/shot.png', 'my table')
            Client.OpenAuthoritySetting()
            """);

        var lines = Logged();
        Assert.Contains("desktop: analytics event purchase content id7 (chips) amount=600", lines);
        Assert.Contains("desktop: analytics event level_up", lines);
        // headless: there is no window, so no clipboard to copy to
        Assert.Contains("desktop: ShareText \"Pivra\" not copied: no clipboard without a window", lines);
        Assert.Contains("desktop: ShareImage \"my table\" /tmp/shot.png not copied: no clipboard without a window", lines);
        Assert.Contains(lines, l => l.StartsWith("desktop: OpenAuthoritySetting", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_manager_placed_a_call_through_Client_or_the_empty_Instance_fails_to_the_script()
    {
        // Destroying at once, and not at the end of the frame, makes the Instance empty before the
        // next script runs.
        PivraEngine.Object.DestroyImmediate(Receiver);

        // The error text is searched as plain text (the last argument, true), so the dot in the
        // name is not read as a pattern. The third result shows that a destroyed manager compares
        // equal to nil in Lua.
        Assert.Equal([false, true, true], Lua.DoString("""
            local ok, err = pcall(Client.GetDeviceInfo)
            return ok, tostring(err):find('AndroidSDKManager.Instance is empty', 1, true) ~= nil, AndroidSDKManager.Instance == nil
            """));
        var error = Assert.Throws<LuaException>(() => Run("Client.OpenPhotoAlbum()"));
        Assert.Contains("AndroidSDKManager.Instance is empty", error.Message);
        // Only the exception type is checked here: the script itself indexes an empty Instance, so
        // the message is not the one Client gives.
        Assert.Throws<LuaException>(() => Run("AndroidSDKManager.Instance:OpenPhotoAlbum()"));
    }

    [Fact]
    public void A_native_method_that_is_missing_or_throws_fails_the_call_to_the_script()
    {
        // Replaces the activity the manager calls into, so the calls below look for their methods
        // on the class with just two of them.
        Android.m_JavaActivity = new NativeObject(new ActivityWithout());

        var missing = Assert.Throws<LuaException>(() => Run("AndroidSDKManager.Instance:GetDeviceInfo()"));
        Assert.Contains("no method GetDeviceInfo()", missing.Message);
        var throwing = Assert.Throws<LuaException>(() => Run("AndroidSDKManager.Instance:GetHashKey('x')"));
        Assert.Contains("GetHashKey failed on the native side: the keystore is locked", throwing.Message);
        // The method exists with the right argument but answers a string. The return type is part
        // of the lookup, so it counts as missing.
        var wrongKind = Assert.Throws<LuaException>(() => Run("AndroidSDKManager.Instance:CheckHasInstallAPK('x')"));
        Assert.Contains("no method CheckHasInstallAPK(String) answering Int32", wrongKind.Message);
    }

    /// <summary>A native side that lacks most methods and whose hash key call throws.</summary>
    public sealed class ActivityWithout
    {
        public string GetHashKey(string packageName) => throw new InvalidOperationException("the keystore is locked");

        public string CheckHasInstallAPK(string packageName) => "not a number";
    }

    [Fact]
    public void On_a_platform_without_a_native_side_here_every_Android_call_fails_to_the_script()
    {
        Assert.Null(NativePlayer.Choose(RuntimePlatform.IPhonePlayer));
        Assert.IsType<DesktopActivity>(NativePlayer.Choose(Application.platform));
        // The activity is removed before the new manager is added, so that this manager starts
        // without one.
        NativePlayer.Use(null);
        var receiver = new GameObject("Phone");
        receiver.AddComponent<AndroidSDKManager>();

        var error = Assert.Throws<LuaException>(() => Run("Client.GetDeviceInfo()"));
        Assert.Contains("there is no native activity on this platform", error.Message);
    }

    [Fact]
    public void The_iOS_side_is_inert_on_the_desktop()
    {
        // The getters return empty strings and not nil, so a script can use the results as text
        // without checking.
        Assert.Equal(["", "", "", ""], Lua.DoString("""
            local x = XcodeSDKManager.Instance
            x:DeleteUUIDInKeychain() x:IOSLocalShare('text', '/tmp/a.png', 'https://example.org') x:OpenAlbum()
            x:GetShareTraceInfo(function() end, function() end)
            return x:GetIOSDevInfo(), x:GetUUIDInKeychain(), x:GetUUID(), x:GetIPv6('example.org')
            """));
        // The two functions passed to GetShareTraceInfo were not stored, so no later message could
        // reach them.
        Assert.Null(Xcode.onGetShareTraceInfoSuccess);
        Assert.Null(Xcode.onGetShareTraceInfoFail);
        Step(2);
        Assert.Empty(Logged());
    }

    [Fact]
    public void The_social_network_calls_accept_their_arguments_and_never_answer()
    {
        // Covers both forms of the login calls, with and without the leading mode text, and passes
        // both 5 and nil in the same place to show that this number may be left out.
        Run("""
            called = false
            local cb = function() called = true end
            FacebookUtil.Init(cb)
            FacebookUtil.LogIn({ 'public_profile', 'email' }, cb)
            FacebookUtil.LogIn('web_only', { 'public_profile' }, cb)
            FacebookUtil.LogInForPublish({ 'publish_actions' }, cb)
            FacebookUtil.LogInForPublish('native_only', { 'publish_actions' }, cb)
            FacebookUtil.LogOut()
            FacebookUtil.LogAppEvent('level', '3')
            FacebookUtil.AppRequestCase1('join me', 1, 'obj', { 'u1' }, 'data', 'title', cb)
            FacebookUtil.AppRequestCase2('join me', { 'u1' }, { 'app_users' }, { 'u2' }, 5, 'data', 'title', cb)
            FacebookUtil.AppRequestCase2('join me', { 'u1' }, { 'app_users' }, { 'u2' }, nil, 'data', 'title', cb)
            FacebookUtil.AppRequestCase3('join me', 2, 'obj', { 'app_users' }, { 'u2' }, nil, 'data', 'title', cb)
            FacebookUtil.FeedShare('u1', 'https://example.org', 'n', 'c', 'd', 'p', 'm', cb)
            FacebookUtil.GetAppLink(cb)
            FacebookUtil.ShareLink('https://example.org', 't', 'd', 'https://example.org/p.png', cb)
            local made = FacebookUtil.New()
            slots = { FacebookUtil.initCB, FacebookUtil.loginCB, FacebookUtil.apprequestCB, FacebookUtil.shareCB, FacebookUtil.getApplinkCB }
            made_ok = made ~= nil
            """);
        Step(2);

        // All five callback slots read as nil, and a table built from nothing but nils has length
        // 0. The callback passed to the calls was not run within two frames either.
        Assert.Equal([false, true, 0.0], Lua.DoString("return called, made_ok, #slots"));
        Assert.Empty(Logged());
    }
}
