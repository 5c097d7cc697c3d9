using System.Runtime;
using System.Runtime.InteropServices;

namespace NightHollow.Desktop;

/// <summary>
/// When a guest (a demo, a replay) has gone: its runtime's garbage is collected at once, the
/// managed heap compacted and its free memory returned, and the C heap's free pages given back
/// to the system, so the window's memory stays where it was before the guest came.
/// </summary>
internal static partial class MemoryRelief
{
    /// <summary>Times the memory was given back (a test watches it).</summary>
    public static int Count { get; private set; }

    public static void AfterGuest()
    {
        Count++;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                TrimHeap(0);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // Another C library: its heap keeps its own ways.
            }
        }
    }

    /// <summary>
    /// Large blocks of the C heap (the software GL's pictures, its buffers for a frame, font
    /// atlases) are mapped on their own and handed back to the system when freed. By default
    /// the C library raises that size each time such a block is freed, up to 32 MB, so a picture
    /// made again (a screen's interface picture, a font at a new size) lands in the heap proper
    /// and the memory stays with the process after it is freed.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            SetHeapOption(MmapThreshold, LargeBlock);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its heap keeps its own ways.
        }
    }

    // mallopt's M_MMAP_THRESHOLD; a value given fixes it (it no longer rises).
    private const int MmapThreshold = -3;
    private const int LargeBlock = 256 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetHeapOption(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int TrimHeap(nuint pad);
}
