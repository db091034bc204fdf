/*
 * Answers each input question by asking raylib at that moment and keeps no state of its own, so
 * one shared instance is enough.
 */
using System.Numerics;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>The real mouse and keyboard, through raylib.</summary>
sealed class RaylibWindowInput : IWindowInput
{
    public static readonly RaylibWindowInput Instance = new();

    /// <summary>
    /// Nothing to do: raylib refreshes its own input state when a frame's drawing ends.
    /// </summary>
    public void BeginFrame() { }
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool IsMouseDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
    public bool IsMousePressed(MouseButton button) => Raylib.IsMouseButtonPressed(button);
    public Vector2 Wheel => Raylib.GetMouseWheelMoveV();
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool IsKeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
    public int NextChar() => Raylib.GetCharPressed();
}
