using System.Globalization;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The level selection: one button per level, built from the saved progress when the scene starts.
/// Passed levels show their stars, the first unpassed level is open with three empty slots, later ones
/// are dimmed and cannot be pressed, and a trophy shows once every level is passed. A level button shows
/// the loading panel and loads its level in the background 3 s later.
/// </summary>
public sealed class LevelSelection : Component
{
    public const float LoadDelay = 3f;
    public const int FirstValue = 3;
    public const int LastValue = 93;
    static readonly Color LockedLabel = new(1, 1, 1, 0.5f);

    /// <summary>The grid: child k is the button of level k + 1; the last child is not a level button.</summary>
    public GameObject? levelParent;
    public GameObject? loadPanel;
    public GameObject? textPrefab;
    public GameObject? trophy;
    /// <summary>The scroll view around the grid (moved by the keys, and onto the open level at start).</summary>
    public ScrollRect? scroll;
    /// <summary>The practice switch: a level button starts practice when it has a checkpoint picked.</summary>
    public PracticeChooser? practice;
    /// <summary>The panel that offers a dropped or opened level file to play or edit.</summary>
    public LevelFileChoice? levelFile;

    /// <summary>The button of the open level, or null when every level is passed.</summary>
    public GameObject? OpenButton { get; private set; }

    bool scrolledToOpen;

    public override void Start()
    {
        bool openFound = false;
        OpenButton = null;
        if (!Needs(levelParent) || !Needs(textPrefab)) return;
        var grid = levelParent.transform;
        int buttons = grid.childCount - 1;
        for (int k = 0; k < buttons; k++)
        {
            var child = grid.GetChild(k);
            var label = Instantiate(textPrefab, child).GetComponent<Text>();
            if (label is not null)
            {
                label.text = (k + 1).ToString(CultureInfo.InvariantCulture);
                if (openFound) label.color = LockedLabel;
            }
            int unlocked = SavedIndex.Unlocked(PrefStore, 1);
            var button = child.gameObject.GetComponent<Button>();
            if (k > unlocked - 2)
            {
                if (!openFound)
                {
                    if (button is not null)
                    {
                        button.interactable = true;
                        // Enter opens the level to play next.
                        button.primary = true;
                    }
                    for (int s = 0; s < 3; s++)
                        if (!SetActive(Slot(child, s), true)) return;
                    OpenButton = child.gameObject;
                }
                else if (button is not null) button.interactable = false;
                openFound = true;
                continue;
            }
            if (button is not null) button.interactable = true;
            int stars = PrefStore.GetInt(SavedKeys.Star.For(k + 1));
            if (stars is < 1 or > 3) continue;
            for (int s = 0; s < stars; s++)
            {
                var slot = Slot(child, s);
                if (!SetActive(slot, true)) return;
                if (slot.transform.childCount > 0) slot.transform.GetChild(0).gameObject.SetActive(true);
            }
        }
        if (!openFound && !SetActive(trophy, true)) return;
        // No banner over the grid, unless a level was picked meanwhile: the loading panel shows it.
        BannerOnStart.Hide(this, () => loadPanel is not { activeSelf: true });
    }

    static GameObject? Slot(Transform button, int s) => s < button.childCount ? button.GetChild(s).gameObject : null;

    public override void Update()
    {
        // The first frame the grid is laid out, the open level comes into view.
        if (!scrolledToOpen && scroll is not null && OpenButton?.GetComponent<RectTransform>() is { canvas: not null } target)
        {
            scrolledToOpen = true;
            // The body sizes itself from the grids inside it, which size themselves in the same pass: one
            // more pass and its height is the one the view scrolls over.
            Engine.GetSystem<UiSystem>()?.LayoutAll(Engine);
            ScrollTo(target);
        }
        if (Input.BackPressed(this))
        {
            Back();
            return;
        }
        if (scroll is null) return;
        if (Input.GetKeyDown(Key.Down, this)) scroll.ScrollBy(new System.Numerics.Vector2(0, RowStep));
        if (Input.GetKeyDown(Key.Up, this)) scroll.ScrollBy(new System.Numerics.Vector2(0, -RowStep));
        if (Input.GetKeyDown(Key.Home, this)) scroll.verticalNormalizedPosition = 1;
        if (Input.GetKeyDown(Key.End, this)) scroll.verticalNormalizedPosition = 0;
    }

    /// <summary>The way back a player expects from here: the main menu (the back key and the back button).</summary>
    public void Back()
    {
        UiSounds.Play(this, UiSounds.Button);
        SceneManager.LoadScene(SceneMap.MainMenu);
    }

    float RowStep => levelParent?.GetComponent<GridLayoutGroup>() is { } g ? g.cellSize.Y + g.spacing.Y : 200;

    /// <summary>Scrolls so that <paramref name="target"/> sits in the middle of the view, as far as the grid allows.</summary>
    void ScrollTo(RectTransform target)
    {
        var view = scroll!.ViewRect?.canvasRect;
        var body = scroll.content?.canvasRect;
        if (view is null || body is null) return;
        float room = body.Value.height - view.Value.height;
        if (room <= 0) return;
        float fromTop = body.Value.yMax - target.canvasRect.center.Y - view.Value.height / 2;
        scroll.verticalNormalizedPosition = 1 - Math.Clamp(fromTop / room, 0, 1);
    }

    /// <summary>A level button: values 3 to 93 load scene value + 1 (level value − 2) after the wait.</summary>
    public void SelectLevel(int Levelno)
    {
        for (int i = FirstValue; i <= LastValue; i++)
            if (i == Levelno && (practice is null || practice.Ready(Levelno - 2))) StartCoroutine(LoadLevel(Levelno));
        BtnpressSound();
        AdsManager.Instance?.ShowAdMobBanner();
    }

    IEnumerator<object?> LoadLevel(int i)
    {
        if (!SetActive(loadPanel, true)) yield break;
        yield return new WaitForSeconds(LoadDelay);
        SceneManager.LoadSceneAsync(i + 1);
    }

    /// <summary>A button of "My levels": the level saved under <paramref name="name"/>, loaded as a level is after the wait.</summary>
    public void SelectMyLevel(string name)
    {
        BtnpressSound();
        var r = MyLevels.PlayerLevels.In(Engine)?.Load(name) ?? MyLevels.PlayerLevelResult.Refused("this game keeps no levels of its own");
        if (!r.Ok)
        {
            // Removed or spoilt since the list was made: say so, and show what is there now.
            Device.ShowToast(r.Reason);
            SceneManager.LoadScene(SceneManager.activeSceneIndex);
            return;
        }
        PlayFile(r.Level!, name, r.Path);
    }

    /// <summary>Plays <paramref name="level"/> as a level of the player's own: saved under <paramref name="name"/>, or a file from elsewhere when null.</summary>
    public void PlayFile(Level.LevelData level, string? name, string? file)
    {
        // Practice follows the 91's kept runs; a level of the player's own keeps none.
        Runs.PracticeRun.End(Engine);
        MyLevels.PlayerLevelChoice.Of(Engine).Choose(level, name, file);
        StartCoroutine(LoadPlayerLevel());
        AdsManager.Instance?.ShowAdMobBanner();
    }

    IEnumerator<object?> LoadPlayerLevel()
    {
        if (!SetActive(loadPanel, true)) yield break;
        yield return new WaitForSeconds(LoadDelay);
        SceneManager.LoadSceneAsync(SceneMap.PlayerLevel);
    }

    /// <summary>Opens <paramref name="level"/> in the editor (see <see cref="PlayFile"/> for the name).</summary>
    public void EditFile(Level.LevelData level, string? name, string? file)
    {
        MyLevels.PlayerLevelChoice.Of(Engine).Choose(level, name, file);
        SceneManager.LoadScene(SceneMap.Editor);
    }

    /// <summary>"Make a level": the editor, on a new level.</summary>
    public void MakeALevel()
    {
        BtnpressSound();
        MyLevels.PlayerLevelChoice.Of(Engine).Clear();
        SceneManager.LoadScene(SceneMap.Editor);
    }

    /// <summary>"Open a file": the level file panel, for a path to type.</summary>
    public void OpenFile()
    {
        if (Needs(levelFile)) levelFile.ShowOpen();
    }

    void BtnpressSound() => UiSounds.Play(this, UiSounds.Button);

    /// <summary>Testing control: one more level unlocked, the grid built again.</summary>
    public void IncrementLevelTest()
    {
        PrefStore.SetInt(SavedKeys.LevelsS, PrefStore.GetInt(SavedKeys.LevelsS) + 1);
        SceneManager.LoadScene(SceneManager.activeSceneIndex);
    }
}
