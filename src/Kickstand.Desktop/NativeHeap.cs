using System.Runtime.InteropServices;
using Kickstand.Platform.Device;

namespace Kickstand.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system. A scene change frees the scene before's vertex buffers,
/// atlases and the GL driver's scratch memory in the middle of the heap, where the allocator would keep them
/// resident; after a few rides and menus that came to several megabytes.
/// </summary>
static partial class NativeHeap
{
    [LibraryImport("libc")] private static partial int malloc_trim(nuint pad);

    static bool unavailable = !DesktopConventions.Current.HasHeapTrim;

    /// <summary>Returns free heap pages to the system; does nothing where the C library has no such call.</summary>
    public static void Trim()
    {
        if (unavailable) return;
        try { malloc_trim(0); }
        catch (EntryPointNotFoundException) { unavailable = true; } // a C library other than glibc
    }
}
