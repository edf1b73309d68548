static partial class Gl
{
    /// <summary>
    /// Hands queued GL commands over without waiting for them to finish.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    public static partial void Flush();
}
