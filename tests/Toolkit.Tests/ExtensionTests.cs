/*
 * Calls the extension members that ManualWrap adds to engine classes from Lua, and checks their
 * results, their failures and the trampolines they run through. The constructor builds a small
 * tree of UI objects and publishes its nodes as Lua globals, which the chunks in the case tables
 * use. A failing extension does not raise an error in the script; it writes one line to the
 * shell's log, which ShellLines returns. The protected functions draw on a fixed pool held
 * statically by TryCatch, so the last tests also cover a full pool and its renewal with a new VM.
 */
using GameShell;
using PivraEngine;
using PivraEngine.UI;
using PivraLua;

namespace PivraToolkit.Tests;

/// <summary>The protected one-line forms on the transform, the button and the component, called from Lua.</summary>
public sealed class ExtensionTests : ScriptUiTest
{
    private readonly RectTransform _root;

    // root (image, button)
    //   a (label "hello")
    //     b (input field "typed before")
    //   c (a plain transform, no UI rectangle)
    public ExtensionTests()
    {
        _root = Element<Image>("root", new Vector2(400f, 300f), new Vector2(200f, 100f)).rectTransform;
        _root.gameObject.AddComponent<Button>();
        var a = Element<Text>("a", default, new Vector2(50f, 20f), _root);
        a.text = "hello";
        Element<InputField>("b", default, new Vector2(50f, 20f), a.transform).text = "typed before";
        new GameObject("c").transform.SetParent(_root, false);
        // Three different coordinates, so that a case writing one axis shows whether the other two
        // were kept: root.x = 7 must leave 7 2 3.
        _root.localPosition = new Vector3(1f, 2f, 3f);
        Global("root", _root);
        // Stored as Lua globals for the case chunks. Note that a, b and c are transforms, while
        // button and label are components.
        Run("a = root:Find('a') b = root:Find('a/b') c = root:Find('c') button = root.gameObject:GetComponent('Button') label = a.gameObject:GetComponent('Text')");
        // Drops whatever the setup logged, so the tests can require an empty log or an exact line.
        Log.Clear();
    }

    /// <summary>
    /// The empty path stands for the root itself and is not passed to Find.
    /// </summary>
    private GameObject Node(string path) => path == "" ? _root.gameObject : _root.Find(path)!.gameObject;

    public static TheoryData<string, string> ActiveCases => new()
    {
        // the call, the nodes it leaves inactive (all others stay active)
        { "root:Hide()", "root" },
        { "root:Hide('a/b')", "a/b" },
        { "root:Hide('')", "root" },
        { "root:Hide('a') root:Show('a')", "" },
        { "root:Hide() root:Show()", "" },
        { "root:SetActive(false)", "root" },
        { "root:SetActive('a', false)", "a" },
        { "root:SetActive('a', false) root:SetActive('a', true)", "" },
        { "root:SetActive(false) root:SetActive(true)", "" },
        { "label:Hide()", "a" },
        { "label:SetActive(false)", "a" },
        { "label:Hide() label:Show()", "" },
    };

    [Theory]
    [MemberData(nameof(ActiveCases))]
    public void Hide_Show_and_SetActive_act_on_the_node_at_the_path_or_on_the_receiver(string call, string inactive)
    {
        Run(call);

        // An empty string splits into no names, which means that every node is expected to stay
        // active.
        var off = inactive.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Looks at activeSelf, so hiding the root must leave its children's own flags on. The
        // assertion holds when exactly one is true: the node is active, or it is listed as
        // inactive.
        foreach (var path in new[] { "", "a", "a/b", "c" })
            Assert.True(Node(path).activeSelf != off.Contains(path == "" ? "root" : path), $"{call}: {(path == "" ? "root" : path)} active is {Node(path).activeSelf}");
        Assert.Empty(ShellLines());
    }

    /// <summary>
    /// A missing target is not a failure for some members: FindChild('nothing') and SubGet of an
    /// unknown component give nil, SetText on a missing path does nothing, and text on a node
    /// without one reads as empty. AddComponent hands back a component that is already there, which
    /// is why its result equals button.
    /// </summary>
    public static TheoryData<string, string> ValueCases => new()
    {
        // a chunk returning one value, and that value as text
        { "return root:FindChild('a/b').name", "b" },
        { "return root:FindChild('a', 'b').name", "b" },
        { "return tostring(root:FindChild('nothing'))", "nil" },
        { "return root:SubGet('a', 'Text').text", "hello" },
        { "return tostring(root:SubGet('NoSuchComponent'))", "nil" },
        { "return root:AddComponent(PivraEngine.UI.Button) == button", "true" },
        { "local t = root:AddComponent('c', PivraEngine.UI.Toggle) return tostring(t == c:AddComponent(PivraEngine.UI.Toggle)) .. ' ' .. c.gameObject:GetComponent('Toggle').name", "true c" },
        { "return a.text", "hello" },
        { "return b.text", "typed before" },
        { "return '[' .. c.text .. ']'", "[]" },
        { "a.text = 'set' return label.text", "set" },
        { "root:SetText('a', 'label') root:SetText('a/b', 'field') return a.text .. ' ' .. b.text", "label field" },
        { "root:SetText('nothing/here', 'x') c:SetText('x') return a.text .. ' ' .. c.text", "hello " },
        { "local before = root.interactable root.interactable = false return tostring(before) .. ' ' .. tostring(button.interactable)", "true false" },
        { "local before = root.enabled root.enabled = false return tostring(before) .. ' ' .. tostring(root.gameObject:GetComponent('Image').enabled)", "true false" },
        { "root.x = 7 local p = root.localPosition return p.x .. ' ' .. p.y .. ' ' .. p.z", "7 2 3" },
        { "root.y = 8 root.z = 9 return root.x .. ' ' .. root.y .. ' ' .. root.z", "1 8 9" },
        { "root.width = 64 return root.width .. ' ' .. root.height", "64 100" },
        { "root.height = 32 local s = root.size return s.x .. ' ' .. s.y", "200 32" },
        { "root.size = PivraEngine.Vector2.New(5, 6) return root.width .. ' ' .. root.height", "5 6" },
        { "button:SetBtnEnable(false) return tostring(button.interactable)", "false" },
        { "return tostring(label.activeSelf) .. ' ' .. tostring(root.activeSelf)", "true true" },
        { "label:Hide() return tostring(label.activeSelf)", "false" },
    };

    [Theory]
    [MemberData(nameof(ValueCases))]
    public void Each_extension_does_its_job_and_logs_nothing(string chunk, string expected)
    {
        var got = Lua.DoString(chunk)[0];

        // Brings the result into the text form of the table: a bool is spelled as Lua does, since
        // .NET would write "True", and numbers do not depend on the machine's culture.
        Assert.Equal(expected, got switch
        {
            double d => d.ToString(System.Globalization.CultureInfo.InvariantCulture),
            bool b => b ? "true" : "false",
            _ => got?.ToString(),
        });
        Assert.Empty(ShellLines());
    }

    /// <summary>
    /// A line is made of the cause in brackets followed by the class and member that failed. The
    /// class is the one the extension is registered on, not the receiver's: button.material is
    /// reported under Component. A negative argument number counts from the end, so #-1 in
    /// root:SetActive('a', 'no') is 'no', while #1 is the receiver. FindChild with two paths does
    /// log a missing first one, unlike the single-path form.
    /// </summary>
    public static TheoryData<string, string> FailureCases => new()
    {
        // a call that fails, and the one line it writes to the shell's log
        { "root:SetActive('nothing', true)", "bad argument #1 (root has no child at 'nothing')(PivraEngine.Transform.SetActive)" },
        { "root:Hide('nothing')", "bad argument #1 (root has no child at 'nothing')(PivraEngine.Transform.Hide)" },
        { "root:FindChild('nothing', 'b')", "bad argument #1 (root has no child at 'nothing')(PivraEngine.Transform.FindChild)" },
        { "root:SetActive('a', 'no')", "bad argument #1 (argument #-1: boolean expected, got string)(PivraEngine.Transform.SetActive)" },
        { "root:AddComponent('Button')", "bad argument #1 (argument #-1: object expected, got string)(PivraEngine.Transform.AddComponent)" },
        { "root:AddComponent(nil)", "bad argument #1 (argument #2: a class expected, got nil)(PivraEngine.Transform.AddComponent)" },
        { "root.x = 'far'", "bad argument #1 (argument #2: number expected, got string)(PivraEngine.Transform.x)" },
        { "local w = c.width", "bad argument #1 (argument #1: PivraEngine.RectTransform expected, got userdata)(PivraEngine.Transform.width)" },
        { "root.size = 5", "bad argument #1 (argument #2: object expected, got number)(PivraEngine.Transform.size)" },
        { "local i = c.interactable", "bad argument #1 (c has no Selectable)(PivraEngine.Transform.interactable)" },
        { "c.enabled = true", "bad argument #1 (c has no Behaviour)(PivraEngine.Transform.enabled)" },
        { "a.Show(42)", "bad argument #1 (argument #1: PivraEngine.Transform expected, got number)(PivraEngine.Transform.Show)" },
        { "button:SetBtnEnable(1)", "bad argument #1 (argument #-1: boolean expected, got number)(PivraEngine.UI.Button.SetBtnEnable)" },
        { "local m = button.material", "bad argument #1 (argument #1: PivraEngine.UI.Graphic expected, got userdata)(PivraEngine.Component.material)" },
        { "button.color = PivraEngine.Color.New(1, 0, 0, 1)", "bad argument #1 (argument #1: PivraEngine.UI.Graphic expected, got userdata)(PivraEngine.Component.color)" },
        { "button.onClick = nil button.onDown = 3", "bad argument #1 (argument #2: function expected, got number)(PivraEngine.Component.onDown)" },
    };

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void A_failing_extension_writes_one_line_naming_it_and_returns_nothing_to_the_going_script(string call, string line)
    {
        // The return after the call proves that the script carries on; a raised error would end
        // the chunk before it.
        var results = Lua.DoString($"{call} return 'went on'");

        Assert.Equal(["went on"], results);
        Assert.Equal([line], ShellLines());
        // The failure belongs in the shell's log only and must not show up as an error as well.
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_failing_getter_gives_the_script_nil()
    {
        // The second value shows that the failed getter still fills its place with nil; if it
        // delivered nothing to the list, true would not stay second.
        Assert.Equal([null, true], Lua.DoString("local m = button.material return m, true"));
        Assert.EndsWith("(PivraEngine.Component.material)", Assert.Single(ShellLines()));
    }

    [Fact]
    public void A_protected_call_made_inside_another_keeps_the_outer_calls_result_count()
    {
        // writing the field's text runs its listener, which reads a protected property
        Run("UIEvent.AddInputFieldOnValueChange(b, function(text) inner = root.x end)");

        // SetText returns nothing, so select('#', ...) counts 0 results. The listener reads root.x
        // in the middle of that call, and if the getter's single result leaked into the outer
        // count this would be 1. The second value, 1, is the x set in the constructor and proves
        // that the listener ran.
        Assert.Equal([0.0, 1.0], Lua.DoString("return select('#', root:SetText('a/b', 'typed')), inner"));
        Assert.Equal("typed", _root.Find("a/b")!.GetComponent<InputField>()!.text);
    }

    [Fact]
    public void The_pointer_properties_hook_the_objects_listener_and_a_click_reaches_it()
    {
        // One handler is set through the transform and the other through the image, yet both must
        // end up on a single PointerEventListener of the same object.
        Run("root.onClick = function(t) note('click', t.name) end  root.gameObject:GetComponent('Image').onDown = function(t) note('down', t.name) end");

        Step();
        var corners = new Vector3[4];
        // Index 0 is the bottom left corner and 2 the top right. The click lies 85 % of the way
        // across, 170 of the 200 units, and is computed from the real corners because the
        // constructor moved the root.
        _root.GetWorldCorners(corners);
        // the right half of the root, clear of the label in its middle (an overlay canvas's world is the screen)
        Click(new Vector2(corners[0].x * 0.15f + corners[2].x * 0.85f, (corners[0].y + corners[2].y) / 2f));

        Assert.Equal(["down root", "click root"], Seen());
        Assert.Single(_root.GetComponents<PointerEventListener>());
        // Reading the property raises a real Lua error, unlike the logged failures; pcall catches
        // it and select picks the message, its second result.
        Assert.Contains("write-only", (string)Eval("select(2, pcall(function() return root.onClick end))")!);
    }

    [Fact]
    public void The_hundredth_protected_function_still_gets_trampoline_99_and_the_next_is_refused()
    {
        // The extensions must have taken the first places of the list, because the loop below
        // numbers its functions on from there.
        Assert.Equal(ManualWrap.ExtensionCount, TryCatch.list.Count);
        ManualWrap.BeginClass(Lua, typeof(GameObject), typeof(PivraEngine.Object));
        // Fills the rest of the pool and goes one beyond it: with 100 trampolines, P100 takes the
        // last and P101 finds none.
        for (var n = ManualWrap.ExtensionCount + 1; n <= TryCatch.PoolSize + 1; n++)
        {
            // A for loop has one variable for all its rounds, so lambdas capturing n itself would
            // all return its final value; the copy gives each function its own number.
            var number = n;
            ManualWrap.RegFunction("P" + n, _ => ManualWrap.Out(number));
        }
        ManualWrap.EndClass();

        Assert.Same(TryCatch.funcList[99], TryCatch.list[99].luaCsFunc);
        // Place i in the list must hold trampoline i, since a mismatch would make a call run some
        // other function.
        Assert.Equal(TryCatch.funcList, TryCatch.list.Take(100).Select(t => t.luaCsFunc));
        // The refused function still gets an entry in the list, only without a trampoline.
        Assert.Null(TryCatch.list[100].luaCsFunc);
        // P44 and P100 return their own numbers, so each trampoline reaches its own function. P101
        // is read and not called, because calling nil would raise an error.
        Assert.Equal([44.0, 100.0, null], Lua.DoString("local go = root.gameObject return go:P44(), go:P100(), go.P101"));
        // Cuts off what precedes the message: the tab and "[Error]" are 8 characters, so the text
        // starts 8 after the tab.
        Assert.Equal(["TryCatch has no more LuaCSFunction, Please add more！"], Log.Errors.Select(e => e[(e.IndexOf("\t[Error]", StringComparison.Ordinal) + 8)..]));
        // the extensions registered first still answer through their own trampolines
        Assert.Equal(1.0, Eval("root.x"));
    }

    [Fact]
    public void A_VM_made_after_the_last_one_was_disposed_gets_the_whole_pool_again()
    {
        // The old VM has to go first, because its disposal is what frees the static pool for the
        // next one.
        Lua.Dispose();
        using var next = new LuaState();
        // Base classes come before the classes derived from them. Button gets no Register call
        // here although ManualWrap extends it, and the count below must still be complete.
        next.Register(typeof(PivraEngine.Object));
        next.Register(typeof(Component));
        next.Register(typeof(Transform));

        ManualWrap.Register(next);

        // The list must start afresh: entries left over from the first VM would make it longer
        // than ExtensionCount.
        Assert.Equal(ManualWrap.ExtensionCount, TryCatch.list.Count);
        next["t"] = _root.Find("c");
        // Writing and reading back goes through trampolines in the new VM, so they are bound to it
        // and not to the disposed one.
        Assert.Equal([5.0], next.DoString("t.x = 5 return t.x"));
    }

    /// <summary>
    /// The extension's onClick can only be written, so reading a listener count of 1 from
    /// button.onClick proves that the button's own event answered. The red value 0.25 is exact in
    /// binary, so it survives the way from float to Lua's double and can be compared without a
    /// tolerance.
    /// </summary>
    [Fact]
    public void A_class_member_of_the_same_name_answers_before_the_extension()
    {
        // the button's own click event, the label's own text, the image's own colour, the rectangle's own rect
        Assert.Equal([true, "hello", 0.25, true, 200.0], Lua.DoString("""
            button.onClick:AddListener(function() note('button event') end)
            label.text = 'hello'
            local image = root.gameObject:GetComponent('Image')
            image.color = PivraEngine.Color.New(0.25, 0, 0, 1)
            return button.onClick.listenerCount == 1, label.text, image.color.r, label.enabled, root.rect.width
            """));
        // A fallback to the extensions could also have failed and logged; the empty log rules that
        // out.
        Assert.Empty(ShellLines());
    }
}

