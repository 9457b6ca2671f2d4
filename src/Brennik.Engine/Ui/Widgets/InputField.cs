/*
 * Holds the text being edited and turns keyboard and pointer input into changes to it. While
 * focused, Update polls the keys and calls Move, Insert, DeleteBack or DeleteForward; every write
 * to the value goes through SetValue, which bounds the caret, refreshes the shown text and then
 * notifies. Focus is kept twice, in the focused flag and as the selected object of UiRuntime:
 * Activate sets both, and Update ends the edit once the two disagree. OnDeselect is the one place
 * that raises EndEdit.
 */
using System.Numerics;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>
/// An editable single- or multi-line text. A press focuses it and places the caret; typed characters
/// replace the selection or go in at the caret; Backspace, Delete, the arrows (with Shift to select),
/// Home, End and Ctrl+A edit; Enter ends a single-line edit. <see cref="ValueChanged"/> fires on every
/// change of <see cref="Value"/>, whether typed or set by code; <see cref="EndEdit"/> fires when the
/// field loses the focus (Enter, a press elsewhere, <see cref="Deactivate"/>). The shown text is the
/// <see cref="TextComponent"/> (rich text off); <see cref="Placeholder"/> is shown while empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IDeselectHandler, IShownText
{
    string value = "";
    /// <summary>
    /// The anchor is the end of the selection that stays put, the caret the end that moves; equal
    /// means no selection. Caret 2 with anchor 5 reads as start 2, length 3.
    /// </summary>
    int caret, anchor;
    bool focused;
    double blinkStart;
    /// <summary>
    /// The blink phase last requested for drawing; Update compares against it so that it
    /// invalidates only when the phase flips.
    /// </summary>
    bool caretShown;

    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty (a hint such as "Suchen …").</summary>
    public SceneObject? Placeholder { get; set; }

    /// <summary>0 = no limit.</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; }
    public bool MultiLine { get; set; }
    public bool ReadOnly { get; set; }

    public Color CaretColor { get; set; } = new(30, 30, 30, 255);
    public Color SelectionColor { get; set; } = new(80, 140, 230, 110);

    public string Value
    {
        get => value;
        set => SetValue(value ?? "", notify: true, moveCaretToEnd: true);
    }

    /// <summary>What the field shows: its value (dots for a password).</summary>
    public string? ShownText => ContentType == ContentType.Password ? new string('•', value.Length) : value;

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    [Transient] public bool IsFocused => focused;

    /// <summary>Caret index (0 to the length).</summary>
    [Transient] public int CaretPosition
    {
        get => caret;
        // Moving the anchor along drops any selection.
        set { caret = Math.Clamp(value, 0, this.value.Length); anchor = caret; Blink(); }
    }

    /// <summary>Start and length of the selection (length 0 when none).</summary>
    public (int Start, int Length) Selection => (Math.Min(caret, anchor), Math.Abs(caret - anchor));

    public void SetValueWithoutNotify(string v) => SetValue(v ?? "", notify: false, moveCaretToEnd: true);

    protected override void Awake()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            if (TextComponent.Object.GetComponent<InputCaret>() == null)
                TextComponent.Object.AddComponent(new InputCaret());
        }
    }

    /// <summary>
    /// Brings text and placeholder in line with the value the field starts with.
    /// </summary>
    protected override void Start() => Show();

    /// <summary>Gives this field the keyboard focus.</summary>
    public void Activate()
    {
        if (!IsInteractable() || ReadOnly) return;
        // The selection is claimed before the flag is set, because Update ends the edit of a
        // focused field that isn't the selected object.
        if (Runtime != null) UiRuntime.For(Runtime).SetSelected(Object);
        if (focused) return;
        focused = true;
        Blink();
    }

    /// <summary>Ends editing (fires <see cref="EndEdit"/>).</summary>
    public void Deactivate()
    {
        if (Runtime != null && UiRuntime.For(Runtime).Selected == Object) UiRuntime.For(Runtime).SetSelected(null);
        else OnDeselect();
    }

    public void OnDeselect()
    {
        if (!focused) return;
        // Cleared before the listeners run, so a listener that calls Deactivate can't raise
        // EndEdit a second time.
        focused = false;
        anchor = caret;
        Runtime?.Invalidate();
        try { EndEdit?.Invoke(value); }
        catch (Exception ex) { Log.Error("InputField '" + Name + "' end-edit listener failed: " + ex); }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || ReadOnly) return;
        Activate();
        // A password field skips the hit test and puts the caret at the end.
        if (TextComponent != null && ContentType != ContentType.Password)
            CaretPosition = TextComponent.IndexAtScreenPoint(e.ScreenPosition, e.ScaleFactor);
        else CaretPosition = value.Length;
    }

    public void OnPointerClick(PointerEventData e) { }

    protected override void OnDisable()
    {
        // Disabling the field in mid-edit ends the edit as well.
        if (focused) Deactivate();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!focused) return;
        // Catches a selection that moved elsewhere, before any key of this frame is applied.
        if (Runtime == null || UiRuntime.For(Runtime).Selected != Object) { OnDeselect(); return; }
        var input = Runtime.Input;
        bool shift = input.IsKeyDown(KeyboardKey.LeftShift) || input.IsKeyDown(KeyboardKey.RightShift);
        bool ctrl = input.IsKeyDown(KeyboardKey.LeftControl) || input.IsKeyDown(KeyboardKey.RightControl);
        var typed = input.TypedChars;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            // Keeps the letters of Ctrl shortcuts out of the text.
            if (ctrl) continue;
            if (c == '\n' || c == '\r') { if (MultiLine) Insert("\n"); continue; }
            if (c < 32) continue;
            Insert(c.ToString());
        }
        if (Repeated(KeyboardKey.Backspace)) DeleteBack();
        if (Repeated(KeyboardKey.Delete)) DeleteForward();
        if (Repeated(KeyboardKey.Left)) Move(caret - 1, shift);
        if (Repeated(KeyboardKey.Right)) Move(caret + 1, shift);
        if (input.IsKeyPressed(KeyboardKey.Home)) Move(0, shift);
        if (input.IsKeyPressed(KeyboardKey.End)) Move(value.Length, shift);
        if (ctrl && input.IsKeyPressed(KeyboardKey.A)) { anchor = 0; caret = value.Length; Blink(); }
        if (ctrl && (input.IsKeyPressed(KeyboardKey.C) || input.IsKeyPressed(KeyboardKey.X)) && Selection.Length > 0 && ContentType != ContentType.Password)
        {
            Clipboard.Text = value.Substring(Selection.Start, Selection.Length);
            // The selection isn't empty here, so this removes exactly what was copied.
            if (input.IsKeyPressed(KeyboardKey.X)) DeleteBack();
        }
        // Line breaks become spaces in a single-line field: "a\r\nb" is pasted as "a b".
        if (ctrl && input.IsKeyPressed(KeyboardKey.V) && Clipboard.Text is { Length: > 0 } pasted)
            Insert(MultiLine ? pasted.Replace("\r", "") : pasted.Replace("\r", "").Replace('\n', ' '));
        if (input.IsKeyPressed(KeyboardKey.Enter) || input.IsKeyPressed(KeyboardKey.KpEnter))
        {
            // Enter may also arrive as a typed character, which the loop above has already
            // inserted; the check prevents a double line break. Ctrl+Enter ends a multi-line edit.
            if (MultiLine && !ctrl) { if (!typed.Contains('\n') && !typed.Contains('\r')) Insert("\n"); }
            else Deactivate();
        }
        // Visible for the first half of each second since blinkStart: 2.3 s after it shows the
        // caret, 2.7 s hides it.
        bool shown = ((Runtime.Clock.Time - blinkStart) % 1.0) < 0.5;
        if (shown != caretShown) { caretShown = shown; Runtime.Invalidate(); }
    }

    /// <summary>Delay before a held editing key repeats, and the time between repeats (seconds).</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;

    /// <summary>
    /// Shared by all repeating keys, so a newly pressed one takes over and the earlier key stops
    /// repeating even if still held.
    /// </summary>
    KeyboardKey heldKey;
    double heldSince, lastRepeat;

    /// <summary>A press, or a held key's repeat once it has been down for <see cref="RepeatDelay"/>.</summary>
    bool Repeated(KeyboardKey key)
    {
        var input = Runtime!.Input;
        double now = Runtime.Clock.Time;
        if (input.IsKeyPressed(key))
        {
            heldKey = key;
            heldSince = lastRepeat = now;
            return true;
        }
        if (heldKey != key || !input.IsKeyDown(key)) return false;
        if (now - heldSince < RepeatDelay || now - lastRepeat < RepeatInterval) return false;
        // Set to the current time, not advanced by the interval, so a slow frame yields one repeat
        // and no burst afterwards.
        lastRepeat = now;
        return true;
    }

    void Move(int to, bool select)
    {
        caret = Math.Clamp(to, 0, value.Length);
        if (!select) anchor = caret;
        Blink();
    }

    /// <summary>
    /// Replaces the selection with the whole string or does nothing: "12a" is refused outright by
    /// an integer field, and so is a paste that would exceed the limit. With "abcde", caret 4 and
    /// anchor 1, inserting "X" gives "aXe" and caret 2.
    /// </summary>
    void Insert(string s)
    {
        if (ReadOnly) return;
        foreach (char c in s)
            if (!Accepts(c, Selection.Start)) return;
        var (start, length) = Selection;
        string next = value.Remove(start, length).Insert(start, s);
        if (CharacterLimit > 0 && next.Length > CharacterLimit) return;
        // Set before SetValue, so change listeners already see the final caret.
        caret = anchor = start + s.Length;
        SetValue(next, notify: true, moveCaretToEnd: false);
    }

    /// <summary>
    /// Only Insert asks this; values set by code aren't filtered. A decimal takes either '.' or
    /// ',', but one separator in total.
    /// </summary>
    bool Accepts(char c, int at) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !value.Contains('-')),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !value.Contains('-'))
            || ((c == '.' || c == ',') && !value.Contains('.') && !value.Contains(',')),
        _ => true,
    };

    void DeleteBack()
    {
        var (start, length) = Selection;
        if (length > 0) { caret = anchor = start; SetValue(value.Remove(start, length), true, false); return; }
        if (caret == 0) return;
        // The caret steps back first and then marks the character to remove: "abc" with caret 2
        // becomes "ac" with caret 1.
        caret = anchor = caret - 1;
        SetValue(value.Remove(caret, 1), true, false);
    }

    void DeleteForward()
    {
        var (start, length) = Selection;
        if (length > 0) { caret = anchor = start; SetValue(value.Remove(start, length), true, false); return; }
        if (caret >= value.Length) return;
        // The caret stays, since the character after it goes: "abc" with caret 1 becomes "ac".
        SetValue(value.Remove(caret, 1), true, false);
    }

    /// <summary>
    /// Unlike Insert, this cuts text that is too long instead of refusing it. Swapping line breaks
    /// for spaces keeps the length, so the limit still holds afterwards.
    /// </summary>
    void SetValue(string v, bool notify, bool moveCaretToEnd)
    {
        if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v.Substring(0, CharacterLimit);
        if (!MultiLine && v.Contains('\n')) v = v.Replace("\n", " ");
        bool changed = v != value;
        value = v;
        if (moveCaretToEnd) caret = anchor = v.Length;
        // Needed when the caller keeps the caret, as the new text may be shorter than the old.
        caret = Math.Clamp(caret, 0, v.Length);
        anchor = Math.Clamp(anchor, 0, v.Length);
        Show();
        Blink();
        // Listeners run last, when value, caret and shown text agree, so one may set Value again.
        // An unchanged value still refreshes the display but raises nothing.
        if (!changed || !notify) return;
        try { ValueChanged?.Invoke(v); }
        catch (Exception ex) { Log.Error("InputField '" + Name + "' change listener failed: " + ex); }
    }

    void Show()
    {
        // One dot per character keeps caret indexes valid in the masked text.
        if (TextComponent != null) TextComponent.Value = ContentType == ContentType.Password ? new string('•', value.Length) : value;
        if (Placeholder != null && Placeholder.ActiveSelf != (value.Length == 0)) Placeholder.SetActive(value.Length == 0);
    }

    void Blink()
    {
        // Restarting the phase keeps the caret visible right after an edit or a move.
        blinkStart = Runtime?.Clock.Time ?? 0;
        caretShown = true;
        Runtime?.Invalidate();
    }

    internal bool CaretVisible => focused && caretShown;
}
