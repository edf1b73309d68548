/*
 * Opens the store scene without a window and checks both what it shows and what it saves. A test
 * gets its run from OpenStore, presses buttons by canvas path or calls the Store component, then
 * compares the saved preferences with the objects that the slots of StoreLayout find in the
 * running engine. Numbers in a path are child positions (Canvas/3/0/0/5 picks character 5), so
 * reordering the scene's hierarchy breaks the presses. ShippedPrices holds the expected prices
 * apart from the game's own table, and ChildTexts at the end collects the texts under an object.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class StoreTests
{
    static readonly StoreLayout L = StoreLayout.Instance;

    /// <summary>The prices the game has always shipped with, character 0 to 18 (the catalogue must keep them).</summary>
    internal static readonly int[] ShippedPrices = { 0, 250, 300, 350, 400, 450, 500, 600, 700, 800, 900, 1000, 1200, 1400, 1600, 1800, 2000, 2500, 0 };

    /// <summary>
    /// Writes the balance before the scene loads, so the store's start code already sees it. The
    /// run must be disposed by the caller.
    /// </summary>
    static GameRun OpenStore(int coins = 0, bool dev = false)
    {
        var run = new GameRun(SceneMap.Store, before: p => p.SetInt("Coins", coins));
        if (dev)
        {
            // The options are added once the engine exists, when the store has already been asked
            // for, so the scene is loaded again to start with them present.
            run.Engine.AddSystem(new RunOptions { Dev = true });
            run.Engine.Scenes.LoadScene(SceneMap.Store);
        }
        run.Host.RunFrames(2);
        return run;
    }

    /// <summary>
    /// Looks the component up afresh on each call, which matters after a scene reload: a reference
    /// kept from before would point at the old scene's store.
    /// </summary>
    static Store StoreOf(GameRun run) => run.Engine.FindFirstObjectOfType<Store>()!;
    static GameObject At(GameRun run, LayoutSlot slot) => slot.Find(run.Engine)!;

    [Fact]
    public void TheFirstVisitOwnsCharactersZeroAndEighteenAndShowsCharacterZeroReadyToPlay()
    {
        using var run = OpenStore(coins: 75);
        // Characters 0 and 18 are the two priced at 0 in ShippedPrices, and the first visit saves
        // both as owned.
        Assert.Equal(1, run.Prefs.GetInt("Char0"));
        Assert.Equal(1, run.Prefs.GetInt("Char18"));
        Assert.Equal(0, run.Prefs.GetInt("Char1"));
        for (int i = 0; i < Level.Characters.Count; i++)
        {
            // Owning two characters still shows one model and one mark, those of the selected
            // character 0.
            Assert.Equal(i == 0, At(run, L.Model[i]).activeSelf);
            Assert.Equal(i == 0, At(run, L.Mark[i]).activeSelf);
            // Locks show on characters 1 to 17 only; 0 and 18 are owned from the start.
            Assert.Equal(i != 0 && i != 18, At(run, L.Lock[i]).activeSelf);
        }
        Assert.True(At(run, L.Play).activeSelf);
        Assert.False(At(run, L.Buy).activeSelf);
        Assert.Equal("75", StoreOf(run).totalcoins!.text);
        Assert.True(AdsManager.Instance!.BannerShown);
        Assert.Empty(L.Table.Verify(run.Engine));
    }

    [Fact]
    public void ALockedCharacterShowsItsPriceAndBuyButtonAndKeepsTheSelectionAnOwnedOneIsSaved()
    {
        using var run = OpenStore();
        run.Host.Press("Canvas/3/0/0/5");
        Assert.True(At(run, L.Model[5]).activeSelf);
        Assert.False(At(run, L.Model[0]).activeSelf);
        Assert.True(At(run, L.Buy).activeSelf);
        Assert.False(At(run, L.Play).activeSelf);
        // Character 5 costs 450, so the label must read "450".
        Assert.Equal(ShippedPrices[5].ToString(), StoreOf(run).pricetxt!.text);
        // Looking at a locked character changes the model on show but not the saved choice, which
        // stays 0 until an owned one is pressed.
        Assert.Equal(0, run.Prefs.GetInt("Player"));
        run.Host.Press("Canvas/3/0/0/18");
        Assert.Equal(18, run.Prefs.GetInt("Player"));
        Assert.True(At(run, L.Play).activeSelf);
    }

    [Fact]
    public void TheArrowKeysChooseTheCharacterTheyLandOnAndTheWheelOnlyScrolls()
    {
        using var run = OpenStore();
        // Left on the first character has nowhere to go and must neither wrap to 18 nor clear the
        // selection.
        run.Host.TapKey(Key.Left);
        Assert.True(At(run, L.Model[0]).activeSelf);
        run.Host.TapKey(Key.Right);
        Assert.True(At(run, L.Model[1]).activeSelf);
        Assert.False(At(run, L.Model[0]).activeSelf);
        Assert.True(At(run, L.Buy).activeSelf);
        Assert.Equal(0, run.Prefs.GetInt("Player"));
        // From character 1, seventeen presses reach 18; the other three push against the end and
        // must not wrap round.
        for (int i = 0; i < 20; i++) run.Host.TapKey(Key.Right);
        Assert.True(At(run, L.Model[18]).activeSelf);
        Assert.Equal(18, run.Prefs.GetInt("Player"));
        // A wheel step of +1 moves the carousel back one item. After 60 frames the model is still
        // 18, because scrolling does not select.
        run.Host.NextInput.Scroll = 1;
        run.Host.RunFrames(60);
        Assert.True(At(run, L.Model[18]).activeSelf);
    }

    [Theory]
    [InlineData(0, false)]  // one coin short of the price
    [InlineData(1, true)]   // exactly the price
    [InlineData(501, true)]
    public void BuyingTakesThePriceWhenTheBalanceCoversItElseShowsNotEnoughCoins(int overPriceMinusOne, bool bought)
    {
        const int who = 7;
        int price = ShippedPrices[who];
        // The price of character 7 is 600, so the three cases start with 599, 600 and 1100 coins;
        // the last leaves 500 after buying.
        int coins = price - 1 + overPriceMinusOne;
        using var run = OpenStore(coins);
        var ads = AdsManager.Instance!;
        // Both message objects are made here and switched off before the purchase, so the later
        // check on nec can only find it on if the purchase code turned it on.
        ads.msgPanel = new GameObject(run.Engine, "Msg");
        ads.nec = new GameObject(run.Engine, "NotEnough");
        ads.msgPanel.SetActive(false);
        ads.nec.SetActive(false);
        // The character is selected first, since the buy button acts on the current selection.
        run.Host.Press("Canvas/3/0/0/" + who);
        run.Host.Press("Canvas/6/0");
        run.Host.RunFrame();
        var store = StoreOf(run);
        // A refused purchase must leave ownership, balance and saved choice as they were, with the
        // buy button and the lock still showing.
        Assert.Equal(bought ? 1 : 0, run.Prefs.GetInt("Char" + who));
        Assert.Equal(bought ? coins - price : coins, run.Prefs.GetInt("Coins"));
        Assert.Equal(bought ? who : 0, run.Prefs.GetInt("Player"));
        Assert.Equal(!bought, ads.nec.activeSelf);
        Assert.Equal(bought, At(run, L.Play).activeSelf);
        Assert.Equal(!bought, At(run, L.Buy).activeSelf);
        Assert.Equal(!bought, At(run, L.Lock[who]).activeSelf);
        Assert.Equal(run.Prefs.GetInt("Coins").ToString(), store.totalcoins!.text);
    }

    [Fact]
    public void BuyingAnOwnedCharacterTakesNoCoins()
    {
        using var run = OpenStore(coins: 5000);
        var store = StoreOf(run);
        // The component is called directly because the buy button is hidden while an owned
        // character is selected.
        store.SelectPlayer(18);
        store.PurchaseCharacter();
        Assert.Equal(5000, run.Prefs.GetInt("Coins"));
        Assert.Equal(18, run.Prefs.GetInt("Player"));
    }

    [Fact]
    public void TheBoughtCharacterIsTheOneThatRunsInTheNextLevel()
    {
        // The balance is exactly the price, 350, so the purchase goes through and leaves 0.
        using var run = OpenStore(coins: ShippedPrices[3]);
        run.Host.Press("Canvas/3/0/0/3");
        run.Host.Press("Canvas/6/0");
        run.Host.Press("Canvas/7");
        run.Host.RunFrame();
        Assert.Equal(SceneMap.LevelSelection, run.Scene);
        // The level is loaded in the same run, so the character must come from the choice kept by
        // the purchase; nothing passes it to the level here.
        run.Engine.Scenes.LoadScene(SceneMap.FirstLevelScene);
        run.Host.RunFrames(3);
        var parent = run.Engine.FindWithTag("PlayerParent")!.transform;
        // Children of the tagged parent stand in character order, so only index 3 may be active.
        for (int i = 0; i < parent.childCount; i++) Assert.Equal(i == 3, parent.GetChild(i).gameObject.activeSelf);
        Assert.Equal("Character3", parent.GetChild(3).gameObject.name);
    }

    [Fact]
    public void CoinsByVideoPayTwentyAndRefreshTheLabel()
    {
        using var run = OpenStore(coins: 10);
        // The press is passed in as an action because it is what asks for the video; the reward
        // lifts 10 coins to 30.
        run.WatchRewarded(() => run.Host.Press("Canvas/0/2"));
        Assert.Equal(30, run.Prefs.GetInt("Coins"));
        Assert.Equal("30", StoreOf(run).totalcoins!.text);
        run.Host.RunFrames(30);
        run.Host.Press("Canvas/8");
        Assert.True(At(run, L.Deals).activeSelf);
        run.WatchRewarded(() => run.Host.Press("Canvas/9/1/2")); // the deals panel's own video button
        Assert.Equal(50, run.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void TheFiveDealsTakeNoMoneyAndSaySo()
    {
        using var run = OpenStore(coins: 40);
        run.Host.Press("Canvas/8");
        // Taken after the deals panel opens, so only writes made by pressing the deals could make
        // the two snapshots differ. ToList keeps this one as a separate list.
        var before = run.Prefs.Snapshot().ToList();
        for (int i = 0; i < 5; i++)
        {
            // The deals are children 3 to 7 of the panel. Checking the name first makes sure the
            // press below lands on the deal meant.
            var deal = run.Engine.FindPath("Canvas/9/1/" + (3 + i))!;
            Assert.Equal("Deal" + i, deal.name);
            Assert.Contains(deal.GetComponentsInChildrenList<Text>(), t => t.text == StoreScene.DealNote);
            run.Host.Press("Canvas/9/1/" + (3 + i));
        }
        Assert.Equal(before, run.Prefs.Snapshot().ToList());
    }

    [Fact]
    public void TheDeveloperStripShowsOnlyWithDevAndItsUnlockCoversCharactersToFourteenAndTheBuiltInSongs()
    {
        // The plain run is disposed at the end of this statement, before the developer run starts.
        using (var plain = OpenStore()) Assert.False(At(plain, L.DevStrip).activeSelf);

        using var run = OpenStore(dev: true);
        Assert.True(At(run, L.DevStrip).activeSelf);
        // This count sets how far the song unlock reaches: 60 gives keys 0 to 60, and Unlock61
        // must stay unwritten.
        run.Prefs.SetInt("ResourceSongCount", 60);
        // Read before the press, to show that the unlock reloads the store exactly once.
        int loads = run.Engine.Scenes.LoadCount;
        run.Host.Press("Canvas/10/3");
        run.Host.RunFrame();
        Assert.Equal(loads + 1, run.Engine.Scenes.LoadCount);
        Assert.Equal(SceneMap.Store, run.Scene);
        for (int i = 0; i <= 14; i++) Assert.Equal(1, run.Prefs.GetInt("Char" + i));
        // HasKey is stricter than reading 0: the key must not have been written at all.
        Assert.False(run.Prefs.HasKey("Char15"));
        for (int i = 0; i <= 60; i++)
        {
            Assert.Equal(1, run.Prefs.GetInt("Unlock" + i));
            Assert.Equal(1, run.Prefs.GetInt("CoinUnlock" + i));
        }
        Assert.False(run.Prefs.HasKey("Unlock61"));

        // The unlock has just reloaded the scene, so its new objects get two frames before the
        // next press.
        run.Host.RunFrames(2);
        run.Host.Press("Canvas/10/0");
        // The run began with 0 coins, so 2000 is the whole gift of one press.
        Assert.Equal(2000, run.Prefs.GetInt("Coins"));
        Assert.Equal("2000", StoreOf(run).totalcoins!.text);
        run.Host.Press("Canvas/10/2");
        run.Host.RunFrame();
        Assert.Equal(1, run.Prefs.GetInt("LevelsS"));
    }
}

static class ChildTexts
{
    /// <summary>
    /// Returns the list instead of filling one passed in, so that it fits inside an assertion.
    /// Inactive children are included, so a text is found even while hidden.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
