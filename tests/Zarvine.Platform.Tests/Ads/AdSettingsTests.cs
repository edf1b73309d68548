/*
 * Checks how ad settings are read from the packaged file, from JSON text and from a missing file.
 * Bad input does not throw: it leaves values empty, keeps test mode on and adds lines to the Log,
 * which the tests count.
 */
using Zarvine.Platform.Ads;

namespace Zarvine.Platform.Tests.Ads;

public class AdSettingsTests
{
    [Fact]
    public void ThePackagedFileHoldsEveryIdInTestMode()
    {
        var log = new Log();
        var s = AdSettings.Load(Assets.LocateRoot(), log);
        Assert.Empty(log.Errors);
        Assert.All(new[] { s.appOpenId, s.BannerId, s.InterstitialId, s.admobRewardedVideo, s.orvex_id }, id => Assert.StartsWith("test-", id));
        Assert.True(s.orvexTestMode);
    }

    /// <summary>
    /// The third row's five errors are the number given for BannerId, three missing ids and the
    /// text given for orvexTestMode. Leaving orvexTestMode out, as in the second row, is no error,
    /// and text that is not a JSON object counts once as a whole.
    /// </summary>
    [Theory]
    [InlineData("""{"appOpenId":"a","BannerId":"b","InterstitialId":"i","admobRewardedVideo":"r","orvex_id":"o","orvexTestMode":false}""", "a|b|i|r|o|False", 0)]
    [InlineData("""{"appOpenId":" a ","BannerId":"b","InterstitialId":"i","admobRewardedVideo":"r","orvex_id":"o"}""", "a|b|i|r|o|True", 0)]
    [InlineData("""{"appOpenId":"a","BannerId":7,"orvexTestMode":"no"}""", "a|||||True", 5)]
    [InlineData("[1]", "|||||True", 1)]
    [InlineData("{ not json", "|||||True", 1)]
    public void ProblemsAreLoggedAndLeaveTheValuesEmpty(string json, string expected, int errors)
    {
        var log = new Log();
        var s = AdSettings.Parse(json, "ads.json", log);
        Assert.Equal(expected, $"{s.appOpenId}|{s.BannerId}|{s.InterstitialId}|{s.admobRewardedVideo}|{s.orvex_id}|{s.orvexTestMode}");
        Assert.Equal(errors, log.Errors.Count);
    }

    [Fact]
    public void AMissingFileIsOneLogLine()
    {
        var log = new Log();
        Assert.Same(AdSettings.Empty, AdSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-assets-" + Guid.NewGuid()), log));
        Assert.Single(log.Errors);
    }
}
