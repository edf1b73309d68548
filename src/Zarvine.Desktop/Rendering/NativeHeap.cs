using Zarvine.Platform;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// Has the C allocator hand large blocks back to the system when they are freed. A software renderer
/// keeps textures and work buffers in the process's memory; by default the allocator raises its
/// threshold for mapping blocks of their own after the first large free, so the glyph atlases packed
/// again at start-up and the textures of an unloaded scene stay in its heap for good, a few megabytes
/// that the window never uses again. Fixed once the window is open: the opening itself (the renderer's
/// compiler starting, its threads) allocates and frees many large blocks, which would each be mapped and
/// unmapped on their own, all while the renderer's threads run (some 140 more unmappings, 10–15 ms).
/// </summary>
public static partial class NativeHeap
{
    const int MmapThreshold = -3;
    const int LargeBlock = 128 * 1024;

    /// <summary>Fixes the threshold, once the window is open; false where there is no such allocator.</summary>
    public static bool ReturnLargeBlocks(Log log)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (mallopt(MmapThreshold, LargeBlock) == 1) return true;
            log.Debug("The C allocator kept its own threshold for large blocks");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Debug($"The C allocator's threshold could not be set: {e.Message}");
        }
        return false;
    }

    [System.Runtime.InteropServices.LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
