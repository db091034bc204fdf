namespace Plunge.Core;

/// <summary>
/// Fingers and keys played by code (tests, --autoplay). A finger put down and lifted before the input reads
/// it is still seen down for one frame, so a tap is one call; a key pressed is seen pressed in the next frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly List<(TouchPoint Touch, bool Lifted, bool Seen)> _touches = new();
    readonly List<string> _keys = new();
    readonly List<string> _keysThisFrame = new();

    public Vec2 PointerPosition { get; set; }

    public void Down(int index, Vec2 position)
    {
        int i = Find(index);
        if (i >= 0 && !_touches[i].Lifted)
        {
            Log.Warning($"[input] scripted finger {index} is already down");
            return;
        }
        if (i >= 0) _touches.RemoveAt(i);
        _touches.Add((new TouchPoint(index, position), false, false));
        if (index == 0) PointerPosition = position;
    }

    public void Down(int index, float x, float y) => Down(index, new Vec2(x, y));

    public void Move(int index, Vec2 position)
    {
        int i = Find(index);
        if (i < 0 || _touches[i].Lifted)
        {
            Log.Warning($"[input] scripted finger {index} is not down");
            return;
        }
        _touches[i] = (new TouchPoint(index, position), false, _touches[i].Seen);
        if (index == 0) PointerPosition = position;
    }

    public void Move(int index, float x, float y) => Move(index, new Vec2(x, y));

    public void Up(int index)
    {
        int i = Find(index);
        if (i < 0 || _touches[i].Lifted)
        {
            Log.Warning($"[input] scripted finger {index} is not down");
            return;
        }
        if (_touches[i].Seen) _touches.RemoveAt(i);
        else _touches[i] = (_touches[i].Touch, true, false);
    }

    /// <summary>Down and up at once: the finger is seen down in the next frame and up in the one after.</summary>
    public void Tap(int index, Vec2 position)
    {
        Down(index, position);
        Up(index);
    }

    public void PressKey(string key) => _keys.Add(key);

    public bool KeyPressed(string key)
    {
        for (int i = 0; i < _keysThisFrame.Count; i++)
            if (string.Equals(_keysThisFrame[i], key, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public void ReadTouches(List<TouchPoint> touches)
    {
        _keysThisFrame.Clear();
        _keysThisFrame.AddRange(_keys);
        _keys.Clear();
        int kept = 0;
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            touches.Add(t.Touch);
            if (!t.Lifted) _touches[kept++] = (t.Touch, false, true);
        }
        _touches.RemoveRange(kept, _touches.Count - kept);
    }

    int Find(int index)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].Touch.Index == index) return i;
        return -1;
    }
}
