using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>Walks child indexes as the game's own paths are written ("child 4 → child 1"), spelled out in the tests.</summary>
static class SceneAt
{
    public static GameObject? Path(GameObject root, params int[] path)
    {
        var t = root.transform;
        foreach (int i in path)
        {
            if (i < 0 || i >= t.childCount) return null;
            t = t.GetChild(i);
        }
        return t.gameObject;
    }
}
