using Zarvine.Platform;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// Asks the system's OpenGL driver to take the game's calls on a thread of its own. A software renderer
/// otherwise does the vertex work of every draw on the game's thread, inside the draw call; with its own
/// thread the game only queues the draws and goes on with the interface while the driver works them
/// through on another core. Drivers that have no such thread ignore the setting; a player who sets
/// <c>mesa_glthread</c> in the environment (false turns it off) keeps that choice.
/// </summary>
public static partial class DriverThread
{
    public const string Setting = "mesa_glthread";
    const string Quiet = "MESA_DEBUG";

    /// <summary>Sets the driver's setting in this process's environment, before the first window is opened; false when it was the player's to keep.</summary>
    public static bool Ask(Func<string, string?> environment, Log log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (environment(Setting) is not null) return false;
        try
        {
            // The driver reads the process's own environment, which the runtime's copy does not reach.
            if (setenv(Setting, "true", 0) == 0)
            {
                // Else the driver tells stderr that its default was overridden, at every window.
                if (environment(Quiet) is null) setenv(Quiet, "silent", 0);
                return true;
            }
            log.Debug("The driver's own thread could not be asked for (setenv failed)");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Debug($"The driver's own thread could not be asked for: {e.Message}");
        }
        return false;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
