namespace Zarvine.Game;

// Leaving the level: the next scene, the same level again, or the main menu.
public sealed partial class Retry_Next
{
    public void Next()
    {
        BtnpressSound();
        SceneManager.LoadScene(SceneMap.NextAfter(SceneManager.activeSceneIndex));
    }

    public void Retry()
    {
        BtnpressSound();
        SceneManager.LoadScene(SceneManager.activeSceneIndex);
    }

    public void Home()
    {
        SceneManager.LoadScene(SceneMap.MainMenu);
        BtnpressSound();
    }
}
