namespace Zarvine.Platform;

/// <summary>The built-in player: before each frame it decides what the finger does, through the same input a person fills.</summary>
public interface IAutoPilot
{
    void BeforeFrame(Engine engine, ref InputFrame input);
}
