namespace Zarvine.Game; internal static class Placeholder { }
