namespace Plunge.Core;

/// <summary>
/// Takes the .NET runtime's cache of type checks to its largest size before a game's first frame. The runtime
/// keeps the answer to each check it has worked out (an object stored into an array of a base type, a cast to
/// an array or a generic type) in a table of at most 4096 entries, and when a check lands in a full bucket it
/// replaces the table by an empty one twice the size: 24 KB at 1024 entries. Which bucket a pair of types lands
/// in depends on where the types lie in memory, so one run in a few grew it in play, at the first meeting of
/// two types (a shark's first bite). Thousands of checks it has not seen take it to the cap, where it drops
/// old answers instead of growing.
/// </summary>
static class TypeCheckCache
{
    // Nested byte arrays, checked each against each: 6320 pairs, well past the ~2500 that grow the table
    // from its smallest size to its cap, for about 2 ms once a process.
    const int Types = 80;

    static int _filled;

    public static void Fill()
    {
        if (Interlocked.Exchange(ref _filled, 1) == 1) return;
        var types = new Type[Types];
        var type = typeof(byte);
        for (int i = 0; i < Types; i++) types[i] = type = type.MakeArrayType();
        foreach (var target in types)
            foreach (var source in types)
                if (source != target) _ = target.IsAssignableFrom(source);
    }
}
