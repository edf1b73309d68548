/*
 * Checks what a failed run shows and stores once the player declines to revive: the stars filled
 * on the panel, the star record, the coins and the failure mark. Progress comes from the static
 * obstacleRotator.starCount, so each case sets it after building its scene and before declining.
 */
namespace Zarvine.Game.Tests;

public class GameOverTests
{
    [Theory]
    [InlineData(0.5f, 1, 1)]
    [InlineData(0.7f, 2, 2)]
    [InlineData(0.97f, 2, 3)] // the panel never shows a third star on failure; the record may be 3
    [InlineData(0.2f, 0, 0)]
    public void DecliningShowsStarsByProgressAndRaisesTheRecord(float progress, int shown, int record)
    {
        using var s = new HudScene(level: 1);
        obstacleRotator.starCount = progress;
        s.Hud.StartReviveCountDown();
        // Lets the revive countdown run before the decline button is pressed.
        s.Run.Host.RunFrames(275);
        s.Run.Host.Press("Canvas/6/Card/NoThanks");

        Assert.True(s.Results.activeSelf);
        Assert.True(s.ResultChild(4).transform.GetChild(1).gameObject.activeSelf);
        Assert.True(s.ResultChild(11).activeSelf);
        Assert.Equal("0", s.Hud.stageCoinsText!.text);
        Assert.Equal(1, s.Run.Prefs.GetInt("isfail"));
        Assert.Equal(shown, new[] { 1, 2, 3 }.Count(s.StarFilled));
        Assert.Equal(record, s.Run.Prefs.GetInt("Star1"));
        Assert.Equal(0, s.Run.Prefs.GetInt("Coins"));
        Assert.Equal(1f, s.Run.Engine.Time.timeScale);
    }

    [Fact]
    public void ARecordIsNeverLoweredAndAReplayBelowTheHighestLevelStoresNothing()
    {
        // The before callback fills the saved values ahead of the test, so the record of 3 already
        // stands when 0.5 would earn only 1.
        using (var s = new HudScene(level: 1, before: p => p.SetInt("Star1", 3)))
        {
            obstacleRotator.starCount = 0.5f;
            s.Hud.NoThanks();
            Assert.Equal(3, s.Run.Prefs.GetInt("Star1"));
        }
        using (var s = new HudScene(level: 2, before: p => p.SetInt("LevelsS", 5)))
        {
            obstacleRotator.starCount = 0.97f;
            s.Hud.NoThanks();
            Assert.Equal(2, new[] { 1, 2, 3 }.Count(s.StarFilled));
            Assert.False(s.Run.Prefs.HasKey("Star2"));
            // Level 5 is the highest reached, so this rules out a record stored under that level
            // instead of the one played.
            Assert.False(s.Run.Prefs.HasKey("Star5"));
        }
    }
}
