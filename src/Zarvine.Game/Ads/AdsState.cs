namespace Zarvine.Game;

/// <summary>The one ad manager, kept alive once found.</summary>
public sealed class AdsState
{
    public AdsManager? adsManager;

    public static AdsState Current => SharedState.Current<AdsState>();
}
