/*
 * Shared helpers for tests that need a running engine. World builds an Engine over a catalogue of
 * lambdas, attaches a HeadlessHost and loads the first scene at once, so scene lambdas run inside
 * its constructor. Recorder turns lifecycle calls into strings that tests compare as an ordered
 * list.
 */
using Zarvine.Platform;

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
        // Without lambdas there is no scene 0 to build, so the engine starts empty.
        if (scenes.Length > 0) Engine.Scenes.LoadFirst(0);
    }

    sealed class LambdaCatalog(Action<Engine>[] scenes) : ISceneCatalog
    {
        public int SceneCount => scenes.Length;
        public void Build(int index, Engine engine) => scenes[index](engine);
    }
}

/// <summary>Writes every lifecycle call it gets into a shared list, prefixed with its object's name.</summary>
sealed class Recorder : Component
{
    /// <summary>
    /// Replace this before the object wakes, otherwise Awake and OnEnable land in the recorder's
    /// own list and are missing from the shared one.
    /// </summary>
    public List<string> Sink = new();
    public string Label = "";

    void Note(string what) => Sink.Add(Label == "" ? what : $"{Label}.{what}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");

    /// <summary>
    /// Yields before it notes, so each "Routine" entry shows that a wait has ended; with repeats at
    /// 0 it finishes without an entry.
    /// </summary>
    public System.Collections.IEnumerator Routine(object? wait, int repeats = 1)
    {
        for (int i = 0; i < repeats; i++)
        {
            yield return wait;
            Note("Routine");
        }
    }
}
