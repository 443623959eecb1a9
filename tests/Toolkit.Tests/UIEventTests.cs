/*
 * Exercises the UIEvent helpers as scripts call them, on real widgets driven by simulated input.
 * The tests build widgets with Element, name them for Lua with Global, call the helpers through
 * Run or Eval, and then read the notes from Seen, the widget's own properties or the captured Log.
 * Together they pin three ways of failing that scripts can meet: one plain log line after which
 * the script goes on, silence, and an error raised to the script.
 */
using PivraEngine;
using PivraEngine.UI;

namespace PivraToolkit.Tests;

/// <summary>UIEvent from Lua: value-change listeners heard from pointer and keyboard input, the child lookup, the settings and their log lines.</summary>
public sealed class UIEventTests : ScriptUiTest
{
    /// <summary>
    /// A name starting with "plain:" asks for a child without a RectTransform; the prefix is not
    /// part of the child's name. The error rows show that one bad child spoils the whole lookup,
    /// whichever key is asked for: ["1", "1"] fails for key 2 and ["1", "x"] fails for key 1.
    /// </summary>
    public static TheoryData<string, string[], int, string> ChildCases => new()
    {
        // children's names, the key, what comes back: a child's name, "nil", or "error"
        { "leading zeros count as the number", ["1", "2", "03"], 3, "03" },
        { "blanks and a sign are allowed", [" 7 ", "+8", "-2"], -2, "-2" },
        { "no child with that number", ["1", "2"], 5, "nil" },
        { "no children at all", [], 1, "nil" },
        { "two children with one number", ["1", "1"], 2, "error" },
        { "a child not named by a number, even for a key another child has", ["1", "x"], 1, "error" },
        { "a decimal fraction is not an integer", ["1", "2.5"], 1, "error" },
        { "a child that is not a UI element", ["1", "plain:2"], 1, "error" },
    };

    [Theory]
    [MemberData(nameof(ChildCases))]
    public void GetChildTrans_reads_every_direct_child_name_as_an_integer(string name, string[] children, int key, string expected)
    {
        var parent = Element<RectTransform>("list", new Vector2(640f, 360f), new Vector2(10f, 10f));
        foreach (var child in children)
        {
            // The prefix is six characters long, so "plain:2" becomes a child named "2": its
            // number is valid and only the missing RectTransform can cause the error.
            var go = new GameObject(child.StartsWith("plain:", StringComparison.Ordinal) ? child[6..] : child);
            if (!child.StartsWith("plain:", StringComparison.Ordinal)) go.AddComponent<RectTransform>();
            go.transform.SetParent(parent, false);
        }
        // a grandchild breaks no rule: only direct children are read
        new GameObject("not a number").AddComponent<RectTransform>().SetParent(parent.childCount > 0 ? parent.GetChild(0) : parent.parent!, false);
        Global("list", parent);

        // Folds the three outcomes into one string: a raised error gives "error", a nil result
        // gives "nil", and a found child gives its name as written, so key 3 with the child "03"
        // returns "03".
        var got = Eval($"(function() local ok, r = pcall(UIEvent.GetChildTrans, list, {key}) if not ok then return 'error' end return r == nil and 'nil' or r.name end)()");

        // A plain comparison inside Assert.True lets the failure message carry the name of the
        // case.
        Assert.True(expected == (string?)got, $"{name}: expected {expected}, got {got}");
    }

    /// <summary>
    /// The track is 400 wide around x = 640, so it runs from 440 to 840: the press at 540 gives 100
    /// / 400 = 0.25 and the drag to 740 gives 300 / 400 = 0.75. With a single drag step there are
    /// just two changes, and both listeners must hear the first before either hears the second. Two
    /// decimals keep float rounding out of the notes.
    /// </summary>
    [Fact]
    public void Two_slider_listeners_hear_each_change_in_the_order_added()
    {
        var slider = Element<Image>("slider", new Vector2(640f, 360f), new Vector2(400f, 40f)).gameObject.AddComponent<Slider>();
        Global("slider", slider.transform);
        Run("""
            UIEvent.AddSliderOnValueChange(slider, function(v) note('f', string.format('%.2f', v)) end)
            UIEvent.AddSliderOnValueChange(slider, function(v) note('g', string.format('%.2f', v)) end)
            """);

        // a press a quarter along the track, then a drag to three quarters
        Drag(new Vector2(540f, 360f), new Vector2(740f, 360f), steps: 1);

        Assert.Equal(["f 0.25", "g 0.25", "f 0.75", "g 0.75"], Seen());
    }

    [Fact]
    public void Toggle_scroll_bar_and_input_field_listeners_hear_the_new_value()
    {
        var toggle = Element<Image>("toggle", new Vector2(200f, 200f), new Vector2(60f, 60f)).gameObject.AddComponent<Toggle>();
        // Switched off before the listener is added, so this change is not heard and the first
        // click reports true.
        toggle.isOn = false;
        var bar = Element<Image>("bar", new Vector2(640f, 600f), new Vector2(400f, 30f)).gameObject.AddComponent<Scrollbar>();
        var field = Element<Image>("field", new Vector2(900f, 200f), new Vector2(300f, 50f)).gameObject.AddComponent<InputField>();
        Global("toggle", toggle.transform);
        Global("bar", bar.transform);
        Global("field", field.transform);
        // The scroll bar's listener notes only the type of its value, so the test does not depend
        // on the exact position or on how many changes one drag causes.
        Run("""
            UIEvent.AddToggleValueChange(toggle, function(on) note('toggle', on) end)
            UIEvent.AddScrollBarOnValueChange(bar, function(v) note('bar', type(v)) end)
            UIEvent.AddInputFieldOnValueChange(field, function(text) note('field', text) end)
            """);

        Click(new Vector2(200f, 200f));
        Click(new Vector2(200f, 200f));
        Drag(new Vector2(640f, 600f), new Vector2(700f, 600f), steps: 1);
        // The click gives the field the focus; without it the reported text would have no field to
        // go to.
        Click(new Vector2(900f, 200f));
        Host.Input.ReportText("好a");
        Step();

        // The lines are filtered by widget, so their order across widgets does not matter. For the
        // field only the last line counts, which allows one change per character as well as one
        // for the whole text.
        var seen = Seen();
        Assert.Equal(["toggle true", "toggle false"], seen.Where(s => s.StartsWith("toggle", StringComparison.Ordinal)));
        Assert.Contains("bar number", seen);
        Assert.Equal("field 好a", seen.Last(s => s.StartsWith("field", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_listener_whose_function_was_released_stays_silent_and_the_others_still_run()
    {
        var toggle = Element<Image>("toggle", new Vector2(200f, 200f), new Vector2(60f, 60f)).gameObject.AddComponent<Toggle>();
        Global("toggle", toggle.transform);
        Run("UIEvent.AddToggleValueChange(toggle, function(on) note('kept', on) end)");
        // Eval hands the function back as a LuaFunction, because the test needs the object itself
        // to dispose of it; that is also why this listener is added from C# and not from the
        // script.
        var released = (PivraLua.LuaFunction)Eval("function(on) note('released', on) end")!;
        UIEvent.AddToggleValueChange(toggle.transform, released);
        released.Dispose();

        Click(new Vector2(200f, 200f));

        // The toggle starts switched on, so one click reports false. The released listener was
        // added second and must neither add a line nor raise an error.
        Assert.Equal(["kept false"], Seen());
    }

    [Fact]
    public void The_settings_reach_their_widgets_and_BtnInteractable_sets_the_button()
    {
        var column = Element<VerticalLayoutGroup>("column", new Vector2(300f, 300f), new Vector2(100f, 300f));
        var row = Element<HorizontalLayoutGroup>("row", new Vector2(800f, 300f), new Vector2(300f, 100f));
        var scroll = Element<ScrollRect>("scroll", new Vector2(640f, 500f), new Vector2(200f, 200f));
        var content = new GameObject("content").AddComponent<RectTransform>();
        content.SetParent(scroll.transform, false);
        // The content is 800 wide and high in a view of 200, which leaves 600 to scroll each way.
        // Content no larger than its view would leave a normalized position nothing to act on.
        content.sizeDelta = new Vector2(800f, 800f);
        scroll.content = content;
        var button = Element<Image>("button", new Vector2(100f, 100f), new Vector2(50f, 50f)).gameObject.AddComponent<Button>();
        Global("column", column.transform);
        Global("row", row.transform);
        Global("scroll", scroll.transform);
        Global("button", button.transform);
        // Runs a frame so that the layout exists before the scroll positions are set.
        Step();

        Run("""
            UIEvent.SetVerticalLayoutGroupSpacing(column, 12.5, 7)
            UIEvent.SetHorizontalLayoutGroupSpacing(row, 4, 9)
            UIEvent.SetScrollRectVerticalNormalizedPosition(scroll, 0.25)
            UIEvent.SetScrollRectHorizontalNormalizedPosition(scroll, 0.75)
            UIEvent.BtnInteractable(button, false)
            """);

        // The last argument means something different in each helper: for the column 7 is the
        // number of the child alignment LowerCenter, while for the row 9 is the left padding.
        Assert.Equal((12.5f, TextAnchor.LowerCenter), (column.spacing, column.childAlignment));
        Assert.Equal((4f, 9), (row.spacing, row.padding.left));
        // Compared to three decimals, because the normalized position is worked out from the
        // content's place in floating point.
        Assert.Equal(0.25f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0.75f, scroll.horizontalNormalizedPosition, 3);
        Assert.False(button.interactable);
        Assert.Empty(Log.Lines(LogType.Log));
    }

    /// <summary>
    /// The rows passing nil have no target at all, while "bare" is an object with only an Image.
    /// The beginnings are compared letter for letter, and they come in two forms: a sentence naming
    /// the function, or an exception's type followed by its message.
    /// </summary>
    public static TheoryData<string, string> FailureCases => new()
    {
        // the call on an object without the widget, and how its one log line begins
        { "UIEvent.AddToggleValueChange(nil, print)", "function AddToggleValueChange is error: " },
        { "UIEvent.AddSliderOnValueChange(nil, print)", "function AddSliderOnValueChange is error: " },
        { "UIEvent.AddInputFieldOnValueChange(nil, print)", "function AddInputFieldOnValueChange is error: " },
        { "UIEvent.AddScrollBarOnValueChange(nil, print)", "System.ArgumentNullException: UIEvent.AddScrollBarOnValueChange" },
        { "UIEvent.SetScrollRectVerticalNormalizedPosition(bare, 1)", "function SetScrollRectVerticalNormalizedPosition is error: " },
        { "UIEvent.SetScrollRectHorizontalNormalizedPosition(bare, 1)", "function SetScrollRectHhorizontalNormalizedPosition is error: " },
        { "UIEvent.SetVerticalLayoutGroupSpacing(bare, 1, 0)", "System.InvalidOperationException: UIEvent.SetVerticalLayoutGroupSpacing: bare has no VerticalLayoutGroup" },
        { "UIEvent.SetHorizontalLayoutGroupSpacing(bare, 1, 0)", "System.InvalidOperationException: UIEvent.SetHorizontalLayoutGroupSpacing: bare has no HorizontalLayoutGroup" },
    };

    /// <summary>
    /// The returned "went on" proves that the helper let no error out to the script. The failure
    /// must appear as exactly one line of type Log, with nothing among the errors.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailureCases))]
    public void A_failing_helper_writes_one_line_and_the_script_goes_on(string call, string lineStart)
    {
        Global("bare", Element<Image>("bare", new Vector2(100f, 100f), new Vector2(10f, 10f)).transform);

        Assert.Equal("went on", Eval($"(function() {call} return 'went on' end)()"));

        var line = Assert.Single(Log.Lines(LogType.Log));
        Assert.StartsWith(lineStart, line);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Unlike a nil target, which is logged, an existing object without the widget is passed over:
    /// the log must stay empty for all four helpers.
    /// </summary>
    [Fact]
    public void The_listeners_on_an_object_without_the_widget_do_nothing_silently()
    {
        Global("bare", Element<Image>("bare", new Vector2(100f, 100f), new Vector2(10f, 10f)).transform);

        Run("""
            UIEvent.AddToggleValueChange(bare, print) UIEvent.AddSliderOnValueChange(bare, print)
            UIEvent.AddScrollBarOnValueChange(bare, print) UIEvent.AddInputFieldOnValueChange(bare, print)
            """);

        Assert.Empty(Log);
    }

    /// <summary>
    /// These two helpers do not catch their failure, so a script has to guard the call with pcall
    /// if it wants to go on.
    /// </summary>
    [Theory]
    [InlineData("UIEvent.BtnInteractable(bare, true)", "bare has no Button")]
    [InlineData("UIEvent.GetChildTrans(bare, 1)", "is not named by a number")]
    public void BtnInteractable_without_a_button_and_a_badly_named_child_raise_an_error_to_the_script(string call, string message)
    {
        var bare = Element<Image>("bare", new Vector2(100f, 100f), new Vector2(10f, 10f));
        // The child is there for the GetChildTrans row, where the name "first" is no number; the
        // button row does not look at it.
        new GameObject("first").AddComponent<RectTransform>().SetParent(bare.transform, false);
        Global("bare", bare.transform);

        // pcall returns false and the message, and select(2, ...) keeps only the message. A call
        // that succeeded would yield no message, and the check below would fail.
        var error = (string)Eval($"select(2, pcall(function() {call} end))")!;

        Assert.Contains(message, error);
    }
}
