using System.Runtime.InteropServices;
using Raylib_cs;
using Zarvine.Platform;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// Chooses the anti-aliasing before the window opens (multisampling is fixed when the window is made).
/// <c>auto</c> asks the graphics driver for its renderer's name through a small hidden window: a software
/// rasteriser (a machine without a graphics card) spends most of a frame on the extra samples, so it gets
/// none; any other renderer gets 4×.
/// </summary>
public static partial class RenderQuality
{
    /// <summary>The saved setting: "auto", "low" or "high".</summary>
    public static readonly TextPrefKey PrefKey = Zarvine.Game.SavedKeys.Quality;

    const uint GlRenderer = 0x1F01;

    public static Quality? Parse(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "auto" => Quality.Auto,
        "low" => Quality.Low,
        "high" => Quality.High,
        _ => null,
    };

    public static string Name(Quality q) => q.ToString().ToLowerInvariant();

    /// <summary>The command line's choice, else the saved one, else auto; a saved value the game does not know is logged and read as auto.</summary>
    public static Quality Chosen(Quality? commandLine, PrefStore prefs, Log log)
    {
        if (commandLine is Quality q) return q;
        string saved = prefs.GetString(PrefKey, "auto");
        if (Parse(saved) is Quality s) return s;
        log.Error($"Saved setting {PrefKey}='{saved}' is not auto, low or high; using auto");
        return Quality.Auto;
    }

    /// <summary>Whether a renderer of this name rasterises in software.</summary>
    public static bool IsSoftware(string renderer)
    {
        string r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software")
            || r.Contains("lavapipe") || r.Contains("swiftshader");
    }

    /// <summary>
    /// True when the machine plainly has no graphics device of its own: on Linux no render node under
    /// /dev/dri and no vendor device node, or software rendering forced. OpenGL can then only rasterise
    /// in software, and the probe window (a tenth of a second at start-up) can be spared.
    /// </summary>
    public static bool PlainlySoftware(Func<string, bool> exists, Func<string, string[]> entries, Func<string, string?> environment)
    {
        if (environment("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (!OperatingSystem.IsLinux()) return false;
        if (exists("/dev/nvidia0")) return false;
        if (!exists("/dev/dri")) return true;
        foreach (var e in entries("/dev/dri"))
        {
            var name = Path.GetFileName(e);
            if (name.StartsWith("renderD", StringComparison.Ordinal) || name.StartsWith("card", StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>Multisampling or not for this choice; <c>auto</c> opens and closes a hidden window to read the renderer's name.</summary>
    public static bool Multisample(Quality q, Log log)
    {
        if (q != Quality.Auto) return q == Quality.High;
        if (PlainlySoftware(p => Directory.Exists(p) || File.Exists(p), SafeEntries, Environment.GetEnvironmentVariable))
        {
            log.Debug("Quality auto: no graphics device on this machine (software rendering); drawing without multisampling");
            return false;
        }
        string? renderer = ProbeRenderer();
        if (renderer is null)
        {
            log.Debug("Quality auto: the renderer did not give its name; drawing with 4x multisampling");
            return true;
        }
        bool soft = IsSoftware(renderer);
        log.Debug(soft
            ? $"Quality auto: '{renderer}' is a software renderer; drawing without multisampling"
            : $"Quality auto: '{renderer}'; drawing with 4x multisampling");
        return !soft;
    }

    static string[] SafeEntries(string dir)
    {
        try { return Directory.GetFileSystemEntries(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    static string? ProbeRenderer()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Zarvine");
        try
        {
            if (!Raylib.IsWindowReady()) return null;
            var p = glGetString(GlRenderer);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);
}
