using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The coin balance under "Coins": every earn and spend reads it, changes it and writes it back at once.</summary>
public static class Coins
{
    public static readonly IntPrefKey Key = SavedKeys.Coins;

    public static int Balance(PrefStore prefs) => prefs.GetInt(Key, 0);

    /// <summary>Adds <paramref name="amount"/> (never taking the balance below 0 or past the largest int); returns the new balance.</summary>
    public static int Earn(PrefStore prefs, int amount)
    {
        long next = Math.Clamp((long)Balance(prefs) + amount, 0, int.MaxValue);
        prefs.SetInt(Key, (int)next);
        return (int)next;
    }

    /// <summary>Takes <paramref name="price"/> when the balance covers it; false (and nothing written) when it does not.</summary>
    public static bool TrySpend(PrefStore prefs, int price)
    {
        if (price < 0) return false;
        int balance = Balance(prefs);
        if (balance < price) return false;
        prefs.SetInt(Key, balance - price);
        return true;
    }
}
