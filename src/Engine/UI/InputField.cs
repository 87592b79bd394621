/*
 * Holds a line of text edited with the keyboard, as a string plus two indices, caret and anchor,
 * with the selection between them. A click asks the event system for focus, and input then arrives
 * through the keyboard handler methods. Typed and pasted text passes the content type's filter in
 * OnText. Insertions and deletions both end in ReplaceSelection, while code assigns Value; either
 * way the label is refreshed before OnValueChanged runs, and only a real change is announced.
 */
using System.Globalization;
using System.Text;

namespace Marrowdice.Engine.UI;

/// <summary>Which characters a text field accepts.</summary>
public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress }

/// <summary>A one-line text entry with a caret, a selection, paste and a character limit.</summary>
public sealed class InputField : Selectable, IPointerClickHandler, IKeyboardHandler
{
    private string _value = "";
    /// <summary>
    /// Caret and anchor count UTF-16 units and must stay within 0.._value.Length, or the slicing in
    /// ReplaceSelection and Copy throws.
    /// </summary>
    private int _caret;
    private int _anchor;

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Filters what comes through OnText; text assigned to Value only loses line breaks and excess
    /// length.
    /// </summary>
    public ContentType ContentType { get; set; }

    /// <summary>Listeners of every change of the text.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Listeners of the end of an edit (Enter, or focus lost).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Listeners of Enter: a screen submits what its button submits.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>True while the field takes the keyboard.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Caret index in the text.</summary>
    public int CaretPosition => _caret;

    /// <summary>The selected range (start, length); length 0 when nothing is selected.</summary>
    public (int Start, int Length) Selection => (Math.Min(_caret, _anchor), Math.Abs(_caret - _anchor));

    /// <summary>The text; setting it tells the listeners when it changes.</summary>
    public string Value
    {
        get => _value;
        set
        {
            var limited = Limit(value ?? "");
            // A shorter text would leave the caret past its end, so it is pulled back; this also
            // drops the selection.
            _caret = _anchor = Math.Min(_caret, limited.Length);
            if (limited == _value) { Refresh(); return; }
            _value = limited;
            Refresh();
            OnValueChanged.Invoke(_value);
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) GameObject.World.Events.Focus(this);
    }

    /// <summary>Gives the field the keyboard, as a tap would.</summary>
    public void ActivateInputField() => GameObject.World.Events.Focus(this);

    /// <summary>
    /// Selects the whole text with the caret at its end, so the next typed character replaces it
    /// all.
    /// </summary>
    void IKeyboardHandler.OnFocus()
    {
        IsFocused = true;
        _caret = _value.Length;
        _anchor = 0;
        Refresh();
    }

    void IKeyboardHandler.OnBlur()
    {
        IsFocused = false;
        _anchor = _caret;
        Refresh();
        OnEndEdit.Invoke(_value);
    }

    /// <summary>
    /// Filters by rune, so a surrogate pair is kept or dropped whole: "1a2" in an integer field
    /// inserts "12". If nothing passes, the selection stays.
    /// </summary>
    void IKeyboardHandler.OnText(string text)
    {
        if (!IsInteractable()) return;
        var accepted = string.Concat(text.EnumerateRunes().Where(Accepts));
        if (accepted.Length > 0) ReplaceSelection(accepted);
    }

    void IKeyboardHandler.OnKey(Key key, KeyModifiers modifiers)
    {
        if (!IsInteractable()) return;
        var shift = modifiers.HasFlag(KeyModifiers.Shift);
        var control = modifiers.HasFlag(KeyModifiers.Control);
        switch (key)
        {
            case Key.Backspace when Selection.Length > 0: ReplaceSelection(""); break;
            // With nothing selected, the anchor moves to the far end of what is to go, making it
            // the selection that ReplaceSelection removes.
            case Key.Backspace when _caret > 0: _anchor = TextClusters.BackspaceStart(_value, _caret); ReplaceSelection(""); break;
            case Key.Delete when Selection.Length > 0: ReplaceSelection(""); break;
            case Key.Delete when _caret < _value.Length: _anchor = TextClusters.Next(_value, _caret); ReplaceSelection(""); break;
            // Without Shift, an arrow key first collapses a selection to its edge on that side
            // instead of stepping a cluster.
            case Key.Left: MoveCaret(Selection.Length > 0 && !shift ? Selection.Start : TextClusters.Previous(_value, _caret), shift); break;
            case Key.Right:
                MoveCaret(Selection.Length > 0 && !shift ? Selection.Start + Selection.Length : TextClusters.Next(_value, _caret), shift);
                break;
            case Key.Home: MoveCaret(0, shift); break;
            case Key.End: MoveCaret(_value.Length, shift); break;
            case Key.A when control: _anchor = 0; _caret = _value.Length; Refresh(); break;
            case Key.C when control: Copy(); break;
            case Key.X when control: Copy(); ReplaceSelection(""); break;
            // Line breaks go first because the filter alone would let some through, such as
            // U+2028, which is not a control character.
            case Key.V when control: ((IKeyboardHandler)this).OnText(GameObject.World.Platform.Clipboard.Text.ReplaceLineEndings("")); break;
            // Focus is given up before the submit, and _value is read only afterwards.
            case Key.Enter: GameObject.World.Events.Focus(null); OnSubmit.Invoke(_value); break;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (IsFocused) GameObject.World.Events.Focus(null);
    }

    private void Copy()
    {
        var (start, length) = Selection;
        if (length > 0) GameObject.World.Platform.Clipboard.Text = _value.Substring(start, length);
    }

    private void MoveCaret(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _value.Length);
        if (!extend) _anchor = _caret;
        Refresh();
    }

    /// <summary>
    /// Selected characters free their room: with limit 5, "hello" and two characters selected, room
    /// is 5 - (5 - 2) = 2, so "abc" goes in as "ab".
    /// </summary>
    private void ReplaceSelection(string insert)
    {
        var (start, length) = Selection;
        var room = CharacterLimit > 0 ? Math.Max(0, CharacterLimit - (_value.Length - length)) : int.MaxValue;
        if (insert.Length > room) insert = insert[..TextClusters.Floor(insert, room)];
        var next = _value.Remove(start, length).Insert(start, insert);
        _caret = _anchor = start + insert.Length;
        if (next == _value) { Refresh(); return; }
        _value = next;
        Refresh();
        OnValueChanged.Invoke(_value);
    }

    /// <summary>
    /// Control characters are refused first, whatever the type. The ASCII tests matter because
    /// Rune.IsDigit and IsLetterOrDigit also accept other scripts.
    /// </summary>
    private bool Accepts(Rune r) => ContentType switch
    {
        _ when Rune.IsControl(r) => false,
        ContentType.IntegerNumber => (Rune.IsDigit(r) && r.IsAscii) || r.Value == '-',
        ContentType.DecimalNumber => (Rune.IsDigit(r) && r.IsAscii) || r.Value is '-' or '.',
        ContentType.Alphanumeric => Rune.IsLetterOrDigit(r) && r.IsAscii,
        // Names in every script: letters with their vowel signs and marks, and the joiners that shape conjuncts.
        ContentType.Name => Rune.IsLetter(r) || IsMark(r) || r.Value is ' ' or '\'' or '-' or 0x200C or 0x200D,
        ContentType.EmailAddress => r.Value > ' ' && r.Value < 127,
        _ => true,
    };

    private static bool IsMark(Rune r) => Rune.GetUnicodeCategory(r) is UnicodeCategory.NonSpacingMark
        or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>
    /// The cut falls back to a cluster boundary, so the result can be shorter than the limit: "ab"
    /// plus a two-unit emoji at limit 3 leaves "ab".
    /// </summary>
    private string Limit(string value)
    {
        value = value.ReplaceLineEndings("");
        return CharacterLimit > 0 && value.Length > CharacterLimit ? value[..TextClusters.Floor(value, CharacterLimit)] : value;
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Value = _value;
        Placeholder?.GameObject.SetActive(_value.Length == 0);
    }
}
