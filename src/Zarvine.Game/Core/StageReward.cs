using System.Globalization;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The 50 coins a completed level pays are owed from the moment the level is recorded as passed until
/// they are collected on the results panel. What is owed is kept under "RewardDue", written in the same
/// write as the level's record and cleared in the same write that pays, so a game closed or killed on
/// the results panel is paid at its next start, once. A player who leaves the results for another
/// scene gives up what was not collected.
/// </summary>
public static class StageReward
{
    public static readonly IntPrefKey DueKey = SavedKeys.RewardDue;

    /// <summary>Records level <paramref name="scene"/> as passed with three stars, and its reward as owed, in one write.</summary>
    public static void RecordCompletion(PrefStore prefs, int scene, int reward)
    {
        int unlocked = SavedIndex.Unlocked(prefs, 0);
        int due = (int)Math.Min(int.MaxValue, (long)Math.Max(0, prefs.GetInt(DueKey)) + reward);
        if (scene > unlocked + 2)
            prefs.SetInts((StarRecord.KeyFor(scene), 3), (SavedKeys.LevelsS, scene - 2), (DueKey, due));
        else
            prefs.SetInts((StarRecord.KeyFor(scene), 3), (DueKey, due));
    }

    /// <summary>
    /// Records a level of the player's own as passed with three stars under <paramref name="stars"/> (none for a
    /// level not saved) and its reward as owed, in one write. The 91's progress is not theirs to move.
    /// </summary>
    public static void RecordPlayerLevel(PrefStore prefs, IntPrefKey? stars, int reward)
    {
        int due = (int)Math.Min(int.MaxValue, (long)Math.Max(0, prefs.GetInt(DueKey)) + reward);
        if (stars is null) prefs.SetInt(DueKey, due);
        else prefs.SetInts((stars, 3), (DueKey, due));
    }

    /// <summary>Pays <paramref name="reward"/> of what is owed (the collect on the results panel); the rest stays owed.</summary>
    public static void Collect(PrefStore prefs, int reward)
    {
        int due = Math.Max(0, prefs.GetInt(DueKey) - reward);
        long coins = Math.Clamp((long)Coins.Balance(prefs) + reward, 0, int.MaxValue);
        prefs.SetInts((Coins.Key, (int)coins), (DueKey, due));
    }

    /// <summary>The level was left on purpose without collecting: nothing stays owed.</summary>
    public static void Forfeit(PrefStore prefs)
    {
        if (prefs.GetInt(DueKey) != 0) prefs.SetInt(DueKey, 0);
    }

    /// <summary>At start: pays what a closed or killed run left owed, tells the player, and returns the amount.</summary>
    public static int PayOwed(Engine engine)
    {
        var prefs = engine.Prefs;
        int due = prefs.GetInt(DueKey);
        if (due <= 0) return 0;
        long coins = Math.Clamp((long)Coins.Balance(prefs) + due, 0, int.MaxValue);
        prefs.SetInts((Coins.Key, (int)coins), (DueKey, 0));
        string amount = due.ToString(CultureInfo.InvariantCulture);
        engine.Log.Debug($"Paid {amount} coins of a level reward left uncollected");
        engine.Device.ShowToast($"+{amount} coins from your last level");
        return due;
    }
}
