/*
 * Names the screen edge for a banner; the showcase uses Bottom.
 */
namespace Zarvine.Platform.Ads;

public enum AdPosition { Top, Bottom }
