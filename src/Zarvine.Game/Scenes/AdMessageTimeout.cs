using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// Takes a popped message down a while after its pop has played, and the panel with it when no other
/// message is up. Counts real time, so it also goes during a pause or under an ad.
/// </summary>
public sealed class AdMessageTimeout : Component
{
    public float seconds = 1.8f;
    float shown;
    bool wasPlaying;
    TweenScale? tween;

    public override void OnEnable() => shown = 0;

    public override void Update()
    {
        tween ??= GetComponent<TweenScale>();
        // A pop again while up starts the wait again.
        bool playing = tween is { Playing: true };
        if (playing && !wasPlaying) shown = 0;
        wasPlaying = playing;
        shown += Time.unscaledDeltaTime;
        if (shown < seconds) return;
        gameObject.SetActive(false);
        var panel = transform.parent?.gameObject;
        if (panel is null) return;
        for (int i = 0; i < panel.transform.childCount; i++)
            if (panel.transform.GetChild(i).gameObject.activeSelf) return;
        panel.SetActive(false);
    }
}
