using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Shuttle: 0.3 per frame out with a 2 s wait, 0.1 per frame back with a 1 s wait.</summary>
public sealed class Movement : ShuttleBase
{
}
