namespace Zarvine.Platform;

/// <summary>A file clip being opened; done (on the main thread) once the clip is ready or has failed.</summary>
public sealed class ClipLoad : AsyncOperation
{
    internal ClipLoad(AudioClip clip) => this.clip = clip;

    public AudioClip clip { get; }

    internal void Finish() => Complete();
}
