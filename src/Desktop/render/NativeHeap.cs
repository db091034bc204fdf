using System.Runtime.InteropServices;

namespace Plunge.Desktop;

/// <summary>
/// Software GL frees its per-frame binning memory (megabytes with a hundred thousand points) and allocates it
/// again the next frame. By default glibc hands freed memory at the top of its heap, and every large block, back
/// to the system, so each frame faulted all of those pages in afresh: a sixth of the process's time in
/// particles-large went to page faults. Kept, the memory is reused.
/// </summary>
static partial class NativeHeap
{
    const int TrimThreshold = -1, MmapThreshold = -3;

    // glibc's ceiling for the mmap threshold on 64-bit systems.
    const int LargestHeapBlock = 32 << 20;

    // At most this much freed memory stays with the process.
    const int KeptFreeBytes = 128 << 20;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Only a speed-up: a C library without these settings (musl's ignores them) runs as before.
        try
        {
            _ = Mallopt(TrimThreshold, KeptFreeBytes);
            _ = Mallopt(MmapThreshold, LargestHeapBlock);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
