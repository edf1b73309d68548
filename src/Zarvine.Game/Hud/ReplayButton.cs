using System.Numerics;
using Zarvine.Game.Runs;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The results panel's Replay: plays the run that just ended again. It can be pressed once there is one.</summary>
public sealed class ReplayButton : Component
{
    [MayStayEmpty("set in code by AddTo, with the button it builds")]
    public Button? button;

    /// <summary>A Replay button on a results panel, at <paramref name="tall"/> in a tall window and <paramref name="wide"/> in a wide one.</summary>
    public static ReplayButton AddTo(Engine engine, Transform panel, OrientationLayout arrange, Vector2 tall, Vector2 wide)
    {
        var b = Ui.Button(engine, panel, "Replay", "Replay", new Vector2(360, 100), tall, Ui.Quiet, () => { }, icon: "play");
        var replay = b.gameObject.AddComponent<ReplayButton>();
        replay.button = b;
        b.onClick.AddListener(replay.Press);
        arrange.AddCentred(b.gameObject, tall, wide);
        return replay;
    }

    public override void Update()
    {
        if (button is not null) button.interactable = PracticeRun.LastRun(Engine) is not null;
    }

    public void Press()
    {
        if (PracticeRun.LastRun(Engine) is not { } run) return;
        UiSounds.Play(this, UiSounds.Button);
        ReplayRun.Begin(Engine, run);
    }
}
