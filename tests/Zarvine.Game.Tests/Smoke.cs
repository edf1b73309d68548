namespace Zarvine.Game.Tests; public class Smoke { [Fact] public void Runs() { } }
