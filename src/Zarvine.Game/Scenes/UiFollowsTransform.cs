using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// Lets a UI element be moved through its transform (as the scene motions move things): its anchored
/// position follows the transform's local x and y. Its parents' transforms stay at rest, so local is world.
/// </summary>
public sealed class UiFollowsTransform : Component
{
    public override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var p = transform.localPosition;
        rt.anchoredPosition = new Vector2(p.X, p.Y);
    }
}
