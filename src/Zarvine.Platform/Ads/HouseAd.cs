namespace Zarvine.Platform.Ads;

/// <summary>A picture of the game's own: a level or a song, advertised inside the game.</summary>
public sealed record HouseAd(string Title, string Subtitle, string Call, int Number, bool IsSong)
{
    /// <summary>What an ad shows when the game has given none.</summary>
    public static readonly HouseAd Plain = new("Advertisement", "", "OPEN", 0, false);
}
