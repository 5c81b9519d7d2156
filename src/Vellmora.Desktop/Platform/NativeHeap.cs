using System.Runtime.InteropServices;

namespace Vellmora.Desktop.Platform;

/// <summary>
/// The C heap that raylib and the graphics driver allocate from. glibc returns a large freed block to
/// the system only when it was mapped on its own, and after the first such free it raises the size
/// from which blocks are mapped on their own, up to 32 MB: from then on decoded pictures and the
/// driver's staging copies (a megabyte or a few each) come from the heap and stay resident after
/// they are freed. A fixed threshold keeps every block of a megabyte or more mapped on its own; the
/// driver's smaller buffers, made and freed at every batch it draws, stay in the heap, where they cost
/// no page faults.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThresholdOption = -3;

    /// <summary>Blocks at least this large are mapped on their own and returned when freed.</summary>
    public const int MmapThreshold = 1024 * 1024;

    /// <summary>Sets the fixed threshold on glibc; elsewhere (or with another C library) does nothing.</summary>
    public static void KeepLargeBlocksSeparate()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            // An environment setting of the player's or the operator's wins.
            if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") == null)
            {
                _ = MallOpt(MmapThresholdOption, MmapThreshold);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its own policy stands.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);
}
