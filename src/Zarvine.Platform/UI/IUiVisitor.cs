using System.Numerics;

namespace Zarvine.Platform;

/// <summary>Walks a laid-out canvas in drawing order (parents before children, siblings in order).</summary>
public interface IUiVisitor
{
    void Enter(GameObject go, RectTransform? rt, UiRect rect, Vector2 scale);
    void Exit(GameObject go);
}
