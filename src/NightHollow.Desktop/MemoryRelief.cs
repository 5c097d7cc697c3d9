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
    /// After a scene change in the runtime shown: the scene that went is garbage all at once, and
    /// in a runtime that allocates nothing else in its frames the collector's first budget (sized
    /// from the processor's cache, some 14 MB on a 32 MB cache) would take half an hour of levels
    /// to fill, resident memory climbing all the while. One collection here, at a moment that
    /// already costs a frame, frees each level as it goes.
    /// </summary>
    public static void AfterSceneChange() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int TrimHeap(nuint pad);
}
