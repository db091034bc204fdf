using System.Numerics;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// Every mouse press and key the window reads: the game's fingers and button shortcuts, the window's own keys
/// (F1 overlay, F2 inspector, M mute, F5 reload, Esc back), the scene picker and the inspector. A test scripts them.
/// </summary>
interface IWindowInput
{
    /// <summary>Once a window frame, before anything reads.</summary>
    void BeginFrame();

    /// <summary>Window pixels, origin top-left.</summary>
    Vector2 MousePosition { get; }
    bool IsMouseDown(MouseButton button);

    /// <summary>The button went down since the last frame.</summary>
    bool IsMousePressed(MouseButton button);
    Vector2 Wheel { get; }
    bool IsKeyDown(KeyboardKey key);

    /// <summary>The key went down since the last frame.</summary>
    bool IsKeyPressed(KeyboardKey key);

    /// <summary>The next character typed this frame, or 0.</summary>
    int NextChar();
}
