namespace Zarvine.Desktop.Rendering;

/// <summary>
/// glFinish, where the system's OpenGL library can be reached by name; nothing elsewhere. Waits until the
/// renderer has drawn everything handed to it, so that a frame's swap can be timed on its own.
/// </summary>
static partial class GlFinish
{
    static bool broken = !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD();

    public static void Now()
    {
        if (broken) return;
        try
        {
            glFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            broken = true;
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
