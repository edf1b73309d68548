namespace Zarvine.Platform.Ads;

/// <summary>An AdMob error: a code, and a text the game writes to its log.</summary>
public class AdError(int code, string message)
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}
