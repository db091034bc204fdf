using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// What each headless frame allocates, counted on every thread of the process, once the scene loaded last has
/// run its first frames. Frames that wrote a log line or saved to the store are named as such: the text of a
/// line and a write to the database are made for that event. Kept in arrays made up front so the counting adds
/// nothing to what it counts.
/// </summary>
sealed class FrameAllocations(Runtime runtime, int warmUp)
{
    /// <summary>How many allocating frames are named one by one; the totals count them all.</summary>
    public const int Listed = 32;

    readonly int[] _frames = new int[Listed];
    readonly long[] _bytes = new long[Listed];
    readonly string[] _events = new string[Listed];
    int _count, _loads = -1, _sinceLoad, _counted;
    long _total, _before, _lines, _writes;
    // A line another thread logs across the frame's start or end makes part of its text in this frame.
    bool _stillLogging;

    public void BeginFrame()
    {
        _lines = Log.Written;
        _stillLogging = Log.Writing;
        _writes = runtime.Store.Writes;
        _before = GC.GetTotalAllocatedBytes(precise: true);
    }

    public void EndFrame(int frame)
    {
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - _before;
        if (runtime.Loads != _loads)
        {
            _loads = runtime.Loads;
            _sinceLoad = 0;
        }
        if (++_sinceLoad <= warmUp) return;
        _counted++;
        if (bytes == 0) return;
        if (_count < Listed)
        {
            _frames[_count] = frame;
            _bytes[_count] = bytes;
            bool logged = _stillLogging || Log.Written != _lines || Log.Writing, stored = runtime.Store.Writes != _writes;
            _events[_count] = logged && stored ? " logged stored" : logged ? " logged" : stored ? " stored" : "";
        }
        _count++;
        _total += bytes;
    }

    /// <summary>
    /// One line per allocating frame (<c>allocations: frame F B bytes</c>, then <c>logged</c> when it wrote a log
    /// line and <c>stored</c> when it saved to the store), then <c>allocations: N frames counted, T B in K frames</c>.
    /// </summary>
    public void Report(TextWriter to)
    {
        for (int i = 0; i < Math.Min(_count, Listed); i++)
            to.WriteLine($"allocations: frame {_frames[i]} {_bytes[i]} B{_events[i]}");
        if (_count > Listed) to.WriteLine($"allocations: {_count - Listed} more frames");
        to.WriteLine($"allocations: {_counted} frames counted, {_total} B in {_count} frames");
    }
}
