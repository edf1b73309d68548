using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The character store: one model on show at a time, the character buttons with their selection marks,
/// the price of a locked character with its buy button, the play button for an owned one, the coin
/// label and coins for a rewarded video. Owning a character is "Char" + its index = 1; the character
/// that runs in the levels is "Player", which changes only when an owned character is shown.
/// </summary>
public sealed class Store : Component
{
    /// <summary>Characters every player owns from the first visit.</summary>
    public static readonly int[] AlwaysOwned = { 0, 18 };

    public static Store? instance { get => MenuState.Current.store; set => MenuState.Current.store = value; }

    public Text? totalcoins;
    public Text? pricetxt;
    public GameObject[] Player = Array.Empty<GameObject>();
    /// <summary>The character buttons; child 0 of each is its selection mark.</summary>
    public GameObject[] PlayerBtn = Array.Empty<GameObject>();
    public int[] price = Array.Empty<int>();
    public GameObject? playbtn;
    public GameObject? buybtn;
    public int currentSelectedPlayer;

    /// <summary>Shows the name of the character on show (scene content; may be empty).</summary>
    public Text? nametxt;

    /// <summary>The padlock shown on each locked character's button (scene content; may be empty).</summary>
    public GameObject?[] lockMarks = Array.Empty<GameObject?>();

    /// <summary>The deals panel: the back key closes it when it is open.</summary>
    public GameObject? dealsPanel;

    public static IntPrefKey OwnedKey(int index) => SavedKeys.Char.For(index);

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        foreach (int i in AlwaysOwned) PrefStore.SetInt(OwnedKey(i), 1);
        if (!Show(SavedIndex.Player(PrefStore)) || !SetActive(playbtn, true) || !SetActive(buybtn, false)) return;
        RefreshLocks();
        AdsManager.Instance?.ShowAdMobBanner();
    }

    /// <summary>The back key closes the deals, or else goes home, as the panel's close and the home button do.</summary>
    public override void Update()
    {
        if (!Input.BackPressed(this)) return;
        if (dealsPanel is { activeSelf: true })
        {
            backcross();
            dealsPanel.SetActive(false);
        }
        else Menu();
    }

    public bool Owns(int index) => PrefStore.GetInt(OwnedKey(index)) == 1;

    public void SelectPlayer(int playnum)
    {
        if ((uint)playnum >= (uint)Player.Length) return;
        currentSelectedPlayer = playnum;
        if (!Show(playnum)) return;
        if (Owns(playnum))
        {
            if (!SetActive(playbtn, true) || !SetActive(buybtn, false)) return;
            PrefStore.SetInt(SavedKeys.Player, playnum);
        }
        else
        {
            if (!SetActive(playbtn, false) || !SetActive(buybtn, true) || !Needs(pricetxt)) return;
            pricetxt.text = PriceOf(playnum).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        BtnpressSound();
    }

    public void PurchaseCharacter()
    {
        int i = currentSelectedPlayer;
        if (Owns(i))
        {
            // Nothing to buy: the character is shown as the selected one, and no coins move.
            SelectPlayer(i);
        }
        else if (!Coins.TrySpend(PrefStore, PriceOf(i)))
        {
            AdsManager.Instance?.NotEnoughCoins();
        }
        else
        {
            PrefStore.SetInt(OwnedKey(i), 1);
            SelectPlayer(i);
            if (!SetActive(playbtn, true) || !SetActive(buybtn, false)) return;
            RefreshLocks();
            UiSounds.Play(this, UiSounds.Reward);
        }
        BtnpressSound();
    }

    public void Play()
    {
        BtnpressSound();
        SceneManager.LoadScene(SceneMap.LevelSelection);
    }

    public void Menu()
    {
        BtnpressSound();
        SceneManager.LoadScene(SceneMap.MainMenu);
    }

    public void Purchsepnl1() => BtnpressSound();

    public void backcross() => BtnpressSound();

    public void RewardedCoins() => AdsManager.Instance?.ShowRewardedVideToCoins();

    public void BtnpressSound() => UiSounds.Play(this, UiSounds.Button);

    // A character without a price in the table is never sold for nothing.
    int PriceOf(int index) => (uint)index < (uint)price.Length ? price[index] : int.MaxValue;

    bool Show(int selected)
    {
        if (!Needs(nametxt)) return false;
        nametxt.text = Level.Characters.NameOf(Engine, selected);
        for (int i = 0; i < Player.Length; i++)
        {
            if (!SetActive(Player[i], i == selected)) return false;
            if (i < PlayerBtn.Length && PlayerBtn[i] is { } b && b.transform.childCount > 0)
                b.transform.GetChild(0).gameObject.SetActive(i == selected);
        }
        return true;
    }

    void RefreshLocks()
    {
        for (int i = 0; i < lockMarks.Length; i++)
            if (!SetActive(lockMarks[i], !Owns(i))) return;
    }
}
