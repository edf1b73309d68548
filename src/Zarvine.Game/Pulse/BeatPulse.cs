using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Moves the level to the music it plays: the road's bands flash on the beats, the sky's glow and the trail
/// follow the low band, and the view gives a small kick on each bar's first beat. Time comes from the audio
/// clock (the samples of the song handed to the sound device, less the device's latency), never the frame's,
/// so a flash lands when its beat is heard. Only looks move: what decides the run never reads any of it.
/// With the setting off nothing here changes anything.
/// </summary>
public sealed class BeatPulse : Component
{
    /// <summary>The road's two sets of bands.</summary>
    public MeshRenderer[] bands = Array.Empty<MeshRenderer>();

    public Camera? view;

    public TrailRenderer? trail;

    const float FlashDecay = 0.11f, KickDecay = 0.16f;

    BeatPulseState state = new();
    // With the flash limit on, the road's glow and the sky's brightness pass through these.
    readonly FlashGate roadGate = new(), skyGate = new();
    float[] bandEmission = Array.Empty<float>();
    Color[] bandColor = Array.Empty<Color>();
    Color accent = Color.white;
    float fov, trailStart, trailEnd;
    Color skyTop, skyBottom;
    bool moved;

    public override void Start()
    {
        // The beats heard are the run's, kept from one level to the next.
        state = Engine.Shared<BeatPulseState>();
        bandEmission = new float[bands.Length];
        bandColor = new Color[bands.Length];
        for (int i = 0; i < bands.Length; i++)
            (bandEmission[i], bandColor[i]) = (bands[i].sharedMaterial?.emission ?? 0, bands[i].sharedMaterial?.color ?? Color.white);
        if (view is not null) (fov, skyTop, skyBottom) = (view.fieldOfView, view.skyTop, view.skyBottom);
        if (trail is not null) (trailStart, trailEnd, accent) = (trail.startWidth, trail.endWidth, trail.startColor);
    }

    public override void LateUpdate()
    {
        state.level = PrefStore.GetInt(SavedKeys.BeatPulse);
        state.strength = Comfort.PulseStrength(PrefStore);
        var source = LevelSongPlayer.instance?.source;
        state.map = state.level == 0 || source is null ? null : BeatMaps.For(source.clip, Engine.Log);
        if (state.map is not { } map || !source!.isPlaying && !source.isPaused)
        {
            if (moved) Restore();
            state.flash = state.kick = state.low = 0;
            roadGate.Reset();
            skyGate.Reset();
            return;
        }
        var audio = Engine.Audio;
        long latency = state.latency = audio.OutputLatencyFrames;
        long pos = source.timeSamples;
        double t = (pos - latency) / (double)Mixer.SampleRate;
        Follow(map, t, audio.FramesHanded - latency - pos);
        // Reduced motion: the view keeps still on the bar.
        if (Comfort.ReducedMotion(PrefStore)) state.kick = 0;
        limited = Comfort.FlashLimit(PrefStore);
        if (limited)
        {
            // Both sets of bands glow as one, so the road as a whole turns no faster than the gate lets it.
            roadFlash = roadGate.Follow(map.HasBeat ? state.flash : 0.5f * state.low, t);
            skyLow = skyGate.Follow(state.low, t);
        }
        Apply(state.Amount);
    }

    bool limited;
    float roadFlash, skyLow;

    // The song's heard time t; songStart is where the song's first sample stands on the run's clock.
    void Follow(BeatMap map, double t, long songStart)
    {
        state.low = map.LowAt(t);
        if (!map.HasBeat)
        {
            state.flash = state.kick = 0;
            state.bar = 0;
            return;
        }
        var (b, since) = map.BeatAt(t);
        if (b != state.beat && b >= 0)
            state.heard.Add((songStart + map.Beats[b] * Mixer.SampleRate) / Mixer.SampleRate);
        state.beat = b;
        state.flash = b < 0 ? 0 : MathF.Exp(-(float)since / FlashDecay);
        state.kick = b >= 0 && map.IsDownbeat(b) ? MathF.Exp(-(float)since / KickDecay) : 0;
        state.bar = (float)map.BarPhase(t);
    }

    void Apply(float amount)
    {
        moved = true;
        var map = state.map!;
        for (int i = 0; i < bands.Length; i++)
        {
            if (bands[i].sharedMaterial is not { } m) continue;
            // The two sets take the beats in turn; without a clear beat both glow with the low band.
            float glow = limited ? roadFlash : map.HasBeat ? ((state.beat & 1) == i % 2 ? state.flash : 0.25f * state.flash) : 0.5f * state.low;
            // A pale road shows a flash as colour, not as light: the bands take on the character's colour.
            m.color = Color.Lerp(bandColor[i], accent, 0.6f * amount * glow);
            m.emission = bandEmission[i] + 0.3f * amount * glow;
        }
        if (view is not null)
        {
            view.fieldOfView = fov - state.kickDegrees * amount * state.kick;
            float sky = 0.22f * amount * (limited ? skyLow : state.low);
            view.skyTop = Color.Lerp(skyTop, Color.white, sky * 0.5f);
            view.skyBottom = Color.Lerp(skyBottom, Color.white, sky);
        }
        if (trail is not null)
        {
            float w = 1 + 0.45f * amount * (limited ? skyLow : state.low);
            trail.startWidth = trailStart * w;
            trail.endWidth = trailEnd * w;
        }
    }

    void Restore()
    {
        moved = false;
        for (int i = 0; i < bands.Length; i++)
            if (bands[i].sharedMaterial is { } m) (m.emission, m.color) = (bandEmission[i], bandColor[i]);
        if (view is not null) (view.fieldOfView, view.skyTop, view.skyBottom) = (fov, skyTop, skyBottom);
        if (trail is not null) (trail.startWidth, trail.endWidth) = (trailStart, trailEnd);
    }
}
