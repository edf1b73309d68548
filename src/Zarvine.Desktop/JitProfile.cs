using System.Runtime;
using System.Runtime.CompilerServices;

namespace Zarvine.Desktop;

/// <summary>
/// A build that compiles its code as it starts (the one `dotnet run` makes) records which methods its
/// start-up compiled, beside the program, and compiles them on other cores ahead of need the next time.
/// The recording ends with the first frame drawn and is written then, on a thread of its own, rather
/// than when the program ends: the profile holds the start-up alone, and its writing (thousands of small
/// writes) happens while the first frame is on the screen. The ahead-of-time build has nothing to
/// compile; where the program's folder cannot be written (an installed copy) the runtime records nothing
/// and the program starts as it would.
/// </summary>
public static class JitProfile
{
    public const string FileName = "zarvine.jitprofile";

    static Thread? writer;

    public static void Start()
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return;
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>Ends the recording and writes it, on another thread; once the first frame is drawn.</summary>
    public static void StopRecording()
    {
        if (!RuntimeFeature.IsDynamicCodeSupported || writer is not null) return;
        writer = new Thread(() =>
        {
            ProfileOptimization.StartProfile(null);
            StartTrace.Mark("start-up profile written");
        }) { IsBackground = true, Name = "start-up profile" };
        writer.Start();
    }

    /// <summary>Waits for the profile's writing, if it is still going on, so that the file is whole.</summary>
    public static void Finish() => writer?.Join();
}
