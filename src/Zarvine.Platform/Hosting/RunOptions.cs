namespace Zarvine.Platform;

/// <summary>
/// Choices made on the command line that the game reads through its engine
/// (<c>engine.GetSystem&lt;RunOptions&gt;()</c>); absent in tests that do not add one.
/// </summary>
public sealed class RunOptions : IEngineSystem
{
    /// <summary>Shows the developer strip of testing controls.</summary>
    public bool Dev;

    public void BeforeUpdate(Engine engine) { }
    public void AfterLateUpdate(Engine engine) { }
}
