using System.Runtime.InteropServices;

namespace Kiln.Raylib;

/// <summary>
/// The C library's allocator set for a window that allocates in bursts (fonts, textures, the display driver's
/// buffers) and then runs for long on what it keeps: freed memory goes back to the system instead of staying
/// resident, larger blocks get pages of their own, and the driver's threads share two arenas instead of one each.
/// Only where the C library is glibc; elsewhere it changes nothing.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;
    private const int Threshold = 64 * 1024;

    /// <summary>Applies the settings; every later allocation and release follows them.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = Mallopt(TrimThreshold, Threshold);
            _ = Mallopt(MmapThreshold, Threshold);
            _ = Mallopt(ArenaMax, 2);
        }
        catch (EntryPointNotFoundException)
        {
            // Not glibc: its allocator's defaults stay.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
