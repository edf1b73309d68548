/*
 * Fills a list of saved keys with one awkward value, then starts seven scenes on it and fails if
 * the engine records a fault.
 */
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>
/// A saved game of the wrong shape (edited by hand, written by another build): whatever a key holds, every
/// scene still builds and runs.
/// </summary>
public class SavedValueShapeTests
{
    /// <summary>
    /// The list mixes int keys with text keys such as "1" and timeSet, so either type of value
    /// lands on some keys of the other kind.
    /// </summary>
    static readonly string[] Keys =
    {
        "Coins", "SoundVolume", "Music", "Vibrate", "LevelsS", "Star1", "Star2", "Star91", "L", "isfail",
        "lastselectedsong", "ResourceSongCount", "1", "2", "61", "Unlock1", "Unlock2", "CoinUnlock2", "Char0", "Char5",
        "Player", "admute", "SelectedSongForPlay", "timeSet", "RewardDue", "LocalNotifications", "Quality",
    };

    [Theory]
    [InlineData("int", int.MinValue)]
    [InlineData("int", -1)]
    [InlineData("int", int.MaxValue)]
    [InlineData("string", "")]
    [InlineData("string", "[null]")]
    [InlineData("string", "{\"x\":[1,{}]}")]
    [InlineData("string", "-9223372036854775808")]
    public void EverySceneStartsWhateverShapeTheSavedValuesHave(string type, object value)
    {
        foreach (int scene in new[] { SceneMap.Boot, SceneMap.MainMenu, SceneMap.Store, SceneMap.LevelSelection, SceneMap.SceneOfLevel(1), SceneMap.SceneOfLevel(2), SceneMap.SceneOfLevel(91) })
        {
            using var run = new GameRun(scene, before: p =>
            {
                // The values go in by raw name, because SavedKeys.Write would refuse the
                // out-of-range ones.
                foreach (var k in Keys)
                {
                    if (type == "int") p.SetInt(k, (int)value);
                    else p.SetString(k, (string)value);
                }
            });
            // Ninety frames are 1.5 seconds of game time, so code that runs after the build is
            // covered as well.
            run.Host.RunFrames(90);
            Assert.True(run.Engine.Fault is null, $"scene {scene} with every key = {type} {value}: {run.Engine.Fault}");
        }
    }
}
