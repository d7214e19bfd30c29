/*
 * Turns keyboard input into edits of one string and shows the result through a label, a
 * placeholder and a blinking caret. A click or submit focuses the field; from then on OnUpdate
 * reads the input each frame and passes it to Type, Edit and Insert. Every text change ends in
 * SetText, which applies the limit and line type, keeps the caret in range, refreshes the display
 * and raises the change event. The caret is a child graphic of the label that asks its owner at
 * draw time where, and whether, to draw.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>
/// Filters typed characters only; text set from code is not checked against it. Password accepts
/// the same characters as Standard and differs only in being shown as stars.
/// </summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password }

public enum InputLineType { SingleLine, MultiLine }

/// <summary>
/// A text entry field: click (or submit) to focus, then type; Backspace, Delete, arrows, Home and End edit and move
/// the caret (held keys repeat); Enter ends a single-line field (raising <see cref="OnSubmitText"/>), Escape ends
/// editing. Text is shown in <see cref="TextComponent"/> (as plain text); <see cref="Placeholder"/> shows while the
/// field is empty. Typed characters are checked against the content type and the character limit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IKeyboardFocus
{
    [Serialized] private Label? m_TextComponent;
    [Serialized] private Graphic? m_Placeholder;
    [Serialized] private string m_Text = "";
    /// <summary>
    /// In UTF-16 units, so an emoji may count as two; 0 means no limit. Lowering it leaves the
    /// current text alone until the next SetText.
    /// </summary>
    [Serialized] private int m_CharacterLimit;
    [Serialized] private InputContentType m_ContentType;
    [Serialized] private InputLineType m_LineType;
    [Serialized] private bool m_ReadOnly;
    [Serialized] private Color m_CaretColor = new(50, 50, 50);
    [Serialized] private float m_CaretWidth = 2f;
    [Serialized] private float m_CaretBlinkRate = 0.85f;

    public readonly UIEvent<string> OnValueChanged = new();
    /// <summary>
    /// Raised once per focus, however it ends: Enter, Escape, deselection, disabling or loss of
    /// interactability. Escape keeps the edits made so far. On Enter, OnSubmitText comes first.
    /// </summary>
    public readonly UIEvent<string> OnEndEdit = new();
    public readonly UIEvent<string> OnSubmitText = new();

    private bool _focused;
    /// <summary>
    /// UTF-16 index between characters, from 0 (before the first) to m_Text.Length (after the
    /// last).
    /// </summary>
    private int _caret;
    private float _blinkStart;
    /// <summary>
    /// The one key that repeats while held: the last of the editing keys pressed. _repeatAt is the
    /// time its next repeat is due.
    /// </summary>
    private Key _repeatKey;
    private float _repeatAt;
    private InputCaret? _caretGraphic;

    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    public Label? TextComponent { get => m_TextComponent; set { m_TextComponent = value; UpdateDisplay(); } }
    public Graphic? Placeholder { get => m_Placeholder; set { m_Placeholder = value; UpdateDisplay(); } }
    public int CharacterLimit { get => m_CharacterLimit; set => m_CharacterLimit = Math.Max(0, value); }
    public InputContentType ContentType { get => m_ContentType; set { m_ContentType = value; UpdateDisplay(); } }
    public InputLineType LineType { get => m_LineType; set => m_LineType = value; }
    public bool ReadOnly { get => m_ReadOnly; set => m_ReadOnly = value; }
    public Color CaretColor { get => m_CaretColor; set => m_CaretColor = value; }
    public float CaretWidth { get => m_CaretWidth; set => m_CaretWidth = value; }

    public bool IsFocused => _focused;
    bool IKeyboardFocus.HasKeyboardFocus => _focused;

    /// <summary>Character index of the caret in <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => _caret;
        // Restarting the blink shows the caret at once after each move, even one clamped to the
        // same place.
        set { _caret = Math.Clamp(value, 0, m_Text.Length); _blinkStart = Timing.Time.UnscaledTime; }
    }

    /// <summary>Setting it (cut to the character limit) raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (m_CharacterLimit > 0 && value.Length > m_CharacterLimit) value = value[..m_CharacterLimit];
        // Runs after the cut, so removed line breaks still count towards the limit: "ab\ncd" with
        // limit 3 becomes "ab", not "abc".
        if (m_LineType == InputLineType.SingleLine) value = value.Replace("\r", "").Replace("\n", "");
        if (value == m_Text) return;
        m_Text = value;
        // Clamped before the display and the listeners run, as both may use the caret with the
        // new, perhaps shorter, text.
        _caret = Math.Clamp(_caret, 0, m_Text.Length);
        UpdateDisplay();
        if (notify) OnValueChanged.Invoke(m_Text);
    }

    public void ActivateInputField()
    {
        // A click on a field that already has focus stops here, so it does not move the caret.
        if (!IsActiveAndEnabled || !IsInteractable() || _focused) return;
        // Set before SetSelected, so a call that comes back here during the selection change
        // returns at the check above.
        _focused = true;
        _caret = m_Text.Length;
        _blinkStart = Timing.Time.UnscaledTime;
        _repeatKey = Key.None;
        EnsureCaret();
        if (UISystem.Current.EventSystem is { } es && !ReferenceEquals(es.CurrentSelected, SceneObject))
            es.SetSelected(SceneObject);
        UpdateDisplay();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event, so a listener that deactivates the field again does not raise
        // OnEndEdit twice.
        _focused = false;
        _repeatKey = Key.None;
        UpdateDisplay();
        OnEndEdit.Invoke(m_Text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!_focused) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    protected internal override void OnUpdate()
    {
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = EngineRuntime.Current.Input;
        if (input.GetKeyDown(Key.Escape)) { DeactivateInputField(); return; }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            // In a read-only multi-line field Enter cannot add a line, so it submits and ends
            // editing as in a single-line one.
            if (m_LineType == InputLineType.MultiLine && !m_ReadOnly) Insert("\n");
            else
            {
                OnSubmitText.Invoke(m_Text);
                DeactivateInputField();
                return;
            }
        }
        if (!m_ReadOnly && input.TypedText.Length > 0) Type(input.TypedText);
        Edit(input, Key.Backspace);
        Edit(input, Key.Delete);
        Edit(input, Key.Left);
        Edit(input, Key.Right);
        if (input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (input.GetKeyDown(Key.End)) CaretPosition = m_Text.Length;
    }

    private void Edit(InputState input, Key key)
    {
        var now = Timing.Time.UnscaledTime;
        if (input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
            Apply(key);
            return;
        }
        if (_repeatKey != key || !input.GetKey(key)) return;
        // Catches up after a slow frame: 0.12 s past the due time applies the key three times (due
        // at 0, 0.05 and 0.10 s), so the repeat rate does not depend on the frame rate.
        while (now >= _repeatAt)
        {
            Apply(key);
            _repeatAt += RepeatInterval;
        }
    }

    private void Apply(Key key)
    {
        switch (key)
        {
            case Key.Left: CaretPosition = _caret - PreviousLength(); break;
            case Key.Right: CaretPosition = _caret + NextLength(); break;
            case Key.Backspace when !m_ReadOnly && _caret > 0:
                var back = PreviousLength();
                var t = m_Text.Remove(_caret - back, back);
                // Moved before SetText, whose clamp would otherwise shift it first: in "abc" with
                // the caret at 3, the clamp gives 2 and subtracting afterwards would give 1.
                _caret -= back;
                SetText(t, true);
                // Looks redundant, but restarts the blink and clamps again in case a listener
                // changed the text.
                CaretPosition = _caret;
                break;
            case Key.Delete when !m_ReadOnly && _caret < m_Text.Length:
                SetText(m_Text.Remove(_caret, NextLength()), true);
                CaretPosition = _caret;
                break;
        }
    }

    // Whole characters: a surrogate pair or a base letter with its marks moves and deletes as one.
    private int PreviousLength()
    {
        if (_caret <= 0) return 0;
        // Only the text before the caret is split, so the last start found is that of the
        // character to step over: a letter and a surrogate pair with the caret at 3 give starts 0
        // and 1, hence length 2.
        var starts = StringInfo.ParseCombiningCharacters(m_Text[.._caret]);
        return starts.Length == 0 ? 1 : _caret - starts[^1];
    }

    private int NextLength() => _caret >= m_Text.Length ? 0 : Math.Max(1, StringInfo.GetNextTextElementLength(m_Text, _caret));

    /// <summary>
    /// Gathers all accepted characters of the frame into one insertion, so listeners get one change
    /// event. A rejected character is skipped; the first that exceeds the limit ends the batch.
    /// </summary>
    private void Type(string typed)
    {
        var sb = new StringBuilder();
        foreach (var rune in typed.EnumerateRunes())
        {
            if (rune.Value is '\n' or '\r')
            {
                if (m_LineType == InputLineType.MultiLine) sb.Append('\n');
                continue;
            }
            if (Rune.IsControl(rune)) continue;
            var c = Validate(rune, _caret + sb.Length, sb);
            if (c is null) continue;
            if (m_CharacterLimit > 0 && m_Text.Length + sb.Length + c.Length > m_CharacterLimit) break;
            sb.Append(c);
        }
        if (sb.Length > 0) Insert(sb.ToString());
    }

    /// <summary>
    /// Returns the text to insert for a typed character, or null to reject it. The index is where
    /// it would land, counting characters accepted earlier in the same batch.
    /// </summary>
    private string? Validate(Rune rune, int at, StringBuilder pending)
    {
        // Includes the pending characters, so "1.2.3" typed at once into an empty decimal field
        // gives "1.23": the second point already finds one.
        var whole = m_Text.Insert(Math.Min(_caret, m_Text.Length), pending.ToString());
        switch (m_ContentType)
        {
            case InputContentType.IntegerNumber:
                if (Rune.IsDigit(rune) && rune.Value < 128) return rune.ToString();
                if (rune.Value == '-' && at == 0 && !whole.Contains('-')) return "-";
                return null;
            case InputContentType.DecimalNumber:
                if (Rune.IsDigit(rune) && rune.Value < 128) return rune.ToString();
                if (rune.Value == '-' && at == 0 && !whole.Contains('-')) return "-";
                // A comma is stored as a point, so the text holds one kind of decimal separator.
                if (rune.Value is '.' or ',' && !whole.Contains('.')) return ".";
                return null;
            case InputContentType.Alphanumeric:
                return rune.Value < 128 && Rune.IsLetterOrDigit(rune) ? rune.ToString() : null;
            default:
                return rune.ToString();
        }
    }

    private void Insert(string s)
    {
        var t = m_Text.Insert(_caret, s);
        // Refuses the whole insertion rather than cutting it, which would drop characters from the
        // end of the existing text. Type has checked already; the line break from Enter is checked
        // only here.
        if (m_CharacterLimit > 0 && t.Length > m_CharacterLimit) return;
        _caret += s.Length;
        SetText(t, true);
        CaretPosition = _caret;
    }

    private void UpdateDisplay()
    {
        if (m_TextComponent is not null && EngineObject.IsAlive(m_TextComponent))
        {
            // Typed tags must appear as written; parsed as markup they would vanish from view and
            // the caret index would no longer match what is drawn.
            m_TextComponent.RichText = false;
            m_TextComponent.Text = m_ContentType == InputContentType.Password ? new string('*', m_Text.Length) : m_Text;
        }
        if (m_Placeholder is not null && EngineObject.IsAlive(m_Placeholder)) m_Placeholder.Enabled = m_Text.Length == 0;
    }

    /// <summary>
    /// Makes the caret graphic at the first focus with a label present, then reuses it;
    /// CaretVisible hides it while unfocused.
    /// </summary>
    private void EnsureCaret()
    {
        if (_caretGraphic is not null && EngineObject.IsAlive(_caretGraphic)) return;
        if (m_TextComponent?.Transform is not RectTransform label) return;
        var o = new SceneObject("Caret", typeof(RectTransform));
        var rt = (RectTransform)o.Transform;
        rt.SetParent(label, false);
        // Stretched over the label with the same pivot, so both share one local space and the
        // label's character positions can be drawn without conversion.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = label.Pivot;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        _caretGraphic = o.AddComponent<InputCaret>();
        _caretGraphic.RaycastTarget = false;
        _caretGraphic.Owner = this;
    }

    /// <summary>Where the caret is drawn and whether it shows this frame (it blinks).</summary>
    internal bool CaretVisible(out Vector2 localTop, out float height)
    {
        localTop = default;
        height = 0f;
        if (!_focused || m_TextComponent is null) return false;
        if (m_CaretBlinkRate > 0f)
        {
            // Shown for the first half of each period: with 0.85, visible for 0.425 s, then hidden
            // as long. A rate of 0 or less keeps the caret steady.
            var phase = (Timing.Time.UnscaledTime - _blinkStart) % m_CaretBlinkRate;
            if (phase > m_CaretBlinkRate / 2f) return false;
        }
        // A masked text has one star per character, so indices match.
        localTop = m_TextComponent.GetCharacterPosition(_caret, out height);
        return true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateDisplay();
    }

    protected internal override void OnDisable()
    {
        // Without this a disabled field would still report keyboard focus, and its OnEndEdit would
        // be left unraised.
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>The caret bar, drawn over the field's text.</summary>
    internal sealed class InputCaret : Graphic
    {
        internal InputField? Owner;

        protected internal override void OnDraw(UIPainter painter)
        {
            if (Owner is null || !EngineObject.IsAlive(Owner) || !Owner.CaretVisible(out var top, out var height)) return;
            // The position is the top of the line and y grows upwards, so the bar starts one
            // height lower.
            painter.FillRect(new RectF(top.X, top.Y - height, Owner.m_CaretWidth, height), Owner.m_CaretColor);
        }
    }
}
