/*
 * Tests the timed gift box: when it opens, what a claim pays and when its reminders fall due. The
 * time of the last claim is a saved string, and the box compares it with the device clock, which
 * the tests set and move by hand while frames drive only the animations and delays. A missing or
 * unreadable time starts a new six-hour wait and schedules reminders, a claim does the same after
 * its panel closes, and an ordinary later start schedules nothing. Most tests use a small fixture
 * that seeds the saved time, sets the clock and builds the box in a scene of its own.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class GiftTests
{
    /// <summary>
    /// A local time, because the saved form carries the local flag and is compared with the
    /// device's local clock.
    /// </summary>
    static readonly DateTime T0 = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);
    static readonly GiftLayout L = GiftLayout.Instance;

    /// <summary>The gift box on a canvas of its own, the clock at <paramref name="now"/>.</summary>
    sealed class Gift : IDisposable
    {
        public readonly GameRun Run;
        public NotificationHandler Handler = null!;

        /// <summary>
        /// Pass null for timeSet to leave the key absent, as on a first run; an empty string is
        /// stored and counts as unreadable. The clock is set before the box is built, so that its
        /// first reading already sees the chosen time.
        /// </summary>
        public Gift(DateTime now, string? timeSet, string? dataDir = null)
        {
            Run = new GameRun(SceneMap.MainMenu, dataDir, p => { if (timeSet is not null) p.SetString(GiftTime.Key, timeSet); });
            Run.Engine.Device.SetClock(now);
            Open();
        }

        public void Open()
        {
            Run.Engine.Scenes.LoadCustom("gift", e =>
            {
                var canvas = Ui.Canvas(e, "Canvas");
                // Named for GiftBox.Build, which places the box in this object when it is there
                // and falls back to the canvas otherwise.
                Ui.Rect(e, canvas.transform, "GiftSpot", new(300, 360), new(0, 300));
                Handler = GiftBox.Build(e, canvas.transform);
            }, SceneMap.MainMenu);
            // Gives the handler time to start and write its first label before a test reads it.
            Run.Host.RunFrames(3);
        }

        public Engine Engine => Run.Engine;
        /// <summary>
        /// Resolved on each use, so it follows whichever engine the run currently holds, also after
        /// a relaunch.
        /// </summary>
        public LocalNotifications Notes => LocalNotifications.Ensure(Run.Engine);
        /// <summary>
        /// Whether the box can be claimed, read from its button. The underscore keeps the name
        /// apart from the Open method, since a C# type cannot have both under one name.
        /// </summary>
        public bool Open_ => Handler.gift_Box!.GetComponent<Button>()!.interactable;
        public bool Moving => Handler.gift_Box!.GetComponent<GiftWobble>()!.enabled;
        public string Label => Handler.box_Timer_Text!.text;

        /// <summary>
        /// Running frames does not move a set clock, so waiting means moving it here; the frames
        /// afterwards let the handler see the new time.
        /// </summary>
        public void Advance(TimeSpan by)
        {
            Run.Engine.Device.AdvanceClock(by);
            Run.Host.RunFrames(3);
        }

        public void Dispose() => Run.Dispose();
    }

    static TimeSpan H(int h, int m = 0, int s = 0) => new(h, m, s);

    [Fact]
    public void TheSavedTimeIsTheLocalFlaggedTickCountOfTheRuntimeBinaryForm()
    {
        // The odd ticks lie below one second, so a format that rounds to seconds would fail the
        // round trip.
        var t = new DateTime(2026, 7, 1, 18, 5, 7, DateTimeKind.Local).AddTicks(1234567);
        string text = GiftTime.Write(t);
        // The local flag sits in the top bit of the 64-bit value, which makes the number negative.
        Assert.StartsWith("-", text);
        Assert.Equal(t.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        Assert.True(GiftTime.TryRead(text, out var back));
        Assert.Equal(DateTime.FromBinary(long.Parse(text)), back);
        Assert.Equal(t, back);
        Assert.False(GiftTime.TryRead("soon", out _));
        Assert.False(GiftTime.TryRead("", out _));
        Assert.False(GiftTime.TryRead("4611686018427387903", out _)); // 62 bits of ticks past the last date
    }

    /// <summary>
    /// With nothing saved, the current time is stored as if a claim had just been made, so a new
    /// player waits the full six hours and is reminded after 6, 12 and 24.
    /// </summary>
    [Fact]
    public void TheFirstRunWritesTheTimeClosesTheBoxAndSchedulesThreeReminders()
    {
        using var g = new Gift(T0, timeSet: null);
        Assert.True(GiftTime.TryRead(g.Run.Prefs.GetString(GiftTime.Key), out var saved));
        Assert.Equal(T0, saved);
        Assert.False(g.Open_);
        Assert.False(g.Moving);
        Assert.Equal("5H:59M:59S", g.Label);
        // Due times are kept in UTC and turned back to local time for comparison with T0.
        var due = g.Notes.Pending.Select(n => n.DueUtc.ToLocalTime()).ToArray();
        Assert.Equal(new[] { T0 + H(6), T0 + H(12), T0 + H(24) }, due);
        Assert.All(g.Notes.Pending, n =>
        {
            Assert.Equal("Zarvine", n.Title);
            Assert.Equal("Hurry Up! Your reward is waiting for you.", n.Message);
            Assert.Equal(new Color(1f, 0.3f, 0.15f, 1f), n.Color);
            Assert.Equal(NotificationKind.Bell, n.Kind);
        });
    }

    /// <summary>Elapsed since the stored claim → the label and whether the box opens.</summary>
    public static TheoryData<int, int, int, string, bool> Timing => new()
    {
        { 0, 0, 0, "5H:59M:59S", false },
        { 1, 0, 0, "4H:59M:59S", false },
        { 5, 59, 59, "0H:0M:0S", false },
        { 6, 0, 0, NotificationHandler.ReadyText, true },
        { 23, 59, 59, NotificationHandler.ReadyText, true },
        // Once open, the box stays open until it is claimed.
        { 25, 0, 0, NotificationHandler.ReadyText, true },
        { 30, 0, 0, NotificationHandler.ReadyText, true },
        { 24 * 9, 0, 0, NotificationHandler.ReadyText, true },
    };

    /// <summary>
    /// The label shows six hours minus the elapsed time minus one second, without padding. After 1
    /// hour that is 4H:59M:59S, and after 5:59:59 it is 0H:0M:0S with the box still closed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timing))]
    public void TheBoxOpensOnceSixHoursHavePassedAndTheLabelCountsDownToIt(int h, int m, int s, string label, bool open)
    {
        using var g = new Gift(T0 + new TimeSpan(h, m, s), GiftTime.Write(T0));
        Assert.Equal(label, g.Label);
        Assert.Equal(open, g.Open_);
        Assert.Equal(open, g.Moving);
        Assert.Empty(g.Notes.Pending); // later starts schedule nothing
    }

    /// <summary>
    /// The zero label lasts a full second before the box opens, so a label of zeros does not mean
    /// that the gift can be taken.
    /// </summary>
    [Fact]
    public void TheLastSecondOfTheWaitTicksOverIntoAnOpenBox()
    {
        using var g = new Gift(T0 + H(5, 59, 58), GiftTime.Write(T0));
        Assert.Equal("0H:0M:1S", g.Label);
        g.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("0H:0M:0S", g.Label);
        Assert.False(g.Open_);
        g.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(NotificationHandler.ReadyText, g.Label);
        Assert.True(g.Open_);
    }

    /// <summary>
    /// An hour behind the saved time, the wait would come to seven hours. The saved time is moved
    /// back to the present instead, which caps it at six, and the box opens at T0 plus 5 hours.
    /// </summary>
    [Fact]
    public void AClockSetBackKeepsTheBoxClosedAndTheWaitNeverLongerThanSixHours()
    {
        using var g = new Gift(T0 - H(1), GiftTime.Write(T0));
        Assert.False(g.Open_);
        Assert.Equal("5H:59M:59S", g.Label);
        Assert.True(GiftTime.TryRead(g.Run.Prefs.GetString(GiftTime.Key), out var restarted));
        Assert.Equal(T0 - H(1), restarted);
        Assert.Single(g.Engine.Log.Recent, l => l.Contains("clock is behind"));
        g.Advance(H(6));
        Assert.True(g.Open_);
    }

    /// <summary>
    /// The cases are a word, an empty string and a number too large for 64 bits. Each is replaced
    /// by the current time and treated like a first run, reminders included.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("99999999999999999999999")]
    public void AnUnreadableSavedTimeCountsAsAbsentWithOneLogLine(string bad)
    {
        using var g = new Gift(T0 + H(40), bad);
        Assert.False(g.Open_);
        Assert.Equal("5H:59M:59S", g.Label);
        Assert.True(GiftTime.TryRead(g.Run.Prefs.GetString(GiftTime.Key), out var saved));
        Assert.Equal(T0 + H(40), saved);
        Assert.Single(g.Engine.Log.Recent, l => l.StartsWith("Gift box:"));
        Assert.Equal(3, g.Notes.Pending.Count);
    }

    /// <summary>
    /// Traces one claim along two timelines: coins and panel follow the frames, reminders follow
    /// the device clock. Payment and the new saved time must be there right after the press, before
    /// any further frame is asked for.
    /// </summary>
    [Fact]
    public void AClaimPaysShowsThePanelFliesTheCoinsAndReschedulesTheRemindersTwoSecondsLater()
    {
        using var g = new Gift(T0 + H(7), GiftTime.Write(T0));
        // A leftover reminder, put there to prove that claiming clears what is pending.
        g.Notes.Schedule(H(1), "Zarvine", "old", Color.white, NotificationKind.Bell);
        Assert.True(g.Open_);
        var claimAt = g.Engine.Device.LocalNow;
        g.Run.Host.Press("Canvas/0/0/0"); // GiftSpot → GiftBox → Box
        // The purse starts empty, so the total equals the payout.
        int paid = g.Run.Prefs.GetInt("Coins");
        Assert.Contains(paid, new[] { 50, 100, 150 });
        Assert.Equal($"You Win {paid} Coins", g.Handler.coins_Text!.text);
        Assert.True(GiftTime.TryRead(g.Run.Prefs.GetString(GiftTime.Key), out var saved));
        Assert.Equal(claimAt, saved);
        Assert.True(g.Handler.reward_Panel!.activeSelf);
        Assert.Empty(g.Notes.Pending);
        g.Run.Host.RunFrames(2);
        Assert.False(g.Open_);
        Assert.Equal("5H:59M:59S", g.Label);

        var coin = g.Handler.coins[0];
        var start = coin.GetComponent<RectTransform>()!.anchoredPosition;
        // The coins are still hidden 0.45 seconds later and out by 0.55, so they start about half
        // a second after the claim.
        g.Run.Host.RunSeconds(0.45f);
        Assert.False(coin.activeSelf);
        g.Run.Host.RunSeconds(0.1f);
        Assert.All(g.Handler.coins, c => Assert.True(c.activeSelf));
        g.Run.Host.RunFrames(3);
        Assert.NotEqual(start, coin.GetComponent<RectTransform>()!.anchoredPosition);
        g.Run.Host.RunSeconds(1f);
        Assert.All(g.Handler.coins, c => Assert.False(c.activeSelf)); // arrived and hidden
        // About 1.6 seconds have passed, short of the two-second delay, so nothing may be
        // scheduled yet.
        Assert.Empty(g.Notes.Pending);

        // The set clock stands still; moving it now shows the reminders count from the end of the panel.
        g.Engine.Device.AdvanceClock(H(1));
        // This carries the total past two seconds. As the clock has moved an hour since the claim,
        // the reminders fall 7, 13 and 25 hours after it, not 6, 12 and 24.
        g.Run.Host.RunSeconds(0.5f);
        Assert.False(g.Handler.reward_Panel.activeSelf);
        var due = g.Notes.Pending.Select(n => n.DueUtc.ToLocalTime() - claimAt).ToArray();
        Assert.Equal(new[] { H(7), H(13), H(25) }, due);
    }

    /// <summary>
    /// Calls the handler directly, which skips the button and the six-hour wait. Coins add up over
    /// the claims, so each payout is the difference from the total before.
    /// </summary>
    [Fact]
    public void ClaimsPayFiftyAHundredOrAHundredAndFiftyAboutEquallyOften()
    {
        using var g = new Gift(T0, GiftTime.Write(T0));
        var counts = new Dictionary<int, int>();
        int before = 0;
        const int claims = 3000;
        for (int i = 0; i < claims; i++)
        {
            g.Handler.GiveRewardHere();
            int now = g.Run.Prefs.GetInt("Coins");
            int paid = now - before;
            before = now;
            Assert.Equal($"You Win {paid} Coins", g.Handler.coins_Text!.text);
            counts[paid] = counts.GetValueOrDefault(paid) + 1;
        }
        Assert.Equal(new[] { 50, 100, 150 }, counts.Keys.Order().ToArray());
        // 3000 claims should give about 1000 of each amount. The standard deviation is about 26,
        // so a margin of 120 is over four times that and rarely fails by chance.
        Assert.All(counts.Values, c => Assert.InRange(c, claims / 3 - 120, claims / 3 + 120));
    }

    /// <summary>
    /// Starts the game three times on the same data. At 13 hours the reminders for 6 and 12 are
    /// overdue but give one notice between them, and the one for 24 stays pending.
    /// </summary>
    [Fact]
    public void RemindersKeepTheirScheduleAcrossARestartAndThoseMissedShowOnceAtTheNextStart()
    {
        using var g = new Gift(T0, timeSet: null, dataDir: null);
        var dir = g.Run.DataDir;
        Assert.Equal(3, g.Notes.Pending.Count);

        g.Run.Relaunch(SceneMap.MainMenu);
        // Set again after each relaunch and before the first frame, so that overdue reminders are
        // judged against the test's time.
        g.Run.Engine.Device.SetClock(T0 + H(13));
        g.Run.Host.RunFrames(2);
        var notes = LocalNotifications.Ensure(g.Run.Engine);
        var shown = Assert.Single(notes.Shown);
        Assert.True(shown.Missed);
        Assert.Equal(NotificationShownBy.Toast, shown.By);
        Assert.Equal(NotificationHandler.ReminderMessage, shown.Notification.Message);
        Assert.True(g.Run.Engine.FindPath("NotificationToast/Card")!.activeSelf);
        Assert.Equal(T0 + H(24), Assert.Single(notes.Pending).DueUtc.ToLocalTime());
        g.Run.Host.RunSeconds(LocalNotifications.ToastSeconds + 0.1f);
        Assert.False(g.Run.Engine.FindPath("NotificationToast/Card")!.activeSelf);

        g.Run.Relaunch(SceneMap.MainMenu);
        // The same hour as on the previous start: the missed reminders were used up then and must
        // not show twice.
        g.Run.Engine.Device.SetClock(T0 + H(13));
        g.Run.Engine.Device.HasNotificationService = true;
        g.Run.Host.RunFrames(2);
        notes = LocalNotifications.Ensure(g.Run.Engine);
        Assert.Empty(notes.Shown);
        // One falling due while the game runs goes to the desktop's service when there is one.
        g.Run.Engine.Device.AdvanceClock(H(11) + TimeSpan.FromSeconds(1));
        g.Run.Host.RunFrame();
        var live = Assert.Single(notes.Shown);
        Assert.False(live.Missed);
        Assert.Equal(NotificationShownBy.System, live.By);
        Assert.Single(g.Run.Engine.Device.SystemNotifications);
        Assert.Empty(notes.Pending);
        Assert.True(Directory.Exists(dir));
    }

    /// <summary>
    /// Build must cope with a canvas that has no GiftSpot. Verify returns the mismatches between
    /// the layout table and the built objects, so empty means that they agree.
    /// </summary>
    [Fact]
    public void WithoutAGiftSpotTheBoxGoesToTheCanvasCornerAndTheTableHolds()
    {
        using var run = new GameRun(SceneMap.MainMenu);
        run.Engine.Scenes.LoadCustom("bare gift", e => GiftBox.Build(e, Ui.Canvas(e, "Canvas").transform));
        run.Host.RunFrames(2);
        Assert.Equal("Canvas", run.Engine.Find("GiftBox")!.transform.parent!.gameObject.name);
        Assert.Empty(L.Table.Verify(run.Engine));
    }

    [Fact]
    public void ThePrivacyPolicyOpensTheGamesPage()
    {
        using var g = new Gift(T0, GiftTime.Write(T0));
        g.Handler.PrivacyPolicy();
        Assert.Equal(NotificationHandler.PrivacyPolicyUrl, Assert.Single(g.Engine.Device.OpenedUrls));
    }
}
