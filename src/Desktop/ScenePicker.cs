using System.Numerics;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// The scene menu: Tab (or the button in the top-right corner) opens it; click a name or use the arrows
/// and Enter; Esc closes it. Page Up / Page Down switch to the previous / next scene directly. The row under
/// the names opens the inspector.
/// </summary>
sealed class ScenePicker
{
    const int Row = 44, ButtonSize = 40;

    readonly string[] _names;
    readonly IWindowInput _input;
    readonly Utf8Text _text = new();
    int _cursor;
    bool _inspectorPressed;

    /// <summary>The corner button is the developer's (--dev); without it Tab alone opens the menu.</summary>
    readonly bool _button;

    public ScenePicker(IEnumerable<string> names, IWindowInput input, bool button)
    {
        _names = names.ToArray();
        _input = input;
        _button = button;
    }

    public bool IsOpen { get; private set; }

    /// <summary>Whether the inspector row was clicked since the last call.</summary>
    public bool TakeInspectorPress()
    {
        bool pressed = _inspectorPressed;
        _inspectorPressed = false;
        return pressed;
    }

    /// <summary>A press that began on the picker and has not lifted yet.</summary>
    bool _holding;

    /// <summary>
    /// The menu is open or the press began on the picker, so the game must not see the mouse: neither the
    /// click that picks a scene nor its hold afterwards reach a scene, and a drag begun in the game goes on
    /// across the menu button.
    /// </summary>
    public bool Captures => IsOpen || _holding;

    bool OverButton(Vector2 m) => _button && m.X >= Raylib.GetScreenWidth() - ButtonSize - 8 && m.Y <= ButtonSize + 8;

    /// <summary>Keys and clicks of this frame; returns the scene to open, or null.</summary>
    public string? Update(string current)
    {
        if (!_input.IsMouseDown(MouseButton.Left)) _holding = false;
        if (_input.IsMousePressed(MouseButton.Left) && (IsOpen || OverButton(_input.MousePosition))) _holding = true;
        int index = Math.Max(0, Array.IndexOf(_names, current));
        if (_input.IsKeyPressed(KeyboardKey.PageDown)) return _names[(index + 1) % _names.Length];
        if (_input.IsKeyPressed(KeyboardKey.PageUp)) return _names[(index + _names.Length - 1) % _names.Length];
        if (_input.IsKeyPressed(KeyboardKey.Tab) || (_input.IsMousePressed(MouseButton.Left) && OverButton(_input.MousePosition)))
        {
            IsOpen = !IsOpen;
            _cursor = index;
            return null;
        }
        if (!IsOpen) return null;
        if (_input.IsKeyPressed(KeyboardKey.Escape)) IsOpen = false;
        if (_input.IsKeyPressed(KeyboardKey.Down)) _cursor = (_cursor + 1) % _names.Length;
        if (_input.IsKeyPressed(KeyboardKey.Up)) _cursor = (_cursor + _names.Length - 1) % _names.Length;
        string? chosen = null;
        if (_input.IsKeyPressed(KeyboardKey.Enter)) chosen = _names[_cursor];
        if (_input.IsMousePressed(MouseButton.Left))
        {
            int row = RowAt(_input.MousePosition);
            if (row == _names.Length)
            {
                _inspectorPressed = true;
                IsOpen = false;
            }
            else if (row >= 0) chosen = _names[row];
        }
        if (chosen != null) IsOpen = false;
        return chosen;
    }

    int Top => Math.Max(60, (Raylib.GetScreenHeight() - (_names.Length + 1) * Row) / 2);

    int RowAt(Vector2 m)
    {
        int row = (int)MathF.Floor((m.Y - Top) / Row);
        return m.Y >= Top && row >= 0 && row <= _names.Length ? row : -1;
    }

    public void Draw(Fonts fonts, string current)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var font = fonts.Get(22);
        if (_button)
        {
            var bx = w - ButtonSize - 8;
            Shapes.RoundedRect(new Rectangle(bx, 8, ButtonSize, ButtonSize), 0.15f * ButtonSize, new Raylib_cs.Color(0, 0, 0, 110), 1f);
            for (int i = 0; i < 3; i++) Raylib.DrawRectangle(bx + 9, 17 + i * 9, ButtonSize - 18, 4, Raylib_cs.Color.White);
        }
        if (!IsOpen) return;
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 20, 40, 200));
        _text.Draw(font, "Scenes  (Enter opens, Esc closes)", new Vector2(24, Top - 40), 22, new Raylib_cs.Color(200, 220, 255, 255));
        int hover = RowAt(_input.MousePosition);
        for (int i = 0; i < _names.Length; i++)
        {
            int y = Top + i * Row;
            bool on = i == _cursor || i == hover;
            if (on) Raylib.DrawRectangle(16, y, w - 32, Row - 4, new Raylib_cs.Color(255, 255, 255, 40));
            var color = _names[i] == current ? new Raylib_cs.Color(255, 210, 90, 255) : Raylib_cs.Color.White;
            _text.Draw(font, _names[i], new Vector2(28, y + 10), 22, color);
        }
        int iy = Top + _names.Length * Row;
        if (hover == _names.Length) Raylib.DrawRectangle(16, iy, w - 32, Row - 4, new Raylib_cs.Color(255, 255, 255, 40));
        _text.Draw(font, "Inspector  (F2)", new Vector2(28, iy + 10), 22, new Raylib_cs.Color(140, 200, 255, 255));
    }
}
