using System.Runtime;
using System.Runtime.CompilerServices;

namespace Zarvine.Desktop;

/// <summary>
/// A build that compiles its code as it starts (the one `dotnet run` makes) records which methods its
/// start-up compiled, beside the program, and compiles them on other cores ahead of need the next time.
/// The ahead-of-time build has nothing to compile; where the program's folder cannot be written
/// (an installed copy) the runtime records nothing and the program starts as it would.
/// </summary>
public static class JitProfile
{
    public const string FileName = "zarvine.jitprofile";

    public static void Start()
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return;
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(FileName);
    }
}
