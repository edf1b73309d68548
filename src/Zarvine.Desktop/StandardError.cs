using System.Text;

namespace Zarvine.Desktop;

/// <summary>
/// The log's standard error, made at its first line rather than when the log is: making the console's
/// writer costs 3-5 ms, which the window's start-up makes on another thread (<see cref="Open"/>) instead
/// of the main thread before the window.
/// </summary>
public sealed class StandardError : TextWriter
{
    /// <summary>Makes the console's writer now, if nobody has.</summary>
    public static void Open() => _ = Console.Error;

    public override Encoding Encoding => Console.Error.Encoding;

    public override void Write(char value) => Console.Error.Write(value);

    public override void Write(string? value) => Console.Error.Write(value);

    public override void WriteLine(string? value) => Console.Error.WriteLine(value);

    public override void Flush() => Console.Error.Flush();
}
