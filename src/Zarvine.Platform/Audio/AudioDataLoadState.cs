/*
 * Decides whether a playing source sounds (Loaded), waits (Loading) or stops (otherwise).
 */
namespace Zarvine.Platform;

public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }
