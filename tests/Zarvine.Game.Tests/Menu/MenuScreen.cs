using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>The main menu scene, started as a launch reaches it (or at scene 1 with the given saved keys).</summary>
sealed class MenuScreen : IDisposable
{
    public readonly GameRun Run;
    public MenuScreen(Action<PrefStore>? before = null, bool fromBoot = false, bool dev = false)
    {
        Run = new GameRun(fromBoot ? SceneMap.Boot : SceneMap.MainMenu, before: before);
        if (dev)
        {
            Run.Engine.AddSystem(new RunOptions { Dev = true });
            Run.Engine.Scenes.LoadScene(SceneMap.MainMenu);
        }
        if (fromBoot) Run.RunUntilClosingAds(() => Run.Scene == SceneMap.MainMenu, 60 * 9);
        Run.Host.RunFrames(2);
    }

    public Menu Menu => Menu.instance!;
    public GameObject At(LayoutSlot slot) => slot.Find(Run.Engine)!;
    public static MenuLayout L => MenuLayout.Scene;
    public void Press(LayoutSlot slot) => Run.Host.Press(slot.ToString().Split(' ')[0]);
    public bool Banner => AdsManager.Instance!.BannerShown;
    public void Back() => Run.Host.TapKey(Key.Escape);

    /// <summary>Which of the menu, song list, coins, settings, deals and exit objects are shown.</summary>
    public string Shown()
    {
        var m = Menu;
        string S(GameObject? g, string n) => g!.activeSelf ? n : "";
        return string.Join(" ", new[] { S(m.menu, "menu"), S(m.audioManagerCanvas, "list"), S(m.coinsGo, "coins"), S(m.settingpnl, "settings"),
            S(m.inappPanel, "inapp"), S(m.exitpnl, "exit") }.Where(s => s.Length > 0));
    }

    public void Dispose() => Run.Dispose();
}
