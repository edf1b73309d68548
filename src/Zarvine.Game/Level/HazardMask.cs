using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>
/// Draws a level in flat colours that say what each pixel is, for the colour-vision check: the road's
/// lanes in <see cref="Road"/>, the fans' arms in <see cref="Rotator"/>, the enemy blocks and bars in
/// <see cref="Block"/>, everything else (sky, ground, scenery, the character) black, the HUD as it is.
/// The window draws a frame once more this way for --hazard-mask; the level is not meant to play on.
/// </summary>
public sealed class HazardMask
{
    public static readonly Color Road = new(0, 0, 1);
    public static readonly Color Rotator = new(1, 0, 0);
    public static readonly Color Block = new(0, 1, 0);

    static Material Flat(string name, Color c) => new(name, c) { unlit = true };

    readonly Material road = Flat("MaskRoad", Road), rotator = Flat("MaskRotator", Rotator), block = Flat("MaskBlock", Block),
        other = Flat("MaskOther", Color.black);

    /// <summary>Recolours every loaded object of <paramref name="engine"/> in the mask's colours.</summary>
    public static void Apply(Engine engine)
    {
        var mask = new HazardMask();
        var roots = engine.RootObjects;
        for (int i = 0; i < roots.Count; i++) mask.Walk(roots[i].transform, mask.other);
    }

    void Walk(Transform t, Material inherited)
    {
        var go = t.gameObject;
        var kind = inherited;
        if (go.name.StartsWith("Arm ", StringComparison.Ordinal) && go.GetComponent<obstacleRotator>() is not null) kind = rotator;
        else if (go.GetComponent<EnemyCube>() is not null) kind = block;
        else if (go.name is "Tiles" or "TilesAlt") kind = road;
        else if (go.name == "Shadow") kind = other;
        foreach (var c in go.Components)
        {
            switch (c)
            {
                case MeshRenderer mr: mr.sharedMaterial = kind; break;
                case TrailRenderer or ParticleSystem or BeatPulse: c.enabled = false; break;
                case Camera cam: cam.skyTop = cam.skyBottom = cam.fogColor = Color.black; break;
            }
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), kind);
    }
}
