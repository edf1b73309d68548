namespace Zarvine.Platform;

/// <summary>The headless host with the script filling the input of each frame (the built-in player rides on the engine).</summary>
public sealed class InputHeadlessHost(Engine engine, ScriptPlayer? script) : HeadlessHost(engine, 540, 960)
{
    protected override InputFrame ReadInput()
    {
        var f = base.ReadInput();
        script?.BeforeFrame(Engine, ref f);
        return f;
    }
}
