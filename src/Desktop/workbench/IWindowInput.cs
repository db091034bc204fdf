using System.Numerics;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>The window's mouse and keys as the game's fingers and the workbench read them; a test may script them.</summary>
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
