/*
 * Chooses whether Transform turns and moves along its own axes or the world's.
 */
namespace Zarvine.Platform;

public enum Space { Self, World }
