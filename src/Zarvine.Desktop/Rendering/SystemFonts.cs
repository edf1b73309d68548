/*
 * Finds a font file for a character by building a fontconfig pattern, matching it against the
 * system's configuration and reading the file path from the match. FileFor first goes through
 * Ready, which loads the configuration once and keeps the outcome in the static fields for later
 * calls. Each lookup creates its own native pattern, character set and match and frees them before
 * returning, while the configuration stays loaded.
 */
using System.Runtime.InteropServices;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// Asks the system's font configuration for a file with a given letter. The configuration is loaded at
/// the first letter our own faces lack, not at start; without the library the answer is always none.
/// </summary>
public static unsafe partial class SystemFonts
{
    const string Lib = "libfontconfig.so.1";
    static IntPtr config;
    static bool tried, missing;

    [LibraryImport(Lib)] private static partial IntPtr FcInitLoadConfigAndFonts();
    [LibraryImport(Lib)] private static partial IntPtr FcPatternCreate();
    [LibraryImport(Lib)] private static partial void FcPatternDestroy(IntPtr p);
    [LibraryImport(Lib)] private static partial IntPtr FcCharSetCreate();
    [LibraryImport(Lib)] private static partial void FcCharSetDestroy(IntPtr c);
    [LibraryImport(Lib)] private static partial int FcCharSetAddChar(IntPtr c, uint ch);
    [LibraryImport(Lib)] private static partial int FcPatternAddCharSet(IntPtr p, byte* obj, IntPtr c);
    [LibraryImport(Lib)] private static partial int FcPatternAddInteger(IntPtr p, byte* obj, int i);
    [LibraryImport(Lib)] private static partial int FcConfigSubstitute(IntPtr config, IntPtr p, int kind);
    [LibraryImport(Lib)] private static partial void FcDefaultSubstitute(IntPtr p);
    [LibraryImport(Lib)] private static partial IntPtr FcFontMatch(IntPtr config, IntPtr p, out int result);
    [LibraryImport(Lib)] private static partial int FcPatternGetString(IntPtr p, byte* obj, int n, out byte* s);

    /// <summary>The file the system would draw the letter from (which may still lack it), or null.</summary>
    public static string? FileFor(int code, bool bold)
    {
        if (!Ready()) return null;
        IntPtr pattern = IntPtr.Zero, chars = IntPtr.Zero, match = IntPtr.Zero;
        try
        {
            pattern = FcPatternCreate();
            chars = FcCharSetCreate();
            FcCharSetAddChar(chars, (uint)code);
            fixed (byte* charset = "charset\0"u8, weight = "weight\0"u8, file = "file\0"u8)
            {
                FcPatternAddCharSet(pattern, charset, chars);
                if (bold) FcPatternAddInteger(pattern, weight, 200);
                // Both substitutions must run before the match: they fill in the configuration's
                // rules and the defaults for whatever the pattern leaves unset, such as the weight
                // when bold is false.
                FcConfigSubstitute(config, pattern, 0);
                FcDefaultSubstitute(pattern);
                match = FcFontMatch(config, pattern, out _);
                if (match == IntPtr.Zero || FcPatternGetString(match, file, 0, out byte* s) != 0 || s == null) return null;
                // The path's bytes belong to the match, so they are copied into a managed string
                // before the finally block destroys it.
                return Marshal.PtrToStringUTF8((IntPtr)s);
            }
        }
        finally
        {
            if (match != IntPtr.Zero) FcPatternDestroy(match);
            // The pattern keeps its own reference to the set, so this releases only the one taken
            // at creation.
            if (chars != IntPtr.Zero) FcCharSetDestroy(chars);
            if (pattern != IntPtr.Zero) FcPatternDestroy(pattern);
        }
    }

    static bool Ready()
    {
        if (tried) return !missing;
        // Set before the load, so a failed attempt is remembered and later letters return at once.
        tried = true;
        try
        {
            // The library is bound at this first native call, so its absence shows up here as an
            // exception.
            config = FcInitLoadConfigAndFonts();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            config = IntPtr.Zero;
        }
        missing = config == IntPtr.Zero;
        return !missing;
    }
}
