/*
 * The stage a finger's contact has reached, carried by Touch.
 */
namespace Zarvine.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }
