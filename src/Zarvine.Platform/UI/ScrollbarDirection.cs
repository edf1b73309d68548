/*
 * Sets which way a scrollbar's value grows along its track.
 */
namespace Zarvine.Platform;

/// <summary>
/// RightToLeft and TopToBottom mirror handle placement and negate drags.
/// </summary>
public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
