namespace Zarvine.Platform;

/// <summary>The headless host with the script and the built-in player filling the input of each frame.</summary>
public sealed class InputHeadlessHost(Engine engine, ScriptPlayer? script, IAutoPilot? pilot) : HeadlessHost(engine, 540, 960)
{
    protected override InputFrame ReadInput()
    {
        var f = base.ReadInput();
        script?.BeforeFrame(Engine, ref f);
        pilot?.BeforeFrame(Engine, ref f);
        return f;
    }
}
