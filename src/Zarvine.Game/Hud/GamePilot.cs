using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The whole built-in player: the ads' hand when an ad is up, the panels' hand when a panel is up, the driver otherwise.</summary>
public sealed class GamePilot(IAutoPilot driver) : IAutoPilot
{
    readonly ResultsPilot panels = new();
    readonly AdPilot ads = new();

    public void BeforeFrame(Engine engine, ref InputFrame input)
    {
        if (ads.Drive(engine, ref input) || panels.Drive(engine, ref input)) return;
        driver.BeforeFrame(engine, ref input);
    }
}
