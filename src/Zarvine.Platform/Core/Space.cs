using System.Numerics;

namespace Zarvine.Platform;

public enum Space { Self, World }
