namespace Zarvine.Game.Level;

/// <summary>A rotating obstacle: a fan across the road whose arms sweep down through the lane.</summary>
public sealed class RotatorData
{
    public float at { get; set; }
    /// <summary>Height of the fan's hub above the road.</summary>
    public float height { get; set; } = 2.7f;
    public int arms { get; set; } = 2;
    public float armLength { get; set; } = 2.5f;
    /// <summary>How wide each arm is across its sweep.</summary>
    public float armWidth { get; set; } = 0.4f;
    public float rotationSpeed { get; set; } = 2f;
    public bool clockwise { get; set; } = true;
    public float startAngle { get; set; }
}
