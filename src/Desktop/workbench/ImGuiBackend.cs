/*
 * Runs Dear ImGui inside a raylib window. The constructor creates the context, scales font and
 * style to the window's DPI and uploads the font atlas. After that a frame is NewFrame, then the
 * caller's widgets, then Render, which walks the draw lists and sends their triangles to rlgl
 * through Triangles. The constructor needs an open window, since it reads the DPI and creates a
 * texture. The clipboard functions are called by ImGui itself, through pointers stored in its IO.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ImGuiNET;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// Dear ImGui on raylib: the font atlas as a raylib texture, the window's mouse, keys, typed text and
/// clipboard as ImGui's input, and the draw lists as rlgl triangles clipped by scissor rectangles. Sizes
/// follow the window's DPI scale.
/// </summary>
sealed unsafe class ImGuiBackend : IDisposable
{
    /// <summary>
    /// Font height at scale 1; a scale of 1.5 gives 19.5, rounded to 20.
    /// </summary>
    const float FontPixels = 13f;

    /// <summary>
    /// Keys not listed here never reach ImGui as key events. The letters serve its editing
    /// shortcuts such as copy and paste; typed text arrives separately as characters.
    /// </summary>
    static readonly (KeyboardKey Key, ImGuiKey ImKey)[] Keys =
    {
        (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
        (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.PageUp, ImGuiKey.PageUp),
        (KeyboardKey.PageDown, ImGuiKey.PageDown), (KeyboardKey.Home, ImGuiKey.Home), (KeyboardKey.End, ImGuiKey.End),
        (KeyboardKey.Insert, ImGuiKey.Insert), (KeyboardKey.Delete, ImGuiKey.Delete), (KeyboardKey.Backspace, ImGuiKey.Backspace),
        (KeyboardKey.Space, ImGuiKey.Space), (KeyboardKey.Enter, ImGuiKey.Enter), (KeyboardKey.KpEnter, ImGuiKey.KeypadEnter),
        (KeyboardKey.Escape, ImGuiKey.Escape), (KeyboardKey.A, ImGuiKey.A), (KeyboardKey.C, ImGuiKey.C), (KeyboardKey.V, ImGuiKey.V),
        (KeyboardKey.X, ImGuiKey.X), (KeyboardKey.Y, ImGuiKey.Y), (KeyboardKey.Z, ImGuiKey.Z),
        (KeyboardKey.LeftControl, ImGuiKey.LeftCtrl), (KeyboardKey.RightControl, ImGuiKey.RightCtrl),
        (KeyboardKey.LeftShift, ImGuiKey.LeftShift), (KeyboardKey.RightShift, ImGuiKey.RightShift),
        (KeyboardKey.LeftAlt, ImGuiKey.LeftAlt), (KeyboardKey.RightAlt, ImGuiKey.RightAlt),
        (KeyboardKey.LeftSuper, ImGuiKey.LeftSuper), (KeyboardKey.RightSuper, ImGuiKey.RightSuper),
    };

    readonly IntPtr _context;
    readonly Texture2D _font;
    bool _disposed;

    /// <summary>Creates the context; throws <see cref="DllNotFoundException"/> when cimgui is missing.</summary>
    public ImGuiBackend()
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        // The layout is not saved beside the game.
        io.NativePtr->IniFilename = null;
        // Promises that Render adds a command's vertex offset, which lets one draw list hold more
        // vertices than 16-bit indices can reach.
        io.BackendFlags |= ImGuiBackendFlags.RendererHasVtxOffset;
        // These point at static unmanaged-callable methods, so there is no delegate that must be
        // kept alive for the native side.
        io.GetClipboardTextFn = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, sbyte*>)&ClipboardText;
        io.SetClipboardTextFn = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, sbyte*, void>)&SetClipboardText;
        Vector2 dpi = Raylib.GetWindowScaleDPI();
        // The larger axis wins, and the clamp keeps a DPI of 0 from producing a zero-sized font.
        Scale = Math.Clamp(MathF.Max(dpi.X, dpi.Y), 1f, 4f);
        var config = new ImFontConfigPtr(ImGuiNative.ImFontConfig_ImFontConfig())
        {
            SizePixels = MathF.Round(FontPixels * Scale)
        };
        io.Fonts.AddFontDefault(config);
        // The atlas keeps its own copy of the config, so this native one can be freed once the
        // font is added.
        config.Destroy();
        // Scales the current style in place, so running it again would compound the factor.
        ImGui.GetStyle().ScaleAllSizes(Scale);

        // The pixels belong to ImGui's atlas. They must be on the GPU before ClearTexData frees
        // them, and raylib must not unload this image.
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height);
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _font = Raylib.LoadTextureFromImage(image);
        // ImGui hands this id back as the TextureId of commands that use the font, and Render
        // binds it from there.
        io.Fonts.SetTexID((IntPtr)_font.Id);
        io.Fonts.ClearTexData();
    }

    /// <summary>
    /// Callable only from native code. The text pointer passes straight through without conversion
    /// to a managed string.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static sbyte* ClipboardText(IntPtr userData) => Raylib.GetClipboardText();

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void SetClipboardText(IntPtr userData, sbyte* text) => Raylib.SetClipboardText(text);

    /// <summary>The window's DPI scale the sizes were made for.</summary>
    public float Scale { get; }

    /// <summary>
    /// ImGui settles these two flags in NewFrame, so read them after it to decide whether the game
    /// should see the input.
    /// </summary>
    public bool WantsMouse => ImGui.GetIO().WantCaptureMouse;
    public bool WantsKeyboard => ImGui.GetIO().WantCaptureKeyboard;

    /// <summary>Feeds this frame's input and starts an ImGui frame.</summary>
    public void NewFrame(IWindowInput input, float delta)
    {
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        io.DisplaySize = new Vector2(w, h);
        // Framebuffer pixels per window unit: a 1280 wide window rendered at 2560 gives 2. The
        // lower bound of 1 avoids dividing by zero when the window has no size.
        io.DisplayFramebufferScale = new Vector2(Raylib.GetRenderWidth() / (float)Math.Max(1, w), Raylib.GetRenderHeight() / (float)Math.Max(1, h));
        // ImGui requires a positive time step, so a zero delta becomes 0.1 ms.
        io.DeltaTime = MathF.Max(delta, 1e-4f);

        Vector2 m = input.MousePosition;
        io.AddMousePosEvent(m.X, m.Y);
        io.AddMouseButtonEvent(0, input.IsMouseDown(MouseButton.Left));
        io.AddMouseButtonEvent(1, input.IsMouseDown(MouseButton.Right));
        io.AddMouseButtonEvent(2, input.IsMouseDown(MouseButton.Middle));
        Vector2 wheel = input.Wheel;
        if (wheel != Vector2.Zero) io.AddMouseWheelEvent(wheel.X, wheel.Y);

        // Sends the held state, not presses; ImGui derives presses, releases and repeats from how
        // it changes.
        foreach (var (key, imKey) in Keys) io.AddKeyEvent(imKey, input.IsKeyDown(key));
        // Modifiers are also reported as combined flags, which ImGui's shortcuts check; either
        // side's key sets them.
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, input.IsKeyDown(KeyboardKey.LeftControl) || input.IsKeyDown(KeyboardKey.RightControl));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, input.IsKeyDown(KeyboardKey.LeftShift) || input.IsKeyDown(KeyboardKey.RightShift));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Alt, input.IsKeyDown(KeyboardKey.LeftAlt) || input.IsKeyDown(KeyboardKey.RightAlt));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Super, input.IsKeyDown(KeyboardKey.LeftSuper) || input.IsKeyDown(KeyboardKey.RightSuper));
        // Empties the queue, so several characters typed within one frame all arrive.
        for (int c = input.NextChar(); c != 0; c = input.NextChar()) io.AddInputCharacter((uint)c);

        // Comes last, because it consumes the events queued above.
        ImGui.NewFrame();
    }

    /// <summary>Ends the ImGui frame and draws it over whatever the window holds.</summary>
    public void Render()
    {
        ImGui.Render();
        var data = ImGui.GetDrawData();
        if (data.CmdListsCount == 0) return;
        Vector2 scale = data.FramebufferScale, origin = data.DisplayPos;
        int framebufferHeight = (int)(data.DisplaySize.Y * scale.Y);
        // Draws what was queued before, so that neither the scissor nor the culling change affects
        // it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            ImDrawListPtr list = data.CmdListsRange[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                ImDrawCmdPtr cmd = list.CmdBuffer[c];
                // Commands carrying a user callback are skipped and the callback isn't run.
                if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0) continue;
                Vector4 clip = cmd.ClipRect;
                // The clip rectangle holds left, top, right and bottom. At scale 2 with origin 0,
                // (10, 20, 110, 70) becomes x 20 to 220 and y 40 to 140; in a framebuffer 1440
                // high the scissor starts at row 1300 and measures 200 by 100.
                float x0 = (clip.X - origin.X) * scale.X, y0 = (clip.Y - origin.Y) * scale.Y;
                float x1 = (clip.Z - origin.X) * scale.X, y1 = (clip.W - origin.Y) * scale.Y;
                if (x1 <= x0 || y1 <= y0) continue;
                Rlgl.EnableScissorTest();
                // GL counts scissor rows from the bottom.
                Rlgl.Scissor((int)x0, framebufferHeight - (int)y1, (int)(x1 - x0), (int)(y1 - y0));
                // Indices count from the command's own vertex offset, so both pointers are
                // advanced first.
                Triangles(vertices + cmd.VtxOffset, indices + cmd.IdxOffset, (int)cmd.ElemCount, (uint)cmd.TextureId);
                // The scissor applies when the batch is drawn, so this command must go out before
                // the next one moves it.
                Rlgl.DrawRenderBatchActive();
            }
        }
        // Unbinds the last ImGui texture so later untextured shapes don't sample it.
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Expands indexed vertices into plain triangles. Positions go in as ImGui gives them, so the
    /// caller's current matrix has to map window units to the screen.
    /// </summary>
    static void Triangles(ImDrawVert* vertices, ushort* indices, int count, uint texture)
    {
        // rlgl forgets the texture when the mode of its batch changes, so it is set after Begin.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        for (int i = 0; i < count; i++)
        {
            ImDrawVert v = vertices[indices[i]];
            uint col = v.col;
            // Red sits in the lowest byte and alpha in the highest: 0xFF0000FF is opaque red.
            // Colour and texture coordinate are set first because Vertex2f captures the current
            // ones.
            Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
            Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
            Rlgl.Vertex2f(v.pos.X, v.pos.Y);
        }
        Rlgl.End();
    }

    public void Dispose()
    {
        // Guards against a second call, which would destroy the native context twice.
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadTexture(_font);
        ImGui.DestroyContext(_context);
    }
}
