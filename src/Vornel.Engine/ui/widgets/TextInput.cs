using System.Numerics;
using System.Text;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Engine.UI;

/// <summary>
/// A single-line text field. It takes the focus with the UI selection (a press on it, or <see cref="Focus"/>) and
/// loses it with the selection, on Return or keypad Enter, or when it is disabled. While focused it takes the
/// characters typed each frame, Backspace, Left, Right, Home, End and Ctrl+V (paste). Characters outside the basic
/// plane are surrogate pairs and always kept whole: the character limit and Backspace never split one.
/// The text is shown literally through <see cref="TextComponent"/> (its rich text is turned off); when it is wider
/// than the field, the part around the caret is shown.
/// </summary>
public sealed class TextInput : Widget, IPointerClickTarget, ISelectTarget, IDeselectTarget
{
    private const float CARET_WIDTH = 2f;
    private const float CARET_BLINK_SECONDS = 0.5f;
    // Held editing keys repeat like the desktop's own: after a pause, then steadily.
    private const float REPEAT_DELAY = 0.5f;
    private const float REPEAT_INTERVAL = 1f / 30f;

    private static readonly Key[] RepeatingKeys = [Key.Backspace, Key.Left, Key.Right];

    private readonly StringBuilder _scratch = new();
    private readonly List<float> _prefix = new();
    private string _text = "";
    private int _limit;
    private TextLabel? _label;
    private Graphic? _placeholder;
    private bool _focused;
    private int _caret;
    // The part of the text the label shows while it is wider than the field.
    private int _drawStart;
    private int _drawEnd;
    private Rect _lastRect;
    private float _blink;
    private Key _heldKey;
    private float _heldFor;
    private float _nextRepeat;
    private SceneObject? _caretObject;
    private Image? _caretImage;
    private bool _viewDirty = true;
    private FontAsset? _measuredFont;
    private float _measuredSize = -1f;
    private string? _measuredText;

    /// <summary>The field's text. Set from code it is cut to the limit and raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value ?? "");
    }

    /// <summary>Most UTF-16 units the text may hold (a pair counts two and is never split); 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            if (value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A character limit cannot be negative (0 means none).");
            _limit = value;
            SetText(_text);
        }
    }

    /// <summary>The label that shows the text; its rich text is turned off so that user text draws as typed.</summary>
    public TextLabel? TextComponent
    {
        get => _label;
        set
        {
            if (ReferenceEquals(_label, value))
                return;
            _label = value;
            if (value is not null)
                value.RichText = false;
            _measuredText = null;
            MarkView();
            UpdateView(tick: false);
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdatePlaceholder();
        }
    }

    public bool IsFocused => _focused;

    /// <summary>Caret position in UTF-16 units from the start; always between two characters.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = TypedText.Boundary(_text, value);
            MarkView();
        }
    }

    /// <summary>Raised with the new text after every change: each typed character, each Backspace, each paste, and changes from code.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when typed or pasted text did not fit under <see cref="CharacterLimit"/> (what fitted is in).</summary>
    public UiEvent OnLimitReached { get; } = new();

    /// <summary>Raised with the text when the field loses the focus (Return, keypad Enter, selection elsewhere, disabling).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when the field takes the focus.</summary>
    public new UiEvent<string> OnSelect { get; } = new();

    /// <summary>Takes the focus (through the UI selection when there is an event system).</summary>
    public void Focus()
    {
        if (_focused || !IsActiveAndEnabled || !IsInteractableInHierarchy)
            return;
        if (EventSystem.Current is { } system)
        {
            system.SetSelected(SceneObject);
            // The selection may refuse to move while it is being moved; the field is focused only with it.
            if (system.Selected != SceneObject)
                return;
        }
        BeginEdit();
    }

    /// <summary>Gives the focus up: raises <see cref="OnEndEdit"/> and drops the selection.</summary>
    public void Unfocus()
    {
        if (!_focused)
            return;
        if (EventSystem.Current is { } system && system.Selected == SceneObject)
            system.SetSelected(null);
        EndEdit();
    }

    void ISelectTarget.OnSelect(UiEventData e)
    {
        base.OnSelect(e);
        if (IsActiveAndEnabled && IsInteractableInHierarchy)
            BeginEdit();
    }

    void IDeselectTarget.OnDeselect(UiEventData e)
    {
        base.OnDeselect(e);
        EndEdit();
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        RefocusIfSelected();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button == PointerButton.Left)
            RefocusIfSelected();
    }

    // Still the selection after the focus went (Return, or a refused deselect): a press focuses again.
    private void RefocusIfSelected()
    {
        if (!_focused && IsActiveAndEnabled && IsInteractableInHierarchy &&
            EventSystem.Current is { } system && system.Selected == SceneObject)
            BeginEdit();
    }

    protected override void OnDisable()
    {
        if (_focused)
            Unfocus();
        ResetKeys();
        SetCaretShown(false);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (_caretObject is { IsDestroyed: false })
            SceneObject.Destroy(_caretObject);
        _caretObject = null;
        _caretImage = null;
    }

    protected override void Update()
    {
        base.Update();
        if (_focused)
        {
            if (!IsInteractableInHierarchy)
                Unfocus();
            else
                ReadKeyboard();
        }
        UpdateView(tick: true);
    }

    private void ReadKeyboard()
    {
        var typed = Input.InputString;
        if (typed.Length > 0)
            TypeCharacters(typed);
        if (!_focused)
            return;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            Unfocus();
            return;
        }
        var control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (control && Input.GetKeyDown(Key.V))
            Paste();
        if (Input.GetKeyDown(Key.Home))
            CaretPosition = 0;
        if (Input.GetKeyDown(Key.End))
            CaretPosition = _text.Length;
        foreach (var key in RepeatingKeys)
            if (KeyFires(key))
                EditKey(key);
    }

    // One typed character is one edit: each raises the value change on its own.
    private void TypeCharacters(string typed)
    {
        for (var i = 0; i < typed.Length && _focused; )
        {
            var n = TypedText.LengthAt(typed, i);
            _scratch.Clear();
            TypedText.AppendTypable(typed.AsSpan(i, n), _scratch);
            i += n;
            if (_scratch.Length > 0)
                Insert(_scratch.ToString());
        }
    }

    private void Paste()
    {
        var pasted = Clipboard.GetText();
        _scratch.Clear();
        TypedText.AppendTypable(pasted, _scratch);
        if (_scratch.Length > 0)
            Insert(_scratch.ToString());
    }

    private void Insert(string s)
    {
        var room = _limit == 0 ? s.Length : Math.Max(0, _limit - _text.Length);
        var n = TypedText.FitLength(s, room);
        if (n < s.Length)
            OnLimitReached.Invoke();
        if (n == 0)
            return;
        var at = TypedText.Boundary(_text, _caret);
        var text = string.Concat(_text.AsSpan(0, at), s.AsSpan(0, n), _text.AsSpan(at));
        _caret = at + n;
        Changed(text);
    }

    private void EditKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                var n = TypedText.LengthBefore(_text, _caret);
                if (n == 0)
                    return;
                _caret -= n;
                Changed(_text.Remove(_caret, n));
                break;
            case Key.Left:
                CaretPosition = _caret - TypedText.LengthBefore(_text, _caret);
                break;
            case Key.Right:
                CaretPosition = _caret + TypedText.LengthAt(_text, _caret);
                break;
        }
    }

    // Down this frame, or held long enough to repeat; the last key pressed is the one that repeats.
    private bool KeyFires(Key key)
    {
        if (Input.GetKeyDown(key))
        {
            _heldKey = key;
            _heldFor = 0f;
            _nextRepeat = REPEAT_DELAY;
            return true;
        }
        if (_heldKey != key)
            return false;
        if (!Input.GetKey(key))
        {
            _heldKey = Key.None;
            return false;
        }
        _heldFor += EngineTime.UnscaledDeltaTime;
        if (_heldFor < _nextRepeat)
            return false;
        _nextRepeat += REPEAT_INTERVAL;
        // A long frame repeats once, not in a burst.
        if (_nextRepeat < _heldFor)
            _nextRepeat = _heldFor + REPEAT_INTERVAL;
        return true;
    }

    private void ResetKeys() => _heldKey = Key.None;

    private void SetText(string value)
    {
        if (_limit > 0 && value.Length > _limit)
            value = value[..TypedText.FitLength(value, _limit)];
        if (string.Equals(value, _text, StringComparison.Ordinal))
            return;
        _caret = Math.Min(_caret, value.Length);
        Changed(value);
    }

    private void Changed(string text)
    {
        _text = text;
        _caret = TypedText.Boundary(_text, _caret);
        _blink = 0f;
        MarkView();
        UpdatePlaceholder();
        // At once: a field set while hidden shows its text on the first frame it is seen.
        UpdateView(tick: false);
        OnValueChanged.Invoke(_text);
    }

    private void BeginEdit()
    {
        if (_focused)
            return;
        _focused = true;
        _caret = _text.Length;
        _blink = 0f;
        ResetKeys();
        MarkView();
        OnSelect.Invoke(_text);
    }

    private void EndEdit()
    {
        if (!_focused)
            return;
        _focused = false;
        _drawStart = 0;
        ResetKeys();
        MarkView();
        UpdateView(tick: false);
        OnEndEdit.Invoke(_text);
    }

    private void UpdatePlaceholder()
    {
        if (_placeholder is { IsDestroyed: false } p)
            p.Enabled = _text.Length == 0;
    }

    private void MarkView() => _viewDirty = true;

    // ---- what the label shows, and the caret ---------------------------------------------------

    private void UpdateView(bool tick)
    {
        var label = _label is { IsDestroyed: false } l ? l : null;
        if (label is null)
        {
            SetCaretShown(false);
            return;
        }
        var font = label.Font;
        var size = label.FontSize;
        if (!ReferenceEquals(font, _measuredFont) || size != _measuredSize || !ReferenceEquals(_text, _measuredText))
        {
            Measure(font, size);
            _viewDirty = true;
        }
        var rect = label.RectTransform?.Rect ?? default;
        if (_viewDirty || rect != _lastRect)
        {
            _viewDirty = false;
            _lastRect = rect;
            Layout(label, font, size, rect);
        }
        if (_focused)
        {
            if (tick)
                _blink += EngineTime.UnscaledDeltaTime;
            var on = _blink % (2 * CARET_BLINK_SECONDS) < CARET_BLINK_SECONDS;
            SetCaretShown(on);
            if (_caretImage is not null && _caretImage.Color != label.Color)
                _caretImage.Color = label.Color;
        }
        else
        {
            SetCaretShown(false);
        }
    }

    // Pixel advance of every UTF-16 unit as a running sum (a pair's advance sits on its first unit).
    private void Measure(FontAsset? font, float size)
    {
        _measuredFont = font;
        _measuredSize = size;
        _measuredText = _text;
        _prefix.Clear();
        _prefix.Add(0f);
        var sum = 0f;
        for (var i = 0; i < _text.Length; )
        {
            var n = TypedText.LengthAt(_text, i);
            var cp = n == 2 ? char.ConvertToUtf32(_text[i], _text[i + 1]) : _text[i];
            sum += font is null ? 0f : Advance(font, cp) * size;
            _prefix.Add(sum);
            if (n == 2)
                _prefix.Add(sum);
            i += n;
        }
    }

    // As the label lays plain text out: joiners and variation selectors take no room, blanks without a glyph a space.
    private static float Advance(FontAsset font, int cp)
    {
        if (cp is 0x200B or 0x200D or 0xFE0F or 0xFEFF)
            return 0f;
        if (font.FindGlyph(cp, out var glyph, out _))
            return glyph.Advance;
        if (cp is ' ' or 0x3000)
            return font.FindGlyph(' ', out var space, out _) && space.Advance > 0 ? space.Advance : 0.25f;
        return 0f;
    }

    private float Width(int from, int to) => _prefix[to] - _prefix[from];

    private void Layout(TextLabel label, FontAsset? font, float size, Rect rect)
    {
        var length = _text.Length;
        var room = rect.Width - CARET_WIDTH;
        _caret = TypedText.Boundary(_text, _caret);
        _drawStart = TypedText.Boundary(_text, _drawStart);
        // A rect not laid out yet (or no room at all) shows the whole text rather than none of it.
        if (room <= 0f)
            room = float.PositiveInfinity;
        if (!_focused)
        {
            _drawStart = 0;
        }
        else
        {
            if (_caret < _drawStart)
                _drawStart = _caret;
            while (_drawStart < _caret && Width(_drawStart, _caret) > room)
                _drawStart += TypedText.LengthAt(_text, _drawStart);
            // Room left at the end (after deleting): show more of the start again.
            while (_drawStart > 0)
            {
                var earlier = _drawStart - TypedText.LengthBefore(_text, _drawStart);
                if (Width(earlier, length) > room)
                    break;
                _drawStart = earlier;
            }
        }
        var end = _drawStart;
        while (end < length)
        {
            var next = end + TypedText.LengthAt(_text, end);
            if (Width(_drawStart, next) > room && (!_focused || end >= _caret))
                break;
            end = next;
        }
        _drawEnd = end;
        var shown = _drawStart == 0 && end == length ? _text : _text.Substring(_drawStart, end - _drawStart);
        if (label.Text != shown)
            label.Text = shown;
        if (_focused)
            PlaceCaret(label, font, size, rect);
    }

    private void PlaceCaret(TextLabel label, FontAsset? font, float size, Rect rect)
    {
        var caretObject = EnsureCaret(label);
        // The label aligns its line without the blanks at its end.
        var lineEnd = _drawEnd;
        while (lineEnd > _drawStart && _text[lineEnd - 1] is ' ' or '\u3000' or '\u200B')
            lineEnd--;
        var lineWidth = Width(_drawStart, lineEnd);
        var alignment = label.Alignment;
        var x = (alignment & TextAlignment.Center) != 0 ? rect.Center.X - lineWidth * 0.5f
            : (alignment & TextAlignment.Right) != 0 ? rect.XMax - lineWidth
            : rect.XMin;
        x += Width(_drawStart, _caret);
        var height = font is null ? size : MathF.Max(0f, (font.Ascender - font.Descender) * size);
        var top = (alignment & TextAlignment.Top) != 0 ? rect.YMax
            : (alignment & TextAlignment.Bottom) != 0 ? rect.YMin + height
            : rect.Center.Y + height * 0.5f;
        var rt = caretObject.RectTransform!;
        rt.AnchoredPosition = new Vector2(x - CARET_WIDTH * 0.5f - rect.XMin, top - height - rect.YMin);
        rt.SizeDelta = new Vector2(CARET_WIDTH, height);
    }

    private SceneObject EnsureCaret(TextLabel label)
    {
        if (_caretObject is { IsDestroyed: false } existing)
        {
            if (existing.Transform.Parent != label.Transform)
                existing.Transform.SetParent(label.Transform, false);
            return existing;
        }
        var obj = new SceneObject("Caret", label.Transform, rectTransform: true);
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        _caretImage = obj.AddComponent<Image>();
        _caretImage.RaycastTarget = false;
        _caretImage.Color = label.Color;
        _caretObject = obj;
        obj.SetActive(false);
        return obj;
    }

    private void SetCaretShown(bool shown)
    {
        if (_caretObject is { IsDestroyed: false } obj && obj.ActiveSelf != shown)
            obj.SetActive(shown);
    }
}
