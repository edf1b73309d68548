using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Jumps to the scene saved under "L" (the scene after the level last finished), the store by default.</summary>
public sealed class StartScene : Component
{
    public int i;

    public override void Start() => setLevelData();

    public void setLevelData()
    {
        i = SavedIndex.ResumeScene(PrefStore);
        SceneManager.LoadScene(i);
    }
}
