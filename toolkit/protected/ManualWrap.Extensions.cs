using PivraEngine;
using PivraEngine.UI;
using PivraLua;

namespace PivraToolkit;

/// <summary>
/// The one-line forms the scripts use on every screen, added to the transform, the button and the
/// component base class: 43 protected functions and accessors.
/// </summary>
public static partial class ManualWrap
{
    /// <summary>How many protected functions and accessors <see cref="Register"/> adds.</summary>
    public const int ExtensionCount = 43;

    /// <summary>
    /// Adds the extensions to <paramref name="state"/>, once per VM, after its classes are registered.
    /// A VM made after the last one was disposed starts a new run: the old run's functions went with
    /// their VM, so their trampolines are free again.
    /// </summary>
    public static void Register(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (_registered is { IsDisposed: true }) TryCatch.ResetState();
        _registered = state;

        BeginClass(state, typeof(Transform), typeof(Component));
        RegFunction("SetActive", _ => NodeFromEnd(required: true)!.gameObject.SetActive(Vbool(-1)));
        RegFunction("AddComponent", _ => Out(GetOrAdd(NodeFromEnd(required: true)!.gameObject, Vobject(-1))));
        RegFunction("FindChild", _ => Out(NodeFromEnd(required: true)!.Find(Vstring(-1))));
        RegFunction("SubGet", _ => Out(NodeFromEnd(required: true)!.GetComponent(Vstring(-1))));
        RegFunction("Hide", _ => Node(ArgsCount() > 1, required: true)!.gameObject.SetActive(false));
        RegFunction("Show", _ => Node(ArgsCount() > 1, required: true)!.gameObject.SetActive(true));
        RegFunction("SetText", _ => SetText(NodeFromEnd(required: false), Vstring(-1)));
        RegVar("text", _ => Out(TextOf(Self<Transform>())), _ => SetText(Self<Transform>(), Vstring(2)));
        RegVar("interactable", _ => Out(Need<Selectable>().interactable), _ => Need<Selectable>().interactable = Vbool(2));
        RegVar("enabled", _ => Out(Need<Behaviour>().enabled), _ => Need<Behaviour>().enabled = Vbool(2));
        RegVar("x", _ => Out(Self<Transform>().localPosition.x), _ => MoveLocal(0, Vfloat(2)));
        RegVar("y", _ => Out(Self<Transform>().localPosition.y), _ => MoveLocal(1, Vfloat(2)));
        RegVar("z", _ => Out(Self<Transform>().localPosition.z), _ => MoveLocal(2, Vfloat(2)));
        RegVar("width", _ => Out(Self<RectTransform>().sizeDelta.x), _ => Resize(0, Vfloat(2)));
        RegVar("height", _ => Out(Self<RectTransform>().sizeDelta.y), _ => Resize(1, Vfloat(2)));
        RegVar("size", _ => Out(Self<RectTransform>().sizeDelta), _ => Self<RectTransform>().sizeDelta = Value<Vector2>(2));
        RegVar("rect", _ => Out(Self<RectTransform>()), null);
        EndClass();

        BeginClass(state, typeof(Button), typeof(Component));
        RegFunction("SetBtnEnable", _ => Self<Button>().interactable = Vbool(-1));
        EndClass();

        BeginClass(state, typeof(Component), typeof(PivraEngine.Object));
        RegFunction("SetActive", _ => Self<Component>().gameObject.SetActive(Vbool(-1)));
        RegFunction("Hide", _ => Self<Component>().gameObject.SetActive(false));
        RegFunction("Show", _ => Self<Component>().gameObject.SetActive(true));
        RegVar("activeSelf", _ => Out(Self<Component>().gameObject.activeSelf), null);
        RegVar("onClick", null, _ => Listener().onClick = Vfunction(2));
        RegVar("onDown", null, _ => Listener().onDown = Vfunction(2));
        RegVar("onUp", null, _ => Listener().onUp = Vfunction(2));
        RegVar("onExit", null, _ => Listener().onExit = Vfunction(2));
        RegVar("onBeginDrag", null, _ => Listener().onBeginDrag = Vfunction(2));
        RegVar("onDrag", null, _ => Listener().onDrag = Vfunction(2));
        RegVar("onEndDrag", null, _ => Listener().onEndDrag = Vfunction(2));
        RegVar("onMove", null, _ => SetMove());
        RegVar("material", _ => Out(Self<Graphic>().material), _ => Self<Graphic>().material = Value<Material>(2));
        RegVar("color", _ => Out(Self<Graphic>().color), _ => Self<Graphic>().color = Value<Color>(2));
        EndClass();
    }

    // ---- child addressing ----

    /// <summary>For the functions whose other arguments come from the end: a path at 2 when the call has more than two values.</summary>
    private static Transform? NodeFromEnd(bool required) => Node(ArgsCount() > 2, required);

    /// <summary>The receiver's descendant at the path in argument 2 when <paramref name="hasPath"/> and it is a non-empty string, else the receiver.</summary>
    private static Transform? Node(bool hasPath, bool required)
    {
        var self = Self<Transform>();
        if (!hasPath || PivraLua.Interop.LuaNative.lua_type(L, 2) != PivraLua.Interop.LuaNative.LUA_TSTRING) return self;
        var path = Vstring(2);
        if (path.Length == 0) return self;
        var node = self.Find(path);
        if (node is null && required) throw new LuaScriptError($"{self.name} has no child at '{path}'");
        return node;
    }

    // ---- bodies ----

    private static Component GetOrAdd(GameObject go, object? type)
    {
        if (type is not Type t) throw new LuaScriptError($"argument #{ArgsCount()}: a class expected, got {type?.GetType().Name ?? "nil"}");
        return go.GetComponent(t) ?? go.AddComponent(t);
    }

    private static void SetText(Transform? node, string text)
    {
        if (node is null) return;
        if (node.GetComponent<Text>() is { } label) label.text = text;
        else if (node.GetComponent<InputField>() is { } input) input.text = text;
    }

    private static string TextOf(Transform node) =>
        node.GetComponent<Text>()?.text ?? node.GetComponent<InputField>()?.text ?? "";

    private static T Need<T>() where T : Component
    {
        var self = Self<Transform>();
        return self.GetComponent<T>() ?? throw new LuaScriptError($"{self.name} has no {typeof(T).Name}");
    }

    private static void MoveLocal(int axis, float value)
    {
        var t = Self<Transform>();
        var p = t.localPosition;
        p[axis] = value;
        t.localPosition = p;
    }

    private static void Resize(int axis, float value)
    {
        var rect = Self<RectTransform>();
        var size = rect.sizeDelta;
        size[axis] = value;
        rect.sizeDelta = size;
    }

    private static T Value<T>(int pos) =>
        Vobject(pos) is T value ? value : throw new LuaScriptError($"argument #{pos}: {typeof(T).Name} expected");

    private static PointerEventListener Listener() => PointerEventListener.Get(Self<Component>().gameObject);

    /// <summary>A function: drag-along with that callback; true: drag-along without one; false: the transform loses its drag-along.</summary>
    private static void SetMove()
    {
        if (PivraLua.Interop.LuaNative.lua_type(L, 2) == PivraLua.Interop.LuaNative.LUA_TBOOLEAN)
        {
            if (Vbool(2)) Listener().Assign<OnMoveFunc>(null, addMissing: true);
            else if (Self<Transform>().GetComponent<OnMoveFunc>() is { } drag) PivraEngine.Object.Destroy(drag);
            return;
        }
        Listener().onMove = Vfunction(2);
    }
}
