using System.Text;
using PivraEngine.EventSystems;

namespace PivraEngine.UI;

/// <summary>
/// A one-line or multi-line text box. Clicking it focuses it and puts the caret at the clicked
/// character; dragging selects. While focused it takes typed text, Backspace, Delete, the arrow keys
/// (Shift extends the selection), Home, End, Ctrl+A, and Return (ends editing of a one-line field)
/// and Escape. Its text shows in <see cref="textComponent"/>, the <see cref="placeholder"/> while empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IUpdateSelectedHandler
{
    public enum LineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }

    public enum ContentType { Standard = 0, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Password = 7 }

    public sealed class OnChangeEvent : EngineEvent<string> { }

    public sealed class SubmitEvent : EngineEvent<string> { }

    /// <summary>
    /// Holds the real characters even for a password; the text component receives only the mask.
    /// </summary>
    [SerializeField] private string _text = "";
    /// <summary>
    /// The anchor is the end of the selection that stays put and the focus is the end that moves.
    /// Both count gaps between characters, from 0 to the text length, and equal values mean a bare
    /// caret.
    /// </summary>
    private int _anchor;
    private int _focus;
    private float _blinkStart;
    [SerializeField] private InputCaret? _caret;

    [SerializeField] private Text? _textComponent;
    /// <summary>The Text that shows the field's text (rich text is switched off on it while the field is
    /// enabled).</summary>
    public Text? textComponent { get => _textComponent; set => _textComponent = value; }
    [SerializeField] private Graphic? _placeholder;
    /// <summary>The graphic (usually a Text with a hint) enabled while the field is empty and disabled
    /// otherwise.</summary>
    public Graphic? placeholder { get => _placeholder; set => _placeholder = value; }
    /// <summary>Raised with the whole new text after every change, typed or set through <see cref="text"/> (not by
    /// SetTextWithoutNotify).</summary>
    public OnChangeEvent onValueChanged { get; set; } = new();
    /// <summary>Raised with the text when editing ends: Return in a one-line or MultiLineSubmit field, Escape, a click
    /// elsewhere, or DeactivateInputField.</summary>
    public SubmitEvent onEndEdit { get; set; } = new();
    /// <summary>
    /// Zero or less means no limit. The limit is applied when text is set or inserted, so lowering
    /// it does not shorten the present text.
    /// </summary>
    [SerializeField] private int _characterLimit;
    /// <summary>The most characters the text may have (0, the default, is no limit); typing stops there and a longer
    /// text set is cut. Characters are counted as UTF-16 units, so a character outside the basic plane counts
    /// 2.</summary>
    public int characterLimit { get => _characterLimit; set => _characterLimit = value; }
    [SerializeField] private bool _readOnly;
    /// <summary>Whether the text can only be read, not focused or typed into (false unless set); setting text from a
    /// script still works.</summary>
    public bool readOnly { get => _readOnly; set => _readOnly = value; }
    [SerializeField] private LineType _lineType;
    /// <summary>SingleLine (the default) and MultiLineSubmit end editing on Return; MultiLineNewline puts a line break
    /// there instead.</summary>
    public LineType lineType { get => _lineType; set => _lineType = value; }
    [SerializeField] private ContentType _contentType;
    /// <summary>What typing may enter: Standard (anything), IntegerNumber (digits, and a leading '-' in an empty
    /// field), DecimalNumber (digits, '.', that '-'), Alphanumeric (letters and digits), Password (anything, shown as
    /// asteriskChar). Only typing is filtered, not text set from a script.</summary>
    public ContentType contentType { get => _contentType; set => _contentType = value; }
    [SerializeField] private char _asteriskChar = '*';
    /// <summary>The character a Password field shows for each character ('*' unless set).</summary>
    public char asteriskChar { get => _asteriskChar; set => _asteriskChar = value; }
    [SerializeField] private Color _caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    /// <summary>The caret's colour (dark grey unless set).</summary>
    public Color caretColor { get => _caretColor; set => _caretColor = value; }
    [SerializeField] private Color _selectionColor = new(0.66f, 0.81f, 1f, 0.75f);
    /// <summary>The colour behind selected text (a half transparent light blue unless set).</summary>
    public Color selectionColor { get => _selectionColor; set => _selectionColor = value; }
    [SerializeField] private float _caretBlinkRate = 0.85f;
    /// <summary>Caret blinks per second (0.85 unless set); 0 or less keeps it lit.</summary>
    public float caretBlinkRate { get => _caretBlinkRate; set => _caretBlinkRate = value; }
    [SerializeField] private int _caretWidth = 1;
    /// <summary>The caret's width in canvas units (1 unless set).</summary>
    public int caretWidth { get => _caretWidth; set => _caretWidth = value; }

    /// <summary>Whether the field is taking typed text now.</summary>
    public bool isFocused { get; private set; }
    /// <summary>Whether the line type is one of the multi-line ones.</summary>
    public bool multiLine => lineType != LineType.SingleLine;

    /// <summary>The text; setting it (nil gives "") cuts it to characterLimit, keeps the caret inside it and raises
    /// onValueChanged when it changed. Typing filters by contentType; setting does not.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>Sets <see cref="text"/> without raising onValueChanged.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>The caret's place as a character index from 0 (UTF-16 units, not the bytes of a Lua string); setting it
    /// clamps to the text and clears the selection.</summary>
    public int caretPosition
    {
        get => _focus;
        // Moves both ends, which drops any selection.
        set { _anchor = _focus = Math.Clamp(value, 0, _text.Length); Blink(); }
    }

    /// <summary>The selection's fixed end, a character index from 0 (clamped to the text); the selection runs from it
    /// to selectionFocusPosition.</summary>
    public int selectionAnchorPosition { get => _anchor; set => _anchor = Math.Clamp(value, 0, _text.Length); }
    /// <summary>The selection's moving end, where the caret is, a character index from 0 (clamped to the
    /// text).</summary>
    public int selectionFocusPosition { get => _focus; set => _focus = Math.Clamp(value, 0, _text.Length); }

    /// <summary>
    /// Null counts as empty and text over the limit is cut at the end. Setting the present text
    /// again does nothing and raises no event.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        // The indices must not point past the new text: with the caret at 5 in "hello", setting
        // "hi" pulls it back to 2.
        _anchor = Math.Min(_anchor, _text.Length);
        _focus = Math.Min(_focus, _text.Length);
        Show();
        if (notify) onValueChanged.Invoke(_text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Markup would be hidden from the layout, and the character positions would no longer
        // match the indices into the text.
        if (textComponent is not null && textComponent) textComponent.supportRichText = false;
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Clears the flag directly instead of through DeactivateInputField, so this step raises no
        // onEndEdit and leaves the indices as they are.
        isFocused = false;
        _caret?.SetVerticesDirty();
    }

    /// <summary>
    /// The password mask has as many characters as the text, so indices taken from the layout stay
    /// valid for both.
    /// </summary>
    private void Show()
    {
        if (textComponent is not null && textComponent)
            textComponent.text = contentType == ContentType.Password ? new string(asteriskChar, _text.Length) : _text;
        if (placeholder is not null && placeholder) placeholder.enabled = _text.Length == 0;
        _caret?.SetVerticesDirty();
    }

    /// <summary>Focuses the field for typing, unless it is read-only or not interactable.</summary>
    public void ActivateInputField()
    {
        if (readOnly || !IsInteractable()) return;
        isFocused = true;
        Blink();
        EnsureCaret();
    }

    /// <summary>Ends editing when focused: clears the selection and raises onEndEdit with the text.</summary>
    public void DeactivateInputField()
    {
        // Together with clearing the flag before the event, this keeps onEndEdit to one call per
        // focus, even if a listener deactivates the field again.
        if (!isFocused) return;
        isFocused = false;
        _anchor = _focus;
        _caret?.SetVerticesDirty();
        onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        ActivateInputField();
        var index = IndexAt(eventData.position, eventData.pressEventCamera);
        // Anchor and focus start together; a following drag then moves the focus alone and so
        // opens a selection.
        _anchor = _focus = index;
        Blink();
    }

    /// <summary>Does nothing: the press already focused the field and placed the caret.</summary>
    public void OnPointerClick(PointerEventData eventData) { }

    /// <summary>Does nothing: a drag only moves the selection's end (OnDrag).</summary>
    public void OnBeginDrag(PointerEventData eventData) { }

    /// <summary>Handles a drag over a focused field: moves the selection's end to the character under the pointer. The
    /// event system calls it.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        // A field that refused focus on the press does not select either.
        if (!isFocused) return;
        _focus = IndexAt(eventData.position, eventData.pressEventCamera);
        _caret?.SetVerticesDirty();
    }

    /// <summary>Handles the frame's keys and typed text while the field is selected and focused. The event system calls
    /// it once a frame.</summary>
    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!isFocused) return;
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (ctrl && Input.GetKeyDown(KeyCode.A)) { _anchor = 0; _focus = _text.Length; Blink(); }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) MoveCaret(-1, shift);
        if (Input.GetKeyDown(KeyCode.RightArrow)) MoveCaret(1, shift);
        if (Input.GetKeyDown(KeyCode.Home)) MoveTo(0, shift);
        if (Input.GetKeyDown(KeyCode.End)) MoveTo(_text.Length, shift);
        if (Input.GetKeyDown(KeyCode.Backspace)) Erase(-1);
        if (Input.GetKeyDown(KeyCode.Delete)) Erase(1);
        // Clearing the selected object makes the event system call OnDeselect, which ends editing.
        // The text typed so far is kept, and the early return drops other characters from the same
        // frame.
        if (Input.GetKeyDown(KeyCode.Escape)) { EventSystem.current?.SetSelectedGameObject(null); return; }
        var enter = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        if (enter)
        {
            // The line break goes straight to Insert, because Filter would remove it as a control
            // character. The other two line types end editing here.
            if (lineType == LineType.MultiLineNewline) Insert("\n");
            else { EventSystem.current?.SetSelectedGameObject(null); return; }
        }
        // The typed string can also hold control characters such as a backspace or return; Filter
        // drops them, so keys handled above do not act twice.
        var typed = Input.inputString;
        if (typed.Length > 0) Insert(Filter(typed));
        if (Time.unscaledTime - _blinkStart > 0f) _caret?.SetVerticesDirty();
    }

    /// <summary>
    /// Applies to typed characters alone; text assigned in code is not checked against the content
    /// type. A minus sign passes only while the field is still empty.
    /// </summary>
    private string Filter(string typed)
    {
        var sb = new StringBuilder(typed.Length);
        foreach (var c in typed)
        {
            if (c < ' ' || c == '\u007f') continue;
            var ok = contentType switch
            {
                ContentType.IntegerNumber => char.IsDigit(c) || c == '-' && _text.Length == 0,
                ContentType.DecimalNumber => char.IsDigit(c) || c == '.' || c == '-' && _text.Length == 0,
                ContentType.Alphanumeric => char.IsLetterOrDigit(c),
                _ => true,
            };
            if (ok) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Replaces the selection, or inserts at the caret when there is none, and leaves the caret
    /// behind the new characters.
    /// </summary>
    private void Insert(string s)
    {
        if (s.Length == 0 || readOnly) return;
        var (start, end) = Selection();
        var next = _text[..start] + s + _text[end..];
        if (characterLimit > 0 && next.Length > characterLimit)
        {
            // Room is the limit less the characters that stay. With limit 5, "abcd" and "bc"
            // selected, 2 stay and 3 fit, so inserting "wxyz" gives "awxyd". With no room the
            // selection is left untouched.
            var room = characterLimit - (_text.Length - (end - start));
            if (room <= 0) return;
            s = s[..Math.Min(s.Length, room)];
            next = _text[..start] + s + _text[end..];
        }
        _text = next;
        _anchor = _focus = start + s.Length;
        Blink();
        Show();
        onValueChanged.Invoke(_text);
    }

    private void Erase(int direction)
    {
        if (readOnly) return;
        var (start, end) = Selection();
        // Without a selection the range grows by one character in the given direction; with one,
        // both keys remove just the selection. At the text's edge there is nothing to remove, so
        // no event is raised.
        if (start == end)
        {
            if (direction < 0 && start > 0) start--;
            else if (direction > 0 && end < _text.Length) end++;
            else return;
        }
        _text = _text[..start] + _text[end..];
        _anchor = _focus = start;
        Blink();
        Show();
        onValueChanged.Invoke(_text);
    }

    private void MoveCaret(int by, bool extend)
    {
        var (start, end) = Selection();
        // An arrow without Shift collapses a selection onto the side it points to: from 2 to 5,
        // Left goes to 2 and Right to 5, not one step further.
        if (!extend && start != end) { MoveTo(by < 0 ? start : end, false); return; }
        MoveTo(Math.Clamp(_focus + by, 0, _text.Length), extend);
    }

    /// <summary>
    /// Does not clamp, so callers must pass an index from 0 to the text length.
    /// </summary>
    private void MoveTo(int index, bool extend)
    {
        _focus = index;
        if (!extend) _anchor = index;
        Blink();
    }

    /// <summary>
    /// Orders the two ends, since the focus lies before the anchor after selecting backwards.
    /// </summary>
    internal (int Start, int End) Selection() => (Math.Min(_anchor, _focus), Math.Max(_anchor, _focus));

    /// <summary>
    /// Restarting the cycle shows the caret at once after a move or edit, as the cycle begins with
    /// its visible half.
    /// </summary>
    private void Blink()
    {
        _blinkStart = Time.unscaledTime;
        _caret?.SetVerticesDirty();
    }

    /// <summary>
    /// The rate is in blinks per second: 0.85 gives a cycle of about 1.18 seconds, visible for the
    /// first 0.59. Zero or less keeps the caret steady.
    /// </summary>
    internal bool CaretVisible =>
        isFocused && (caretBlinkRate <= 0f || ((Time.unscaledTime - _blinkStart) * caretBlinkRate % 1f) < 0.5f);

    /// <summary>The character index nearest a screen point, from the text's last layout.</summary>
    internal int IndexAt(Vector2 screen, Camera? camera)
    {
        if (textComponent is null || !textComponent || !ScreenToLocal(textComponent.rectTransform, screen, camera, out var local)) return _text.Length;
        var gen = textComponent.cachedTextGenerator;
        if (gen.characterCount == 0 || gen.lineCount == 0) return _text.Length;
        var ppu = textComponent.pixelsPerUnit;
        var lines = gen.lines;
        var line = lines.Count - 1;
        // Takes the first line whose bottom edge is below the point, so a point above the text
        // falls on the first line and one beneath it on the last.
        for (var l = 0; l < lines.Count; l++)
            if (local.y * ppu > lines[l].topY - lines[l].height) { line = l; break; }
        var start = lines[line].startCharIdx;
        var end = line + 1 < lines.Count ? lines[line + 1].startCharIdx : _text.Length;
        var chars = gen.characters;
        for (var i = start; i < end && i < chars.Count; i++)
        {
            // The middle of the character decides. For one at 10 with width 8, a point at 13 puts
            // the caret before it and a point at 15 moves on to the next.
            if (local.x * ppu < chars[i].cursorPos.x + chars[i].charWidth * 0.5f) return i;
        }
        // Past the last character the caret goes to the line's end, but before its line break,
        // since the index after the break belongs to the next line.
        return Math.Min(end, _text.Length) - (line + 1 < lines.Count && end > start && _text[end - 1] == '\n' ? 1 : 0);
    }

    private void EnsureCaret()
    {
        if (_caret is not null && _caret || textComponent is null || !textComponent) return;
        var go = new GameObject("Caret");
        var rt = go.AddComponent<RectTransform>();
        var textRect = textComponent.rectTransform;
        rt.SetParent(textRect.parent, false);
        // Taking the text's sibling index pushes the text one place later, so it is drawn over the
        // caret and selection.
        rt.SetSiblingIndex(textRect.GetSiblingIndex());
        // Copying anchors, pivot, size and position gives the caret the same local space as the
        // text, so character positions can be used without conversion between the two.
        rt.anchorMin = textRect.anchorMin;
        rt.anchorMax = textRect.anchorMax;
        rt.pivot = textRect.pivot;
        rt.sizeDelta = textRect.sizeDelta;
        rt.anchoredPosition = textRect.anchoredPosition;
        _caret = go.AddComponent<InputCaret>();
        _caret.field = this;
        // Otherwise the caret graphic could catch pointer events meant for the field.
        _caret.raycastTarget = false;
    }
}

/// <summary>Draws an input field's caret and selection, behind its text.</summary>
public sealed class InputCaret : MaskableGraphic
{
    [SerializeField] private InputField? _field;
    public InputField? field { get => _field; set => _field = value; }

    /// <summary>
    /// Blinking depends on time and positions depend on the text's layout, so the mesh is rebuilt
    /// each frame instead of waiting for a change.
    /// </summary>
    protected internal override void Update() => SetVerticesDirty();

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        // Returning after Clear leaves an empty mesh, which is how the caret disappears when focus
        // is lost.
        if (field is not { isFocused: true } f || f.textComponent is not { } text || !text) return;
        var gen = text.cachedTextGenerator;
        if (gen.characterCount == 0 || gen.lineCount == 0) return;
        var ppu = text.pixelsPerUnit;
        var (start, end) = f.Selection();
        var chars = gen.characters;
        if (start != end)
        {
            // Draws one quad per character, so a selection over several lines needs no special
            // case. The last layout entry is left out, as it serves as the stop behind the text.
            for (var i = start; i < end && i < chars.Count - 1; i++)
            {
                var (top, height) = LineOf(gen, i);
                var x = chars[i].cursorPos.x / ppu;
                var w = Math.Max(chars[i].charWidth, 0f) / ppu;
                Image.Quad(vh, x, (top - height) / ppu, x + w, top / ppu, 0, 0, 1, 1, f.selectionColor);
            }
        }
        else if (f.CaretVisible)
        {
            // At the end of the text the caret uses the last layout entry; the clamp also covers a
            // layout that is shorter than the current text.
            var i = Math.Min(f.caretPosition, chars.Count - 1);
            var (top, height) = LineOf(gen, i);
            var x = chars[i].cursorPos.x / ppu;
            Image.Quad(vh, x, (top - height) / ppu, x + f.caretWidth / ppu, top / ppu, 0, 0, 1, 1, f.caretColor);
        }
    }

    private static (float Top, float Height) LineOf(TextGenerator gen, int charIndex)
    {
        var lines = gen.lines;
        // Searches backwards for the last line starting at or before the character: with starts 0,
        // 6 and 12, index 8 belongs to the second line.
        for (var l = lines.Count - 1; l >= 0; l--)
            if (lines[l].startCharIdx <= charIndex) return (lines[l].topY, lines[l].height);
        return (lines[0].topY, lines[0].height);
    }
}
