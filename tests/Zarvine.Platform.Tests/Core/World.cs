namespace Zarvine.Platform.Tests;

/// <summary>A small engine with a catalogue of scenes made of lambdas, run by the headless host.</summary>
sealed class World
{
    public readonly Engine Engine;
    public readonly HeadlessHost Host;
    public readonly List<string> Calls = new();

    public World(params Action<Engine>[] scenes)
    {
        Engine = new Engine(new EngineOptions { Catalog = new LambdaCatalog(scenes) });
        Host = new HeadlessHost(Engine);
        if (scenes.Length > 0) Engine.Scenes.LoadFirst(0);
    }

    sealed class LambdaCatalog(Action<Engine>[] scenes) : ISceneCatalog
    {
        public int SceneCount => scenes.Length;
        public void Build(int index, Engine engine) => scenes[index](engine);
    }
}
