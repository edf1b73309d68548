using System.Runtime.InteropServices;

namespace Zarvine.Tests.Shared;

/// <summary>Named pipes for tests: opening one to read waits until something opens it to write.</summary>
static class Fifo
{
    /// <summary>Makes a named pipe at <paramref name="path"/> and returns the path.</summary>
    public static string Make(string path)
    {
        if (MakeFifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path} failed: error {Marshal.GetLastPInvokeError()}");
        return path;
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
