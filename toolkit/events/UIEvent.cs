using System.Globalization;
using PivraEngine;
using PivraEngine.UI;
using PivraLua;

namespace PivraToolkit;

/// <summary>
/// One-call helpers for widgets: value-change listeners that call a script function, and a few
/// widget settings. The listeners are never removed; each call adds one more, and all of them run
/// on each change in the order added. The value-change and layout helpers never fail to the script:
/// a failure is one line in the engine log and nothing changes.
/// </summary>
public sealed class UIEvent
{
    /// <summary>Makes the object's button interactable (true) or greyed out (false).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="trans"/> is nil or destroyed.</exception>
    /// <exception cref="LuaScriptError">Its object has no button.</exception>
    public static void BtnInteractable(Transform trans, bool b)
    {
        var button = Need(trans, nameof(BtnInteractable)).GetComponent<Button>()
            ?? throw new LuaScriptError($"UIEvent.BtnInteractable: {trans.name} has no Button");
        button.interactable = b;
    }

    /// <summary>
    /// The direct child of <paramref name="trans"/> whose name, read as a decimal integer, is
    /// <paramref name="key"/>, or nil. Every direct child must be a UI element named by a decimal
    /// integer unique among its siblings; one that is not fails the whole call, whatever the key.
    /// </summary>
    public static RectTransform? GetChildTrans(Transform trans, int key)
    {
        var byNumber = new Dictionary<int, RectTransform>();
        foreach (Transform child in Need(trans, nameof(GetChildTrans)))
        {
            if (child is not RectTransform element)
                throw new LuaScriptError($"UIEvent.GetChildTrans: child '{child.name}' of {trans.name} is not a UI element");
            if (!int.TryParse(child.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                throw new LuaScriptError($"UIEvent.GetChildTrans: child '{child.name}' of {trans.name} is not named by a number");
            if (!byNumber.TryAdd(number, element))
                throw new LuaScriptError($"UIEvent.GetChildTrans: {trans.name} has two children numbered {number}");
        }
        return byNumber.GetValueOrDefault(key);
    }

    /// <summary>Adds a listener that calls <paramref name="func"/> with the new on state (true or false) on every change of the object's toggle.</summary>
    public static void AddToggleValueChange(Transform tf, LuaFunction func) =>
        Guarded("function AddToggleValueChange is error: ", () =>
            Need(tf, nameof(AddToggleValueChange)).GetComponent<Toggle>()?.onValueChanged.AddListener(isOn => Call(func, isOn)));

    /// <summary>Adds a listener that calls <paramref name="func"/> with the new value, 0 to 1, on every change of the object's scrollbar.</summary>
    public static void AddScrollBarOnValueChange(Transform tf, LuaFunction func) =>
        Guarded("", () =>
            Need(tf, nameof(AddScrollBarOnValueChange)).GetComponent<Scrollbar>()?.onValueChanged.AddListener(value => Call(func, value)));

    /// <summary>Adds a listener that calls <paramref name="func"/> with the new value (between the slider's minimum and maximum) on every change of the object's slider.</summary>
    public static void AddSliderOnValueChange(Transform tf, LuaFunction func) =>
        Guarded("function AddSliderOnValueChange is error: ", () =>
            Need(tf, nameof(AddSliderOnValueChange)).GetComponent<Slider>()?.onValueChanged.AddListener(value => Call(func, value)));

    /// <summary>Adds a listener that calls <paramref name="func"/> with the new text on every change of the object's input field.</summary>
    public static void AddInputFieldOnValueChange(Transform tf, LuaFunction func) =>
        Guarded("function AddInputFieldOnValueChange is error: ", () =>
            Need(tf, nameof(AddInputFieldOnValueChange)).GetComponent<InputField>()?.onValueChanged.AddListener(text => Call(func, text)));

    /// <summary>Sets the vertical layout group's spacing (in UI units) and the alignment of its children.</summary>
    /// <param name="childAligmentType">0 upper left, 1 upper centre … 8 lower right.</param>
    public static void SetVerticalLayoutGroupSpacing(Transform tf, float spacing, int childAligmentType) =>
        Guarded("", () =>
        {
            var group = Widget<VerticalLayoutGroup>(tf, nameof(SetVerticalLayoutGroupSpacing));
            if (childAligmentType is < 0 or > 8) throw new ArgumentOutOfRangeException(nameof(childAligmentType), childAligmentType, "the child alignment is 0 to 8");
            group.spacing = spacing;
            group.childAlignment = (TextAnchor)childAligmentType;
        });

    /// <summary>Sets the horizontal layout group's spacing and its left padding, both in UI units.</summary>
    public static void SetHorizontalLayoutGroupSpacing(Transform tf, float spacing, int padleft) =>
        Guarded("", () =>
        {
            var group = Widget<HorizontalLayoutGroup>(tf, nameof(SetHorizontalLayoutGroupSpacing));
            group.spacing = spacing;
            group.padding.left = padleft;
        });

    /// <summary>Scrolls the scroll view vertically.</summary>
    /// <param name="position">0 bottom, 1 top.</param>
    public static void SetScrollRectVerticalNormalizedPosition(Transform tf, float position) =>
        Guarded("function SetScrollRectVerticalNormalizedPosition is error: ", () =>
            Widget<ScrollRect>(tf, nameof(SetScrollRectVerticalNormalizedPosition)).verticalNormalizedPosition = position);

    /// <summary>Scrolls the scroll view horizontally.</summary>
    /// <param name="position">0 left, 1 right.</param>
    public static void SetScrollRectHorizontalNormalizedPosition(Transform tf, float position) =>
        Guarded("function SetScrollRectHhorizontalNormalizedPosition is error: ", () =>
            Widget<ScrollRect>(tf, nameof(SetScrollRectHorizontalNormalizedPosition)).horizontalNormalizedPosition = position);

    private static void Call<T>(LuaFunction? func, T value)
    {
        if (func is null || func.IsDisposed) return;
        func.Invoke(value);
    }

    private static void Guarded(string fixedText, Action operation)
    {
        try { operation(); }
        catch (Exception e) { PivraEngine.Debug.Log(fixedText + Describe(e)); }
    }

    private static string Describe(Exception e) => $"{e.GetType().FullName}: {e.Message}";

    private static Transform Need(Transform? tf, string operation) =>
        tf is not null && tf ? tf : throw new ArgumentNullException(nameof(tf), $"UIEvent.{operation}: the transform is missing or destroyed");

    private static T Widget<T>(Transform? tf, string operation) where T : Component =>
        Need(tf, operation).GetComponent<T>()
        ?? throw new InvalidOperationException($"UIEvent.{operation}: {tf!.name} has no {typeof(T).Name}");
}
