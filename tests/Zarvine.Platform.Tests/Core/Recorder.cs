/*
 * Lets a test watch the engine from inside a component: the lifecycle overrides, Ping and Routine
 * all go through Note into Sink, so call order and call counts can be read from one list.
 */
using Zarvine.Platform;

namespace Zarvine.Platform.Tests;

/// <summary>Writes every lifecycle call it gets into a shared list, prefixed with its object's name.</summary>
sealed class Recorder : Component
{
    public List<string> Sink = new();
    public string Label = "";

    /// <summary>
    /// With Label set to A, an Update call is written as "A.Update", so several recorders can share
    /// one Sink.
    /// </summary>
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
    /// The wait comes before the note: with repeats = 2 the order is wait, note, wait, note.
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
