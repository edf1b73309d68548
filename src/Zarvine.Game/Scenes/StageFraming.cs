using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// Places the store's camera so the turning model stands where the layout leaves room for it: centred in
/// a tall window, in the left column of a wide one (seen a little closer, as the column is short).
/// </summary>
public sealed class StageFraming : Component
{
    /// <summary>The point of the stage the camera frames: the middle of a model standing on the pedestal.</summary>
    public Vector3 focus = new(0, 0.6f, 0);
    /// <summary>How much closer the camera comes in a wide window.</summary>
    public float wideZoom = 1.45f;
    /// <summary>Where the focus sits on a wide screen vertically, -1 bottom to 1 top.</summary>
    public float wideHeight = 0.02f;
    /// <summary>The store's canvas, whose width in reference pixels places the left column.</summary>
    public Canvas? canvas;
    /// <summary>
    /// The vertical field of view in a wide window. The model stands off the view's axis there, and a wide
    /// lens draws an off-axis ball as an egg (a third wider than tall at 60 degrees); a long lens from
    /// further back keeps it round at the same size.
    /// </summary>
    public float wideFieldOfView = 24f;

    Vector3 tallPosition;
    float tallFieldOfView;
    bool captured;

    public override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (!captured)
        {
            tallPosition = transform.position;
            tallFieldOfView = cam?.fieldOfView ?? 60f;
            captured = true;
        }
        float w = Input.screenWidth, h = Input.screenHeight;
        if (cam is null || w <= h || canvas is null || canvas.size.X <= 0)
        {
            transform.position = tallPosition;
            if (cam is not null) cam.fieldOfView = tallFieldOfView;
            return;
        }
        cam.fieldOfView = MathF.Min(wideFieldOfView, tallFieldOfView);
        // The left column's centre as a share of the screen, from -1 (left edge) to 1 (right edge).
        float across = 2 * (canvas.size.X / 2 + StoreScene.LeftColumn) / canvas.size.X - 1;
        float tanV = MathF.Tan(cam.fieldOfView * MathX.Deg2Rad / 2), tanH = tanV * w / h;
        // The narrower lens stands back by as much as it magnifies, so the model keeps its size.
        float lens = MathF.Tan(tallFieldOfView * MathX.Deg2Rad / 2) / tanV;
        var forward = transform.forward;
        // A left column narrower than a 16:9 screen's sees the stage from further back, so the pedestal fits.
        float room = Math.Clamp((canvas.size.X - StoreScene.RightColumnSpan) / 800f, 0.6f, 1f);
        float depth = Vector3.Dot(focus - tallPosition, forward) * lens / (wideZoom * room);
        transform.position = focus - forward * depth - transform.right * (across * depth * tanH) - transform.up * (wideHeight * depth * tanV);
    }
}
