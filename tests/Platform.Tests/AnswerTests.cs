/*
 * Plays the native side's part: each test sends messages to the object named Main and checks what
 * the script callbacks receive and what is logged. A test first sets a callback through Run, then
 * calls Answer, which queues a message and steps a frame so that its handler runs. Results are
 * read back as script globals with Eval and as log lines with Logged. The callback must be in its
 * slot before the message is delivered, because the handler looks it up only then.
 */
using GameShell;
using PivraEngine;

namespace PivraPlatform.Tests;

/// <summary>The answers the native side sends to the managers' object, delivered as real messages
/// between frames, with the callbacks set by scripts.</summary>
public sealed class AnswerTests : PlatformTest
{
    /// <summary>
    /// Sending only queues the message, so the step is what delivers it. Callers can assert right
    /// after this returns, and two calls in a row arrive in two separate frames.
    /// </summary>
    private void Answer(string method, string? message)
    {
        NativeMessages.Send("Main", method, message);
        Step();
    }

    /// <summary>
    /// Empty pieces between colons are skipped, so "::4:::1::" still gives 4 and 1, and pieces
    /// after the second are ignored, so "7:0:9" gives 7 and 0. The zeros in the rejected rows are
    /// not compared with anything, since a rejected answer is expected to leave the script's value
    /// nil.
    /// </summary>
    public static TheoryData<string?, bool, int, int> PermissionAnswers => new()
    {
        { "4:1", true, 4, 1 },
        { ":4:1", true, 4, 1 },
        { "4::1", true, 4, 1 },
        { "4:1:", true, 4, 1 },
        { "::4:::1::", true, 4, 1 },
        { "7:0:9", true, 7, 0 },
        { "-1:1", true, -1, 1 },
        { "4", false, 0, 0 },
        { "4:", false, 0, 0 },
        { "a:1", false, 0, 0 },
        { "4:yes", false, 0, 0 },
        { "", false, 0, 0 },
        { ":::", false, 0, 0 },
        { null, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PermissionAnswers))]
    public void A_permission_answer_calls_the_stored_callback_with_its_first_two_integers_or_is_rejected(string? msg, bool calls, int a, int b)
    {
        // The global is cleared first, so a rejected answer reads back as null. An accepted "4:1"
        // is joined by the function to "4,1".
        Run("permission = nil AndroidSDKManager.Instance.onRequestPermission = System.Action_int_int(function(x, y) permission = x .. ',' .. y end)");

        Answer("OnAndroidCheckAndRequestPermissionFinish", msg);

        // Concatenating a null message adds nothing, so the null row expects the bare prefix as
        // its log line. The answer is logged even when it is then rejected.
        Assert.Contains("授权返回----" + msg, Logged());
        Assert.Equal(calls ? $"{a},{b}" : null, Eval("permission"));
        var errors = Logged(LogType.Error);
        if (calls) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains("does not hold two integers"));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("TRUE", false)]
    [InlineData("false", false)]
    [InlineData(" true", false)]
    [InlineData("", false)]
    public void The_rating_answer_is_true_only_for_true_in_lower_case(string msg, bool expected)
    {
        // Starting from nil separates a callback that received false from one that never ran: null
        // would not equal the expected false.
        Run("rated = nil AndroidSDKManager.Instance.onGoogleScoreCallBack = System.Action_bool(function(ok) rated = ok end)");

        Answer("OnGoogleScoreResult", msg);

        Assert.Equal(expected, Eval("rated"));
        Assert.Contains("谷歌应用内评分 OnGoogleScoreResult:" + msg, Logged());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_image_answer_without_a_path_logs_nothing_and_calls_no_hook(string? path)
    {
        // The hook is set on purpose, so that a null result shows the empty path stopped the call
        // and not a missing hook.
        Run("picked = nil NotificationToLua.OnPickPhotoBack = NotificationToLua.DelegatePickPhotoBack(function(p) picked = p end)");

        Answer("OnGetAndroidImagePath", path);
        Answer("GetIOSImagePath", path);

        Assert.Null(Eval("picked"));
        Assert.DoesNotContain(Logged(), l => l.StartsWith("imagePath", StringComparison.Ordinal));
    }

    [Fact]
    public void An_image_answer_hands_the_path_to_the_hook_as_given_on_Android_and_under_the_data_folder_on_iOS()
    {
        Run("picked = {} NotificationToLua.OnPickPhotoBack = NotificationToLua.DelegatePickPhotoBack(function(p) picked[#picked + 1] = p end)");

        // The space and the non-ASCII letters must come through unchanged, both to the hook and to
        // the log.
        Answer("OnGetAndroidImagePath", "/sdcard/DCIM/一张 图.jpg");
        Answer("GetIOSImagePath", "avatar.png");

        // The iOS answer carries a path relative to the data folder, here just a file name, and
        // the handler puts the folder and a slash in front of it.
        var iosPath = Application.persistentDataPath + "/avatar.png";
        Assert.Equal(["/sdcard/DCIM/一张 图.jpg", iosPath], new[] { Eval("picked[1]"), Eval("picked[2]") });
        Assert.Equal(["imagePath===== /sdcard/DCIM/一张 图.jpg", "imagePath===== " + iosPath],
            Logged().Where(l => l.StartsWith("imagePath", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_hook_an_image_answer_is_logged_and_nothing_fails()
    {
        // No hook is set in this test, so it depends on the hook slot being empty when the test
        // starts.
        Answer("OnGetAndroidImagePath", "/tmp/a.png");

        Assert.Contains("imagePath===== /tmp/a.png", Logged());
        Assert.Empty(Logged(LogType.Error));
        Assert.Empty(Logged(LogType.Exception));
    }

    [Fact]
    public void Two_share_trace_queries_before_an_answer_leave_only_the_second_callers_callbacks_which_stay_for_later_answers()
    {
        // Both queries are made in one frame; the desktop side answers each of them between frames.
        Run("""
            calls = {}
            local function note(name) return function(msg) calls[#calls + 1] = name .. ':' .. msg end end
            AndroidSDKManager.Instance:GetShareTraceInfo(note('first ok'), note('first fail'))
            AndroidSDKManager.Instance:GetShareTraceInfo(note('second ok'), note('second fail'))
            """);
        // Both answers are still waiting as messages at this point, so neither query has called
        // back within its own frame.
        Assert.Null(Eval("calls[1]"));
        Step();
        Answer("OnGetAndroidShareTraceInfoSuccess", "ref=8");

        // The second query overwrote both slots before the first answer came, so both failures go
        // to the second caller. The success message sent afterwards still finds a callback, which
        // shows that an answer does not clear the slots.
        Assert.Equal(["second fail:desktop: no share trace", "second fail:desktop: no share trace", "second ok:ref=8"],
            Enumerable.Range(1, 3).Select(i => Eval($"calls[{i}]")));
        Assert.Null(Eval("calls[4]"));
        Assert.Equal(["Android GetShareTraceInfo失败----desktop: no share trace", "Android GetShareTraceInfo失败----desktop: no share trace",
            "Android GetShareTraceInfo成功----ref=8"], Logged().Where(l => l.StartsWith("Android GetShareTraceInfo", StringComparison.Ordinal)));
    }

    [Fact]
    public void Answers_with_empty_callback_slots_are_logged_and_call_nothing()
    {
        Answer("OnAndroidCheckAndRequestPermissionFinish", "4:1");
        Answer("OnGetAndroidShareTraceInfoSuccess", "a");
        Answer("OnGetAndroidShareTraceInfoFail", "b");
        Answer("OnGoogleScoreResult", "true");
        Answer("OnGetIOSShareTraceInfoSuccess", "c");
        Answer("OnGetIOSShareTraceInfoFail", "d");

        // The whole log is compared, in sending order, so one extra line from any handler would
        // fail the test.
        Assert.Equal(["授权返回----4:1", "Android GetShareTraceInfo成功----a", "Android GetShareTraceInfo失败----b",
            "谷歌应用内评分 OnGoogleScoreResult:true", "IOS GetShareTraceInfo成功----c", "IOS GetShareTraceInfo失败----d"], Logged());
        Assert.Empty(Logged(LogType.Error));
        Assert.Empty(Logged(LogType.Exception));
    }

    [Fact]
    public void The_event_answers_and_native_log_lines_go_to_the_log()
    {
        Answer("PostAfEventSuccess", "purchase");
        Answer("PostAfEventFail", "no network");
        Answer("OnLogNativeMsg", "from the activity");

        var lines = Logged();
        Assert.Contains("Android PostAfEventSuccess----purchase", lines);
        Assert.Contains("Android PostAfEventFail----no network", lines);
        // the shell's own log line: its stamp, then the tag and the text
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^-?\d{1,4}\t\[Log\]from the activity$"));
    }

    [Fact]
    public void A_failing_script_callback_is_logged_and_the_next_answer_still_arrives()
    {
        // The function fails only on its first call, so a count of 2 proves that the callback
        // stayed in its slot and ran again after the error.
        Run("""
            seen = 0
            AndroidSDKManager.Instance.onGoogleScoreCallBack = System.Action_bool(function(ok)
                seen = seen + 1
                if seen == 1 then error('the rating screen broke') end
            end)
            """);

        Answer("OnGoogleScoreResult", "true");
        Answer("OnGoogleScoreResult", "true");

        // Script numbers come back as doubles, hence 2.0 and not 2.
        Assert.Equal(2.0, Eval("seen"));
        Assert.Contains(Logged(LogType.Exception), l => l.Contains("the rating screen broke"));
    }
}
