/*
 * Builds the whole level screen interface in code and wires its buttons to one Retry_Next
 * controller. Build picks a layout for the level kind, makes the top bar on its own canvas, then
 * walks the main canvas's slots in table order, calling one private builder per panel and
 * registering each result with Place. The builders fill fields on the controller as they go, and
 * pass every movable part to an OrientationLayout with an upright and a wide position. What the
 * caller still has to drive or wire comes back in LevelHudParts.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// The level HUD: the "Canvas" with the HUD controller and every panel, and the "GameCanvas" top bar with
/// the level label and the progress bar. Every child lands where <see cref="LevelLayout"/> says.
/// </summary>
public static class LevelHud
{
    /// <summary>
    /// Passed to the pause card's PanelActivator as its wait before the settings rows appear. As a
    /// public const it is copied into any assembly that uses it, so those need a rebuild when it
    /// changes.
    /// </summary>
    public const float PauseRowsDelay = 0.3f;

    // Wide enough to read, narrow enough to leave the pause button and the coin counter their corners.
    const float BarWidth = 480;

    /// <summary>
    /// The kind selects the layout table, while the level number only ends up in the top bar's
    /// label text. The enemy card's retry button is returned without a listener, so the caller has
    /// to add one before it does anything.
    /// </summary>
    public static LevelHudParts Build(Engine engine, int level, LevelKind kind)
    {
        var L = LevelLayout.For(kind);
        // The same layout object goes to the shared run state here and to the controller below, so
        // slot lookups made through either refer to the table these objects were placed with.
        engine.Shared<LevelRunState>().layout = L;
        var gameCanvas = BuildTopBar(engine, L, level, out var barFill, out var levelLabel);

        var canvasGo = L.Table.Place(L.Canvas, Ui.Canvas(engine, "Canvas", 1));
        var c = canvasGo.transform;
        // Wide windows are too short for the tall cards: each card lays its parts out side by side there.
        var arrange = canvasGo.AddComponent<OrientationLayout>();
        // The controller is added before the loop because the panel builders bind its methods as
        // button handlers and store their objects in its fields.
        var hud = canvasGo.AddComponent<Retry_Next>();
        hud.layout = L;

        // Each of these is set by one branch of the loop. The table therefore has to list the
        // EnemyResult, GamePlay, Help and Crash slots: without Crash, for instance, crashContinue
        // stays null and adding its listener after the loop throws.
        Button? enemyRetry = null, crashContinue = null;
        GameObject? gameplay = null, crash = null;
        Text? help = null;
        // The panels are made in the table's child order, each checked as it lands.
        foreach (var slot in L.Canvas.Children)
        {
            // Every branch has to assign this or throw, which the compiler checks. A slot added to
            // the table needs a branch here, or the level fails to build with a LayoutException.
            GameObject made;
            if (slot == L.EnemyResult)
            {
                made = BuildEnemyResult(engine, L, c, arrange, out var retry, out var home);
                // Home is wired here because BuildEnemyResult is not given the controller. Retry
                // only passes through to the returned parts.
                home.onClick.AddListener(hud.Home);
                enemyRetry = retry;
            }
            else if (slot == L.GamePlay) made = gameplay = BuildGamePlay(engine, c, hud);
            else if (slot == L.Backdrop)
            {
                // Starts hidden and is handed to the controller as animPanel, so showing it is
                // left to later code.
                made = Ui.Backdrop(engine, c, "Backdrop").gameObject;
                made.SetActive(false);
                hud.animPanel = made;
            }
            else if (slot == L.Help)
            {
                help = Ui.Label(engine, c, "Help", "Let go to stop before a hazard", 46, Ui.Ink, new Vector2(0, 420), new Vector2(900, 80), Ui.Bottom);
                // Wide windows: the character stands higher on the screen, so the line goes over the road ahead.
                arrange.Add(help.gameObject, Placement.At(Ui.Bottom, new Vector2(0, 420), new Vector2(900, 80)),
                    Placement.At(Ui.Bottom, new Vector2(0, 650), new Vector2(900, 80)));
                made = help.gameObject;
            }
            else if (slot == L.Results) made = hud.failCompletePanel = BuildResults(engine, L, c, hud, arrange);
            else if (slot == L.Pause) made = hud.pausePanel = BuildPause(engine, c, hud, arrange);
            else if (slot == L.Revive) made = hud.revivepanel = BuildRevive(engine, c, hud, arrange);
            else if (slot == L.TapHint) made = hud.taptext = BuildTapHint(engine, c);
            else if (slot == L.Crash) made = crash = BuildCrashOverlay(engine, L, c, arrange, out crashContinue);
            else if (slot == L.SongList)
            {
                // A strip under the result card, so the card's buttons stay free.
                made = hud.audiomanager = SongListView.Build(engine, c, area: (Vector2.Zero, new Vector2(1, 0.165f)), portrait: true, compact: true);
                // Wide windows: the strip is too short to lose its lower half under the banner.
                made.AddComponent<AboveBanner>().onlyWide = true;
            }
            else throw new LayoutException($"{L.Table.Name}: no builder for {slot}");
            // The canvas was placed before its children, but a panel with slots of its own places
            // those inside its builder, so they are registered before the panel itself is.
            L.Table.Place(slot, made);
        }

        // Built outside the loop, so it has no slot among the canvas children. The pause card's
        // Comfort button looks it up by the name "Comfort" directly under the canvas at the moment
        // of the press, which is why it can be made this late. If the name differed, the press
        // would do nothing.
        ComfortPanelBuilder.Build(engine, c, arrange);

        // Dismissing the crash overlay leaves only the result panel the enemy block opens.
        var overlay = crash!;
        var play = gameplay!;
        // The two hides run in order and stop at the first that returns false: the gameplay panel
        // goes away only when both the crash message and its button were switched off. The
        // listener can be added here because the builder returns the button with none.
        crashContinue!.onClick.AddListener(() =>
        {
            if (!hud.SetActive(L.CrashMessage.Below(overlay, L.Crash), false) || !hud.SetActive(L.CrashRetry.Below(overlay, L.Crash), false)) return;
            play.SetActive(false);
        });
        hud.gamePlayPanel = play;

        return new LevelHudParts
        {
            Canvas = canvasGo,
            GameCanvas = gameCanvas,
            Hud = hud,
            BarFill = barFill,
            LevelLabel = levelLabel,
            HelpLabel = help!,
            EnemyRetry = enemyRetry!,
            CrashContinue = crashContinue,
        };
    }

    /// <summary>
    /// Makes the bar on a canvas of its own, with its own OrientationLayout, so it shares neither
    /// with the panels. The fill image and the label go back through the out parameters for the
    /// caller to update.
    /// </summary>
    static GameObject BuildTopBar(Engine engine, LevelLayout L, int level, out Image barFill, out Text levelLabel)
    {
        var T = L.Table;
        var gc = Ui.Canvas(engine, "GameCanvas", 0);
        gc.tag = "GameCanvas";
        T.Place(L.GameCanvas, gc);
        // The bar is 480 + 60 = 540 wide. In wide windows its centre goes to 210 + 540 / 2 = 480
        // from the left, which puts its left edge at 210. The pause button, 130 wide and centred
        // at 100, ends at 165, so 45 units stay free between them.
        var bar = T.Place(L.TopBar, Ui.Rect(engine, gc.transform, "TopBar", new Vector2(BarWidth + 60, 210), new Vector2(0, -120), Ui.Top));
        // Wide windows: beside the pause button, clear of the road ahead, whose first gate stands at the top middle.
        gc.AddComponent<OrientationLayout>().Add(bar, Placement.At(Ui.Top, new Vector2(0, -120), new Vector2(BarWidth + 60, 210)),
            Placement.At(Ui.TopLeft, new Vector2(210 + (BarWidth + 60) / 2, -120), new Vector2(BarWidth + 60, 210)));
        // A soft dark plate keeps the white title readable on the palest skies.
        var plate = bar.AddComponent<Image>();
        plate.color = new Color(0.16f, 0.12f, 0.3f, 0.22f);
        plate.cornerRadius = 60;
        // The plate, the bar back and the fill are only for show, so they are taken out of pointer
        // hits and a press on them is not caught by the bar.
        plate.raycastTarget = false;
        T.Place(L.BarBack, Ui.Panel(engine, bar.transform, "BarBack", new Vector2(BarWidth, 44), new Color(1, 1, 1, 0.55f), new Vector2(0, -40), radius: 22)).raycastTarget = false;
        barFill = T.Place(L.BarFill, Ui.Panel(engine, bar.transform, "BarFill", new Vector2(BarWidth, 44), Ui.Go, new Vector2(0, -40), radius: 22));
        // The fill keeps its full size and is revealed from 0 to 1 through fillAmount. That is why
        // it has the same size and position as the bar back, and why the star marks can use the
        // same width.
        barFill.filled = true;
        barFill.fillMethod = FillMethod.Horizontal;
        barFill.fillAmount = 0;
        barFill.raycastTarget = false;
        var marks = T.Place(L.StarMarks, Ui.Rect(engine, bar.transform, "StarMarks", new Vector2(BarWidth, 70), new Vector2(0, -40)));
        // Thresholds are fractions of the bar, measured from its middle: 0.5 lands at 0, 0.75 at
        // 0.25 * 480 = 120, and 1 at the right end, 240. The marks come from the StarRecord
        // constants, so they move with them.
        foreach (var at in new[] { StarRecord.OneStar, StarRecord.TwoStars, StarRecord.ThreeStars })
            Ui.Picture(engine, marks.transform, "Mark", "star", 62, Color.white, new Vector2((at - 0.5f) * BarWidth, 0));
        levelLabel = T.Place(L.LevelLabel, Ui.Label(engine, bar.transform, "LevelLabel", "Level " + level, 64, Color.white, new Vector2(0, 40), new Vector2(BarWidth, 90)));
        levelLabel.fontStyle = FontStyle.Bold;
        levelLabel.shadowOffset = new Vector2(1.91f, -1);
        return gc;
    }

    /// <summary>
    /// Gives the controller its pause button and coin text. Unlike the result, pause and revive
    /// panels this one is left active, and only the panel itself has a slot in the table, so its
    /// inner parts can move without touching the layout.
    /// </summary>
    static GameObject BuildGamePlay(Engine engine, Transform c, Retry_Next hud)
    {
        var panel = Ui.Fill(engine, c, "GamePlay");
        hud.pauseButton = Ui.RoundButton(engine, panel.transform, "Pause", "pause", 130, new Vector2(100, -110), Ui.Calm, hud.OnPauseBtn, Ui.TopLeft).gameObject;
        PadPrompt.On(hud.pauseButton, "pad-start");
        var pill = Ui.Panel(engine, panel.transform, "Coins", new Vector2(260, 100), new Color(1, 1, 1, 0.85f), new Vector2(-160, -110), Ui.TopRight, 50);
        Ui.Picture(engine, pill.transform, "Icon", "coin", 76, Color.white, new Vector2(-80, 0));
        hud.coinsText = Ui.Label(engine, pill.transform, "Count", "0", 52, Ui.Ink, new Vector2(30, 0), new Vector2(160, 90));
        hud.coinsText.fontStyle = FontStyle.Bold;
        hud.coinsText.gameObject.AddComponent<CoinLabel>();
        return panel;
    }

    /// <summary>
    /// Left active when built and handed to the controller as taptext. The pill, icon and text are
    /// children of one rectangle, so AboveBanner can act on the hint as a whole.
    /// </summary>
    static GameObject BuildTapHint(Engine engine, Transform c)
    {
        // Low on the screen, clear of the character, on a dark pill: the road under it is often white.
        var tap = Ui.Rect(engine, c, "TapHint", new Vector2(900, 260), new Vector2(0, 215), Ui.Bottom);
        // A small interface in a short window would bring it down under the banner shown until the first press.
        tap.AddComponent<AboveBanner>().byOverlap = true;
        Ui.Panel(engine, tap.transform, "Pill", new Vector2(560, 240), Ui.Dim, Vector2.Zero, radius: 70);
        Ui.Picture(engine, tap.transform, "Icon", "play", 100, Color.white, new Vector2(8, 52));
        PadPrompt.On(tap, "pad-bottom");
        var t = Ui.Label(engine, tap.transform, "Text", "Hold to drive", 64, Color.white, new Vector2(0, -58), new Vector2(900, 100));
        t.fontStyle = FontStyle.Bold;
        t.shadowOffset = new Vector2(3, -4);
        return tap;
    }

    /// <summary>
    /// An empty title makes no label at all, which the two result cards use because they place
    /// titles of their own. Otherwise the label is the card's first child, named "Title", with its
    /// centre 110 below the top edge: a card 1060 high puts it at 530 - 110 = 420. Callers find it
    /// by that name and position.
    /// </summary>
    static Image Card(Engine engine, Transform parent, string title, Vector2 size, Vector2 position = default)
    {
        var card = Ui.Panel(engine, parent, "Card", size, Ui.PanelColor, position, radius: 56);
        if (title.Length > 0)
        {
            var t = Ui.Label(engine, card.transform, "Title", title, 84, Ui.Ink, new Vector2(0, size.Y / 2 - 110), new Vector2(size.X - 80, 120));
            t.fontStyle = FontStyle.Bold;
        }
        return card;
    }

    /// <summary>
    /// The parts here are children of the card, so their positions count from its centre and they
    /// travel with it when it moves. The order in which they are made matters too, because the rows
    /// are picked by child index near the end.
    /// </summary>
    static GameObject BuildPause(Engine engine, Transform c, Retry_Next hud, OrientationLayout arrange)
    {
        var panel = Ui.Fill(engine, c, "Pause");
        // The back key on the pause card resumes; nothing under the card hears it.
        panel.AddComponent<KeyPanel>().handler = hud;
        var card = Card(engine, panel.transform, "Paused", new Vector2(860, 1060));
        card.gameObject.AddComponent<TweenScale>();
        var ct = card.transform;
        (hud.soundonbtn, hud.soundoffbtn) = Toggle(engine, ct, "Sound", 270, hud.SoundOn, hud.SoundOff);
        (hud.musiconbtn, hud.musicoffbtn) = Toggle(engine, ct, "Music", 120, hud.MusicOn, hud.MusicOff);
        (hud.vibrateOn, hud.vibrateOff) = Toggle(engine, ct, "Vibration", -30, hud.VibrateOn, hud.VibrateOff);
        var pulse = MenuScene.PulseRow(engine, ct, new Vector2(700, 140), -180, 400, new Vector2(230, 110), 220);
        var resume = Ui.Button(engine, ct, "Resume", "Resume", new Vector2(560, 150), new Vector2(0, -380), Ui.Go, hud.OnResumeBtn, icon: "play");
        // The comfort panel lies over the whole canvas, built after every panel of the level.
        var comfort = Ui.Button(engine, ct, "Comfort", ComfortPanelBuilder.Title, new Vector2(620, 100), new Vector2(0, -285), Ui.Calm,
            () => c.Find("Comfort")?.GetComponent<ComfortPanel>()?.Open());
        // Relies on Ui.Button naming its text child "Label". Wrapping is off so the title stays on
        // one line in a button only 100 high.
        comfort.transform.Find("Label")!.GetComponent<Text>()!.wrap = false;
        // Wide: the toggles down the left, resume on the right.
        arrange.AddCentred(card.gameObject, Vector2.Zero, new Vector2(0, 40), new Vector2(1440, 700));
        // Both places follow Card's rule of 110 below the top edge: 530 - 110 = 420 upright and
        // 700 / 2 - 110 = 240 wide. A new card height has to be carried into these numbers by
        // hand.
        arrange.AddCentred(ct.Find("Title")!.gameObject, new Vector2(0, 1060 / 2 - 110), new Vector2(0, 240));
        // Wide, the beat pulse's row sits over resume on the right: the left has room for three.
        arrange.AddCentred(ct.Find("Sound")!.gameObject, new Vector2(0, 290), new Vector2(-330, 90));
        // The first position is the upright one and the second the wide one. The build call gives
        // an upright position as well, so moving a row means editing both places.
        arrange.AddCentred(ct.Find("Music")!.gameObject, new Vector2(0, 150), new Vector2(-330, -50));
        arrange.AddCentred(ct.Find("Vibration")!.gameObject, new Vector2(0, 10), new Vector2(-330, -190));
        // Wide, the row's button ends inside the card.
        arrange.AddCentred(pulse, new Vector2(0, -130), new Vector2(375, 105));
        // Narrowed from 620 to 600 when wide: centred at 390 it ends at 690, which is 30 inside
        // the card's right edge at 1440 / 2 = 720.
        arrange.AddCentred(comfort.gameObject, new Vector2(0, -270), new Vector2(390, -25), new Vector2(600, 100));
        arrange.AddCentred(resume.gameObject, new Vector2(0, -410), new Vector2(390, -160));
        // A visible way back, in the card's top-left corner: it resumes, as the back key does here.
        var back = Ui.RoundButton(engine, ct, "Back", "back", 110, new Vector2(-860 / 2 + 95, 1060 / 2 - 95), Ui.Calm, hud.OnResumeBtn);
        // Keeps the button's centre 95 in from the left and top edges of either card: (-335, 435)
        // upright and (-625, 255) wide.
        arrange.AddCentred(back.gameObject, new Vector2(-860 / 2 + 95, 1060 / 2 - 95), new Vector2(-1440 / 2 + 95, 700 / 2 - 95));
        PadPrompt.On(back.gameObject, "pad-right");
        PadPrompt.On(resume.gameObject, "pad-start");
        // The settings rows pop in a moment after the card (real time: the game is paused).
        var pop = panel.AddComponent<PanelActivator>();
        // Child 0 is the title, so 1 to 3 are the Sound, Music and Vibration rows. Creating
        // anything in the card before those rows would shift the indexes and delay the wrong
        // objects. Resume and Back are left out, so the player can leave the card without waiting
        // for the rows.
        pop.gameObjectsToActivate = new[] { ct.GetChild(1).gameObject, ct.GetChild(2).gameObject, ct.GetChild(3).gameObject, pulse, comfort.gameObject };
        pop.activateTime = PauseRowsDelay;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The two faces of a setting: the "on" face is pressed to turn it off and the other way round.</summary>
    static (GameObject on, GameObject off) Toggle(Engine engine, Transform parent, string what, float y, Action turnOff, Action turnOn)
    {
        // The row carries the setting's name, because BuildPause later finds it by that name to
        // arrange it.
        var row = Ui.Rect(engine, parent, what, new Vector2(700, 140), new Vector2(0, y));
        Ui.Label(engine, row.transform, "Name", what, 56, Ui.Ink, new Vector2(-150, 0), new Vector2(400, 100)).alignment = TextAnchor.MiddleLeft;
        // Both faces sit on the same spot, so only one may be active at a time, and the row starts
        // with On showing. The first handler runs when the On face is pressed: for Sound that is
        // hud.SoundOn, so the controller's methods are named after the face, not after the
        // resulting state.
        var on = Ui.Button(engine, row.transform, "On", "On", new Vector2(230, 110), new Vector2(220, 0), Ui.Go, turnOff).gameObject;
        var off = Ui.Button(engine, row.transform, "Off", "Off", new Vector2(230, 110), new Vector2(220, 0), Ui.Quiet, turnOn).gameObject;
        off.SetActive(false);
        return (on, off);
    }

    /// <summary>
    /// Only the panel itself is a table slot. The countdown text and the decline button reach the
    /// controller through its fields, so those assignments are what ties this card to the code that
    /// runs it.
    /// </summary>
    static GameObject BuildRevive(Engine engine, Transform c, Retry_Next hud, OrientationLayout arrange)
    {
        var panel = Ui.Fill(engine, c, "Revive");
        Ui.Backdrop(engine, panel.transform, "Dim");
        var card = Card(engine, panel.transform, "Continue?", new Vector2(860, 1000));
        card.gameObject.AddComponent<TweenScale>();
        var ct = card.transform;
        // A corner radius of half the side, 150 of 300, turns the square panel into a disc.
        var ring = Ui.Panel(engine, ct, "Ring", new Vector2(300, 300), Ui.Ad, new Vector2(0, 110), radius: 150);
        ring.raycastTarget = false;
        hud.reviveCountText = Ui.Label(engine, ring.transform, "Count", "25", 130, Color.white, default, new Vector2(280, 200));
        hud.reviveCountText.fontStyle = FontStyle.Bold;
        // The answer says what it costs: a video.
        var go = Ui.Button(engine, ct, "Continue", "Watch video", new Vector2(600, 150), new Vector2(0, -170), Ui.Go, hud.RewardcontiGame, icon: "play");
        var no = Ui.Button(engine, ct, "NoThanks", "No thanks", new Vector2(420, 110), new Vector2(0, -340), Ui.Quiet, hud.NoThanks).gameObject;
        // Hidden at first and kept in nothanksbutton, so the card opens with the video offer alone
        // until other code shows the way to decline.
        no.SetActive(false);
        // Wide: the countdown on the left, the two answers on the right.
        arrange.AddCentred(card.gameObject, Vector2.Zero, new Vector2(0, 40), new Vector2(1360, 700));
        arrange.AddCentred(ct.Find("Title")!.gameObject, new Vector2(0, 1000 / 2 - 110), new Vector2(0, 240));
        arrange.AddCentred(ring.gameObject, new Vector2(0, 110), new Vector2(-320, -80));
        arrange.AddCentred(go.gameObject, new Vector2(0, -170), new Vector2(320, 0));
        arrange.AddCentred(no, new Vector2(0, -340), new Vector2(320, -170));
        hud.nothanksbutton = no;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Unlike on the pause card, the parts are siblings of the card under the full-screen panel.
    /// Moving the card does not carry them along, so each needs its own wide position, counted from
    /// the centre of the panel.
    /// </summary>
    static GameObject BuildResults(Engine engine, LevelLayout L, Transform c, Retry_Next hud, OrientationLayout arrange)
    {
        var T = L.Table;
        var panel = Ui.Fill(engine, c, "Results");
        var p = panel.transform;
        var resultCard = T.Place(L.ResultCard, Card(engine, p, "", new Vector2(900, 1320), new Vector2(0, 20)));
        LayoutSlot[] stars = [L.Star1, L.Star2, L.Star3], fills = [L.Star1Fill, L.Star2Fill, L.Star3Fill];
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and 50 higher than its neighbours, and the three stand at
            // x = -240, 0 and 240. The hidden fill is a child of the same size, so it covers its
            // empty star exactly and follows it when it moves.
            float size = i == 1 ? 230 : 190;
            var slot = T.Place(stars[i], Ui.Picture(engine, p, "Star" + (i + 1), "star", size, Ui.EmptyStar, new Vector2((i - 1) * 240, i == 1 ? 560 : 510)));
            T.Place(fills[i], Ui.Picture(engine, slot.transform, "Fill", "star", size, Color.white)).gameObject.SetActive(false);
        }
        // Both titles share this rectangle and start hidden, so whoever opens the panel has to
        // show just one of them.
        var titles = T.Place(L.Titles, Ui.Rect(engine, p, "Titles", new Vector2(860, 130), new Vector2(0, 340)));
        T.Place(L.CompleteTitle, Bold(Ui.Label(engine, titles.transform, "Complete", "Level Complete!", 84, Ui.Ink, box: new Vector2(860, 130)))).gameObject.SetActive(false);
        T.Place(L.GameOverTitle, Bold(Ui.Label(engine, titles.transform, "GameOver", "Game Over", 84, Ui.Ink, box: new Vector2(860, 130)))).gameObject.SetActive(false);
        var stage = T.Place(L.StageCoins, Ui.Rect(engine, p, "StageCoins", new Vector2(500, 140), new Vector2(0, 150)));
        Ui.Picture(engine, stage.transform, "Icon", "coin", 110, Color.white, new Vector2(-100, 0));
        hud.stageCoinsText = Bold(Ui.Label(engine, stage.transform, "Amount", "0", 100, Ui.Ink, new Vector2(60, 0), new Vector2(260, 130)));
        T.Place(L.RewardCaption, Ui.Label(engine, p, "Reward", "Stage reward", 44, Ui.SoftInk, new Vector2(0, 40), new Vector2(700, 70)));
        var group = T.Place(L.CompletionGroup, Ui.Rect(engine, p, "Completion", new Vector2(640, 160), new Vector2(0, -110)));
        // Get x2 and Collect occupy the same place. Collect is hidden on its own and the group as
        // a whole, so switching the group on brings up Get x2 first, and the two have to be
        // swapped rather than shown together.
        hud.get2x = Ui.Button(engine, group.transform, "Get2x", "Get x2", new Vector2(600, 150), default, Ui.Ad, hud.RewardOnComplete, icon: "play").gameObject;
        hud.collect = Ui.Button(engine, group.transform, "Collect", "Collect", new Vector2(600, 150), default, Ui.Go, hud.CollectCoin, icon: "coin").gameObject;
        hud.collect.SetActive(false);
        group.SetActive(false);
        // The buttons from here to Menu overlap: Retry covers the place of the completion group,
        // and No thanks and Menu both run into Next and Home. All start hidden, and only a set
        // that fits together may be shown at once.
        hud.next = T.Place(L.NextButton, Hidden(Ui.Button(engine, p, "Next", "Next", new Vector2(400, 150), new Vector2(150, -330), Ui.Go, hud.Next, icon: "play")));
        hud.nothanksbutton2 = T.Place(L.DeclineDoubling, Hidden(Ui.Button(engine, p, "NoThanks", "No thanks", new Vector2(420, 110), new Vector2(0, -290), Ui.Quiet, hud.CancelDoubleReward)));
        hud.home = T.Place(L.HomeButton, Hidden(Ui.RoundButton(engine, p, "Home", "home", 150, new Vector2(-230, -330), Ui.Calm, hud.Home)));
        T.Place(L.RetryButton, Hidden(Ui.Button(engine, p, "Retry", "Retry", new Vector2(560, 150), new Vector2(0, -120), Ui.Go, hud.Retry, icon: "retry")));
        T.Place(L.MenuButton, Hidden(Ui.Button(engine, p, "Menu", "Home", new Vector2(560, 130), new Vector2(0, -310), Ui.Calm, hud.Home, icon: "home")));
        LayoutSlot[] gathers = [L.Gather1, L.Gather2, L.Gather3, L.Gather4];
        var gather = new[] { new Vector2(-150, 250), new Vector2(150, 250), new Vector2(-260, 150), new Vector2(260, 150) };
        for (int i = 0; i < 4; i++) T.Place(gathers[i], Ui.Rect(engine, p, "Gather" + (i + 1), new Vector2(10, 10), gather[i]));
        var starts = new[] { new Vector2(-300, -560), new Vector2(300, -560), new Vector2(-120, -640), new Vector2(120, -640) };
        for (int i = 0; i < 4; i++)
        {
            // Three hidden coins per group, at x = -46, 0 and 46 with the middle one raised by 24.
            // CoinGroups has to hold at least four slots, one for each start position.
            var g = T.Place(L.CoinGroups[i], Ui.Rect(engine, p, "Coins" + (i + 1), new Vector2(200, 120), starts[i]));
            for (int k = 0; k < 3; k++)
                Ui.Picture(engine, g.transform, "Coin", "coin", 76, Color.white, new Vector2((k - 1) * 46, (k % 2) * 24)).gameObject.SetActive(false);
        }
        var pill = T.Place(L.Counter, Ui.Panel(engine, p, "Counter", new Vector2(260, 100), new Color(1, 1, 1, 0.9f), new Vector2(-160, -110), Ui.TopRight, 50));
        hud.coinsText2 = Bold(Ui.Label(engine, pill.transform, "Count", "0", 52, Ui.Ink, new Vector2(30, 0), new Vector2(160, 90)));
        hud.coinsText2.gameObject.AddComponent<CoinLabel>();
        // Lies at the same spot as the icon inside the gameplay coin pill: -160 for the pill and
        // -80 within it make -240. Here it is a child of the panel instead, because the layout has
        // a slot for it at that level.
        T.Place(L.CoinTarget, Ui.Picture(engine, p, "CounterIcon", "coin", 76, Color.white, new Vector2(-240, -110), Ui.TopRight));

        // Wide: a wide card above the song strip and clear of the counter, the stars, title and reward on its
        // left and the buttons on its right.
        arrange.AddCentred(resultCard.gameObject, new Vector2(0, 20), new Vector2(0, 100), new Vector2(1240, 740));
        for (int i = 0; i < 3; i++)
            arrange.AddCentred(stars[i].In(panel)!, new Vector2((i - 1) * 240, i == 1 ? 560 : 510), new Vector2(-290 + (i - 1) * 212, i == 1 ? 345 : 315));
        // The left column is centred on -290, so a width of 590 spans -585 to 5 and stays inside
        // the card, whose left edge is at -620. The right column is centred on 330, where 520 wide
        // spans 70 to 590.
        arrange.AddCentred(titles, new Vector2(0, 340), new Vector2(-290, 150), new Vector2(590, 130));
        foreach (var title in new[] { L.CompleteTitle, L.GameOverTitle })
            arrange.AddCentred(title.In(titles)!, Vector2.Zero, Vector2.Zero, new Vector2(590, 130));
        arrange.AddCentred(stage, new Vector2(0, 150), new Vector2(-290, 10));
        arrange.AddCentred(L.RewardCaption.In(panel)!, new Vector2(0, 40), new Vector2(-290, -100), new Vector2(590, 70));
        arrange.AddCentred(group, new Vector2(0, -110), new Vector2(330, 250), new Vector2(520, 160));
        // Positions here are relative to the group, so both stay at zero and only the width
        // changes, from 600 to the group's 520.
        arrange.AddCentred(hud.get2x!, Vector2.Zero, Vector2.Zero, new Vector2(520, 150));
        arrange.AddCentred(hud.collect!, Vector2.Zero, Vector2.Zero, new Vector2(520, 150));
        arrange.AddCentred(hud.nothanksbutton2!, new Vector2(0, -290), new Vector2(330, 90));
        arrange.AddCentred(hud.home!, new Vector2(-230, -330), new Vector2(120, 60));
        // Home spans 45 to 195 and Next, cut from 400 to 360, spans 240 to 600, which leaves 45
        // between them and 20 to the card's right edge.
        arrange.AddCentred(hud.next!, new Vector2(150, -330), new Vector2(420, 60), new Vector2(360, 150));
        arrange.AddCentred(L.RetryButton.In(panel)!, new Vector2(0, -120), new Vector2(330, 250), new Vector2(500, 150));
        arrange.AddCentred(L.MenuButton.In(panel)!, new Vector2(0, -310), new Vector2(330, 70), new Vector2(500, 130));
        // The points keep their height against the stage coins in both layouts: the first pair is
        // 100 above (250 over 150, 110 over 10) and the second pair level with them. Moving the
        // stage coins means moving these too.
        var wideGather = new[] { new Vector2(-470, 110), new Vector2(-170, 110), new Vector2(-580, 10), new Vector2(-60, 10) };
        for (int i = 0; i < 4; i++) arrange.AddCentred(gathers[i].In(panel)!, gather[i], wideGather[i]);
        var wideStarts = new[] { new Vector2(-520, -200), new Vector2(-120, -200), new Vector2(-400, -240), new Vector2(-240, -240) };
        for (int i = 0; i < 4; i++) arrange.AddCentred(L.CoinGroups[i].In(panel)!, starts[i], wideStarts[i]);
        ReplayButton.AddTo(engine, p, arrange, new Vector2(0, -470), new Vector2(330, 400));
        panel.SetActive(false);
        return panel;
    }

    static GameObject BuildEnemyResult(Engine engine, LevelLayout L, Transform c, OrientationLayout arrange, out Button retry, out Button home)
    {
        var T = L.Table;
        var panel = Ui.Fill(engine, c, "EnemyResult");
        var dim = panel.AddComponent<Image>();
        dim.color = Ui.Dim;
        var p = panel.transform;
        T.Place(L.EnemyCard, Card(engine, p, "", new Vector2(860, 1080)));
        T.Place(L.EnemyTitle, Bold(Ui.Label(engine, p, "Title", "Crashed!", 84, Ui.Ink, new Vector2(0, 280), new Vector2(800, 130))));
        T.Place(L.EnemyHint, Ui.Label(engine, p, "Hint", "Blocks end the run: wait for a gap", 44, Ui.SoftInk, new Vector2(0, 165), new Vector2(760, 80)));
        // The button helper wants a handler, so it gets an empty one that is removed straight
        // away. Build then adds the listener to Home, and the caller gets Retry with none.
        retry = T.Place(L.EnemyRetry, Ui.Button(engine, p, "Retry", "Retry", new Vector2(560, 150), new Vector2(0, -80), Ui.Go, () => { }, icon: "retry"));
        retry.onClick.RemoveAllListeners();
        home = T.Place(L.EnemyHome, Ui.Button(engine, p, "Home", "Home", new Vector2(560, 130), new Vector2(0, -260), Ui.Calm, () => { }, icon: "home"));
        home.onClick.RemoveAllListeners();
        T.Place(L.EnemySpacer, Ui.Rect(engine, p, "Spacer", new Vector2(1, 1)));
        LayoutSlot[] stars = [L.EnemyStar1, L.EnemyStar2, L.EnemyStar3], fills = [L.EnemyStar1Fill, L.EnemyStar2Fill, L.EnemyStar3Fill];
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 210 : 170;
            var slot = T.Place(stars[i], Ui.Picture(engine, p, "Star" + (i + 1), "star", size, Ui.EmptyStar, new Vector2((i - 1) * 220, i == 1 ? 470 : 430)));
            T.Place(fills[i], Ui.Picture(engine, slot.transform, "Fill", "star", size, Color.white)).gameObject.SetActive(false);
            // Arranged inside the loop while the star is at hand. The wide row stands at x = -540,
            // -340 and -140, centred over the title and hint on the left.
            arrange.AddCentred(slot.gameObject, new Vector2((i - 1) * 220, i == 1 ? 470 : 430), new Vector2(-340 + (i - 1) * 200, i == 1 ? 300 : 265));
        }
        // Wide: stars, title and hint on the left, the two buttons on the right.
        arrange.AddCentred(L.EnemyCard.In(panel)!, Vector2.Zero, new Vector2(0, 110), new Vector2(1400, 600));
        arrange.AddCentred(L.EnemyTitle.In(panel)!, new Vector2(0, 280), new Vector2(-340, 110), new Vector2(640, 130));
        arrange.AddCentred(L.EnemyHint.In(panel)!, new Vector2(0, 165), new Vector2(-340, -10), new Vector2(640, 80));
        arrange.AddCentred(retry.gameObject, new Vector2(0, -80), new Vector2(340, 160));
        arrange.AddCentred(home.gameObject, new Vector2(0, -260), new Vector2(340, -10));
        ReplayButton.AddTo(engine, p, arrange, new Vector2(0, -420), new Vector2(340, 320));
        // Hidden only after every part has been placed and arranged. Hiding the parent leaves the
        // children's own active flags alone, so they show as set here once the panel is switched
        // on.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The overlay itself stays active, and only the banner and the button are hidden. Showing or
    /// dismissing the crash therefore means switching those two, as the listener in Build does, not
    /// the overlay.
    /// </summary>
    static GameObject BuildCrashOverlay(Engine engine, LevelLayout L, Transform c, OrientationLayout arrange, out Button proceed)
    {
        var T = L.Table;
        var overlay = Ui.Fill(engine, c, "Crash");
        T.Place(L.CrashAnchor, Ui.Rect(engine, overlay.transform, "Anchor", new Vector2(1, 1)));
        var banner = T.Place(L.CrashMessage, Ui.Panel(engine, overlay.transform, "Banner", new Vector2(820, 220), Color.FromRgb(0xFF5A5F), new Vector2(0, 260), radius: 60));
        Bold(Ui.Label(engine, banner.transform, "Text", "Crashed!", 100, Color.white, box: new Vector2(780, 200)));
        banner.gameObject.SetActive(false);
        proceed = T.Place(L.CrashRetry, Ui.Button(engine, overlay.transform, "SeeResult", "See results", new Vector2(560, 150), new Vector2(0, -200), Ui.Go, () => { }, icon: "star"));
        proceed.onClick.RemoveAllListeners();
        proceed.gameObject.SetActive(false);
        // Wide: the message under the top bar and the button low, so the crash itself stays in sight.
        arrange.AddCentred(banner.gameObject, new Vector2(0, 260), new Vector2(0, 190));
        arrange.AddCentred(proceed.gameObject, new Vector2(0, -200), new Vector2(0, -330));
        return overlay;
    }

    /// <summary>
    /// Returns its argument so a label can be styled inside the Place call that registers it.
    /// </summary>
    static Text Bold(Text t)
    {
        t.fontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>
    /// Returns the GameObject rather than the button because the controller's fields hold
    /// GameObjects. The button's handler is already bound by then, so nothing more is needed when
    /// it is shown.
    /// </summary>
    static GameObject Hidden(Button b)
    {
        b.gameObject.SetActive(false);
        return b.gameObject;
    }
}
