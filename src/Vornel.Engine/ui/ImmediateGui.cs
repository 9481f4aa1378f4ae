using System.Numerics;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI;

/// <summary>A component that draws developer controls in the immediate GUI pass, once per frame after the cameras.</summary>
public interface IImmediateGui
{
    void OnImmediateGui(ImmediateGui gui);
}

/// <summary>
/// Controls drawn and answered in one call each, for developer tools. Rectangles are window pixels from the
/// top-left corner, y down, as tool panels are laid out. <see cref="Label"/>, <see cref="Toggle"/> and
/// <see cref="SelectionGrid"/> stack down the current area (<see cref="BeginArea"/>; the whole window outside one).
/// A button or cell clicks when the left button is pressed and released on it. Input is read from
/// <see cref="Input"/>, so clicks work on the headless backend too.
/// </summary>
public sealed class ImmediateGui
{
    public const float LINE_HEIGHT = 20f;
    public const float CELL_HEIGHT = 22f;
    public const float SPACING = 2f;
    public const float TEXT_SIZE = 14f;

    private static readonly Color BoxColor = new(0.08f, 0.09f, 0.11f, 0.78f);
    private static readonly Color ButtonColor = new(0.32f, 0.34f, 0.38f, 0.95f);
    private static readonly Color HoverColor = new(0.42f, 0.44f, 0.5f, 0.95f);
    private static readonly Color PressedColor = new(0.2f, 0.22f, 0.25f, 0.95f);
    private static readonly Color SelectedColor = new(0.24f, 0.45f, 0.78f, 0.95f);
    private static readonly Color TextColor = new(0.95f, 0.95f, 0.95f);
    private static readonly Color DisabledTextColor = new(0.55f, 0.56f, 0.6f);
    private static readonly Color DisabledColor = new(0.2f, 0.21f, 0.23f, 0.9f);
    private static readonly Color DisabledSelectedColor = new(0.17f, 0.27f, 0.42f, 0.9f);
    private static readonly Color FieldColor = new(0.05f, 0.06f, 0.07f, 0.95f);
    private static readonly Color FocusColor = new(0.24f, 0.45f, 0.78f, 1f);

    private readonly Stack<(Rect Area, float CursorY)> _areas = new();
    private IDrawContext? _draw;
    private Rect _area;
    private float _cursorY;
    private int _nextId;
    private int _pressed = -1;
    private Vector2 _mouse;
    private bool _down;
    private bool _up;
    private int _focused = -1;
    private int _focusedThisPass;

    /// <summary>Set by every control whose value changed (or button clicked) in this pass; cleared at its start.</summary>
    public bool Changed { get; set; }

    /// <summary>While false, controls are drawn greyed and answer no click (true again at each pass's start).</summary>
    public bool Enabled { get; set; } = true;

    public float ScreenWidth { get; private set; }
    public float ScreenHeight { get; private set; }

    internal void BeginPass(IDrawContext? draw, float width, float height)
    {
        _draw = draw;
        ScreenWidth = width;
        ScreenHeight = height;
        _areas.Clear();
        _area = new Rect(0, 0, width, height);
        _cursorY = 0;
        _nextId = 0;
        Changed = false;
        Enabled = true;
        _focusedThisPass = -1;
        var m = Input.MousePosition;
        _mouse = new Vector2(m.X, height - m.Y);
        _down = Input.GetMouseButtonDown(0);
        _up = Input.GetMouseButtonUp(0);
        if (_down)
            _pressed = -1;
    }

    internal void EndPass()
    {
        if (_up || !Input.GetMouseButton(0))
            _pressed = -1;
        // A field that was not drawn this pass loses the keyboard; a click anywhere else takes it away too.
        if (_focusedThisPass < 0)
            _focused = -1;
        _areas.Clear();
        _draw = null;
    }

    /// <summary>A dark panel with its title at the top.</summary>
    public void Box(Rect r, string text) => Box(r, text, BoxColor.A);

    /// <summary>A dark panel of the given opacity (a panel over a busy screen reads better nearly opaque).</summary>
    public void Box(Rect r, string text, float opacity)
    {
        Fill(r, new Color(BoxColor.R, BoxColor.G, BoxColor.B, Math.Clamp(opacity, 0f, 1f)));
        Text(text, new Vector2(r.X + (r.Width - TextWidth(text)) * 0.5f, r.Y + 4f));
    }

    /// <summary>Stacks the following layout controls down <paramref name="r"/> until <see cref="EndArea"/>.</summary>
    public void BeginArea(Rect r)
    {
        _areas.Push((_area, _cursorY));
        _area = r;
        _cursorY = r.Y;
    }

    public void EndArea()
    {
        if (_areas.Count == 0)
            return;
        (_area, _cursorY) = _areas.Pop();
    }

    public void Label(string text)
    {
        var r = NextRow(LINE_HEIGHT);
        Text(text, new Vector2(r.X + 2f, r.Y + (r.Height - TEXT_SIZE) * 0.5f));
    }

    public bool Button(Rect r, string text)
    {
        var clicked = Clickable(r, selected: false);
        Text(text, new Vector2(r.X + (r.Width - TextWidth(text)) * 0.5f, r.Y + (r.Height - TEXT_SIZE) * 0.5f));
        if (clicked)
            Changed = true;
        return clicked;
    }

    /// <summary>A check box with a label on its row; returns the value after this pass's click.</summary>
    public bool Toggle(bool value, string text)
    {
        var row = NextRow(LINE_HEIGHT);
        var id = _nextId++;
        var box = new Rect(row.X + 2f, row.Y + 3f, 14f, 14f);
        if (Click(id, row))
        {
            value = !value;
            Changed = true;
        }
        Fill(box, ButtonColor);
        if (value)
            Fill(new Rect(box.X + 3f, box.Y + 3f, 8f, 8f), TextColor);
        Text(text, new Vector2(box.XMax + 6f, row.Y + (row.Height - TEXT_SIZE) * 0.5f));
        return value;
    }

    /// <summary>Buttons in rows of <paramref name="columns"/>, one of them shown selected; returns the selection after this pass.</summary>
    public int SelectionGrid(int selected, IReadOnlyList<string> items, int columns)
    {
        ArgumentNullException.ThrowIfNull(items);
        columns = Math.Max(1, columns);
        var rows = (items.Count + columns - 1) / columns;
        var area = NextRow(rows * CELL_HEIGHT + Math.Max(0, rows - 1) * SPACING);
        var cellWidth = (area.Width - (columns - 1) * SPACING) / columns;
        var result = selected;
        for (var i = 0; i < items.Count; i++)
        {
            int col = i % columns, row = i / columns;
            var cell = new Rect(area.X + col * (cellWidth + SPACING), area.Y + row * (CELL_HEIGHT + SPACING), cellWidth, CELL_HEIGHT);
            if (Clickable(cell, i == selected) && i != selected)
                result = i;
            var label = items[i];
            Text(label, new Vector2(cell.X + (cell.Width - TextWidth(label)) * 0.5f, cell.Y + (cell.Height - TEXT_SIZE) * 0.5f));
        }
        if (result != selected)
            Changed = true;
        return result;
    }

    /// <summary>A button that shows an on or off state; returns true when clicked (the caller flips the state).</summary>
    public bool ToggleButton(Rect r, bool on, string text)
    {
        var clicked = Clickable(r, on);
        Text(text, new Vector2(r.X + (r.Width - TextWidth(text)) * 0.5f, r.Y + (r.Height - TEXT_SIZE) * 0.5f));
        if (clicked)
            Changed = true;
        return clicked;
    }

    /// <summary>A one-line text field: a click gives it the keyboard, typed characters append, Backspace deletes.</summary>
    public string TextField(Rect r, string text, int maxLength = 32)
    {
        ArgumentNullException.ThrowIfNull(text);
        var id = _nextId++;
        if (Enabled && Click(id, r))
            _focused = id;
        else if (_down && !r.Contains(_mouse) && _focused == id)
            _focused = -1;
        var focused = _focused == id && Enabled;
        if (focused)
        {
            _focusedThisPass = id;
            var typed = Input.InputString;
            var result = text;
            if (Input.GetKeyDown(Key.Backspace) && result.Length > 0)
                result = result[..^1];
            foreach (var c in typed)
                if (!char.IsControl(c) && result.Length < maxLength)
                    result += c;
            if (!ReferenceEquals(result, text))
            {
                text = result;
                Changed = true;
            }
        }
        Fill(r, focused ? FocusColor : ButtonColor);
        Fill(new Rect(r.X + 1, r.Y + 1, r.Width - 2, r.Height - 2), FieldColor);
        Text(focused ? text + "_" : text, new Vector2(r.X + 6f, r.Y + (r.Height - TEXT_SIZE) * 0.5f));
        return text;
    }

    /// <summary>Text on one line at a window point (top-left of the text).</summary>
    public void Label(Rect r, string text) => Text(text, new Vector2(r.X + 2f, r.Y + (r.Height - TEXT_SIZE) * 0.5f));

    // ---- internals ------------------------------------------------------------------------------------------------

    private Rect NextRow(float height)
    {
        var r = new Rect(_area.X, _cursorY, _area.Width, height);
        _cursorY += height + SPACING;
        return r;
    }

    private bool Clickable(Rect r, bool selected)
    {
        var id = _nextId++;
        var clicked = Click(id, r);
        var over = r.Contains(_mouse);
        var color = !Enabled ? (selected ? DisabledSelectedColor : DisabledColor)
            : selected ? SelectedColor
            : _pressed == id && over ? PressedColor
            : over ? HoverColor
            : ButtonColor;
        Fill(r, color);
        return clicked;
    }

    private bool Click(int id, Rect r)
    {
        if (!Enabled)
            return false;
        var over = r.Contains(_mouse);
        if (_down && over)
            _pressed = id;
        return _up && over && _pressed == id;
    }

    private void Fill(Rect r, Color c) => _draw?.FillRect(new Rect(r.X, ScreenHeight - r.YMax, r.Width, r.Height), c);

    private void Text(string text, Vector2 topLeft)
    {
        if (text.Length > 0)
            _draw?.DrawText(text, new Vector2(topLeft.X, ScreenHeight - topLeft.Y), TEXT_SIZE, Enabled ? TextColor : DisabledTextColor);
    }

    // The backend's built-in font is about this wide per character at the text size.
    private static float TextWidth(string text) => text.Length * TEXT_SIZE * 0.55f;
}

/// <summary>The immediate GUI pass: after the cameras, every active component with an immediate GUI draws.</summary>
internal sealed class ImmediateGuiPass : IDrawPass
{
    /// <summary>On top of the cameras and of every other overlay.</summary>
    public const int ORDER = 1000;

    private readonly ImmediateGui _gui = new();
    private Component[] _calls = new Component[8];

    public int Order => ORDER;

    public void Draw(IDrawContext context)
    {
        var list = ObjectWorld.ImmediateGuis;
        if (list.Count == 0)
            return;
        if (_calls.Length < list.Count)
            _calls = new Component[Math.Max(list.Count, _calls.Length * 2)];
        list.CopyTo(_calls);
        var n = list.Count;
        _gui.BeginPass(context, context.Width, context.Height);
        for (var i = 0; i < n; i++)
        {
            var c = _calls[i];
            _calls[i] = null!;
            if (!c.started || !c.IsActiveAndEnabled)
                continue;
            try { ((IImmediateGui)c).OnImmediateGui(_gui); }
            catch (Exception e) { ObjectWorld.Report(e); }
        }
        _gui.EndPass();
    }
}
