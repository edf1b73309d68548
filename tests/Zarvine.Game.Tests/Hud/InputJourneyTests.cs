using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>
/// From a fresh data folder through the launch's ad, the menu, the store, the level selection, level 1
/// and its results to level 2, by scripted keys alone and then by the pad alone, in the input host.
/// </summary>
public class InputJourneyTests
{
    // After the level is passed (times from 3 s after its last hold): the interstitial closed by the back
    // key, the doubling declined, the coins collected, on to the next level.
    const string KeysMenus = """
        at 7.5 key Escape
        at 11.5 key Enter
        at 13.5 key Enter
        at 15 key Tab
        at 15.3 key Down
        at 15.6 key Enter

        """;

    const string KeysAfter = """
        at 8 key Escape
        at 13 key Tab
        at 13.3 key Down
        at 13.6 key Enter
        at 14 key Tab
        at 14.3 key Enter
        at 17 key Tab
        at 17.3 key Right
        at 17.6 key Enter
        """;

    const string PadMenus = """
        at 7.5 pad press face-right
        at 11.5 pad press down
        at 11.8 pad press face-bottom
        at 13.5 pad press down
        at 13.8 pad press face-bottom
        at 15.3 pad press down
        at 15.6 pad press face-bottom

        """;

    const string PadAfter = """
        at 8 pad press face-right
        at 13 pad press down
        at 13.3 pad press down
        at 13.6 pad press face-bottom
        at 14 pad press down
        at 14.3 pad press face-bottom
        at 17 pad press down
        at 17.3 pad press right
        at 17.6 pad press face-bottom
        """;

    [Theory]
    [InlineData("keys", KeysMenus, "key Space", KeysAfter)]
    [InlineData("pad", PadMenus, "pad hold face-bottom", PadAfter)]
    public void AJourneyThroughEveryScreenToTheNextLevelByOneDeviceAlone(string device, string menus, string hold, string after)
    {
        var script = JourneyScript.Write(menus, hold, after);
        using var r = new ScriptedRun(SceneMap.Boot, script);
        var scenes = new List<int> { r.Scene };
        while (!r.Script.Finished && r.Now < 150)
        {
            r.Host.RunFrame();
            if (r.Scene != scenes[^1]) scenes.Add(r.Scene);
        }
        r.Host.RunSeconds(2);
        if (r.Scene != scenes[^1]) scenes.Add(r.Scene);
        Assert.True(scenes.SequenceEqual([SceneMap.Boot, SceneMap.MainMenu, SceneMap.Store, SceneMap.LevelSelection, SceneMap.SceneOfLevel(1), SceneMap.SceneOfLevel(2)]),
            $"{device}: the scenes went {string.Join(" → ", scenes)}");
        Assert.Equal((2, 3, 50), (r.Engine.Prefs.GetInt("LevelsS"), r.Engine.Prefs.GetInt("Star1"), r.Engine.Prefs.GetInt("Coins")));
        Assert.Equal(device == "pad", r.Engine.Input.padInUse);
        Assert.Empty(r.Engine.Log.Errors);
    }
}
