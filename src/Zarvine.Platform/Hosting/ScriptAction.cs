using System.Globalization;
using System.Numerics;
namespace Zarvine.Platform;

public enum ScriptAction { Click, Hold, Key, Ad, Network, Drop, Type }
