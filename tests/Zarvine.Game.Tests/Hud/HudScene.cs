/*
 * Loads a custom scene under a level's scene number, so that HUD tests get the real HUD and a
 * minimal tagged character to act on. The constructor starts a GameRun at the main menu, and the
 * load callback fills Parts, Player and PlayerCollider. Two frames then run before a test sees any
 * of them. The helpers below look objects up by child index at each call, so they depend on the
 * order in which children were added. Disposing the scene disposes its run.
 */
using System.Numerics;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>A level-like scene: the real HUD and a character with its looks and collider, no path.</summary>
sealed class HudScene : IDisposable
{
    public readonly GameRun Run;
    public LevelHudParts Parts = null!;
    public GameObject Player = null!;
    public Collider PlayerCollider = null!;

    public HudScene(int level = 1, LevelKind kind = LevelKind.Obstacles, Action<PrefStore>? before = null)
    {
        Run = new GameRun(SceneMap.MainMenu, before: before);
        Run.Engine.Scenes.LoadCustom("level " + level, e =>
        {
            new GameObject(e, "AdsManager").AddComponent<AdsManager>();
            Parts = LevelHud.Build(e, level, kind);
            Player = new GameObject(e, "Player") { tag = "Player" };
            for (int i = 0; i < 5; i++) new GameObject(e, "Child" + i, Player.transform);
            Player.transform.GetChild(0).gameObject.SetActive(false);
            PlayerCollider = Player.AddComponent<Probe>();
        }, SceneMap.SceneOfLevel(level));
        Run.Host.RunFrames(2);
    }

    public Retry_Next Hud => Parts.Hud;
    public GameObject Results => Hud.failCompletePanel!;
    public GameObject ResultChild(int i) => Results.transform.GetChild(i).gameObject;
    public bool StarFilled(int slot) => ResultChild(slot).transform.GetChild(0).gameObject.activeSelf;
    /// <summary>
    /// Child 3 of the five made in the constructor, which leaves it active; only child 0 is
    /// switched off there.
    /// </summary>
    public GameObject Look => Player.transform.GetChild(3).gameObject;

    public void Dispose() => Run.Dispose();

    /// <summary>A collider that never touches anything: the tests only watch it being switched.</summary>
    sealed class Probe : Collider
    {
        public override bool Overlaps(Collider other) => false;
        public override (Vector3 centre, float radius) Bounds() => (transform.position, 0f);
    }
}
