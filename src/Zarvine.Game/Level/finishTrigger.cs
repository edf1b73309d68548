using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The finish line: once the character crosses it, the run ignores the finger and coasts to the path's end.</summary>
public sealed class finishTrigger : Component
{
    public GameObject? finishParticles;

    /// <summary>True once the character has entered the finish; it then coasts to the end of the path.</summary>
    public static bool isPlayerfree { get => LevelRunState.Current.isPlayerfree; set => LevelRunState.Current.isPlayerfree = value; }

    public override void Start() => isPlayerfree = false;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        isPlayerfree = true;
        SetActive(finishParticles, true);
    }

    /// <summary>Saves the scene to resume at and loads it; after the last level, the level selection.</summary>
    public void next()
    {
        int target = SceneMap.NextAfter(SceneManager.activeSceneIndex);
        // Where the game resumes follows the 91; a level of the player's own leaves it where it was.
        if (SceneManager.activeSceneIndex != SceneMap.PlayerLevel) PrefStore.SetInt(SavedKeys.L, target);
        SceneManager.LoadScene(target);
    }
}
