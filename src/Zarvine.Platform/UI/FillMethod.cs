/*
 * Names the direction in which a partly filled Image is revealed.
 */
namespace Zarvine.Platform;

public enum FillMethod { Horizontal, Vertical, Radial360 }
