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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int TrimHeap(nuint pad);
}
