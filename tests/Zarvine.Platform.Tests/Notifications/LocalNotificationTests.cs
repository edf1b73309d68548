/*
 * Runs LocalNotifications on real Engine and HeadlessHost objects, and checks the commands and
 * environment probes of SessionBusNotifier. Make builds an engine over a given PrefStore with its
 * clock fixed at Now; a second engine over the same store plays the part of a restart. Entries
 * come from Schedule or from a saved string put under PrefKey, and the tests read them back from
 * Pending and Shown. The notifier tests pass in their own environment lookups, so they don't
 * depend on the desktop they run on.
 */
using Zarvine.Platform;

namespace Zarvine.Platform.Tests;

public class LocalNotificationTests
{
    /// <summary>
    /// Local kind, so that ToUniversalTime gives the instant that due ticks and DueUtc are compared
    /// with.
    /// </summary>
    static readonly DateTime Now = new(2026, 5, 2, 8, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// The message mixes both kinds of quote, a semicolon, a command substitution and backticks: a
    /// shell, or a missed escape, would change it.
    /// </summary>
    static readonly LocalNotification Sample = new(1, Now.ToUniversalTime().Ticks, "Zarvine", "It's \"ready\"; $(rm -rf ~) `x` & more", Color.white, NotificationKind.Bell);

    /// <summary>
    /// The clock is set before Ensure, so the notifications never see another time than Now.
    /// </summary>
    static (Engine, HeadlessHost, LocalNotifications) Make(PrefStore prefs)
    {
        var e = new Engine(new EngineOptions { Prefs = prefs });
        e.Device.SetClock(Now);
        return (e, new HeadlessHost(e), LocalNotifications.Ensure(e));
    }

    /// <summary>
    /// The later entry is scheduled first, so reading back A before B shows that the order is by
    /// due time and not by insertion.
    /// </summary>
    [Fact]
    public void TheScheduleIsSavedReadBackInOrderAndCancelAllEmptiesIt()
    {
        var prefs = PrefStore.InMemory();
        var (_, host, notes) = Make(prefs);
        notes.Schedule(TimeSpan.FromHours(12), "B", "second", new Color(0.1f, 0.2f, 0.3f, 1f), NotificationKind.Coin);
        notes.Schedule(TimeSpan.FromHours(6), "A", "first", Color.white, NotificationKind.Bell);
        host.RunFrame();

        // Pending is read before this engine runs a frame, so the list comes straight from the
        // store.
        var again = LocalNotifications.Ensure(new Engine(new EngineOptions { Prefs = prefs }));
        Assert.Equal(new[] { "A", "B" }, again.Pending.Select(n => n.Title));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), again.Pending[1].Color);
        Assert.Equal(NotificationKind.Coin, again.Pending[1].Kind);
        Assert.Equal(Now.AddHours(6).ToUniversalTime(), again.Pending[0].DueUtc);
        // New ids follow the saved ones.
        Assert.Equal(3, again.Schedule(TimeSpan.Zero, "C", "", Color.white, NotificationKind.Star));

        // No frame runs between the cancel and the next engine's read, so CancelAll itself must
        // empty the saved schedule.
        notes.CancelAll();
        Assert.Empty(LocalNotifications.Ensure(new Engine(new EngineOptions { Prefs = prefs })).Pending);
    }

    /// <summary>
    /// One case is no JSON at all; the other parses, but a due of -5 lies below the smallest tick
    /// count a DateTime can hold.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[{\"id\":1,\"due\":-5,\"title\":\"x\",\"message\":\"y\"}]")]
    public void AnUnreadableScheduleStartsEmpty(string saved)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetString(LocalNotifications.PrefKey, saved);
        var (_, host, notes) = Make(prefs);
        host.RunFrames(2);
        Assert.Empty(notes.Pending);
        Assert.Empty(notes.Shown);
    }

    // A good entry (due in 6 hours) beside entries another hand or an older build left unreadable.
    const string Good = "{\"id\":4,\"due\":DUE,\"title\":\"Zarvine\",\"message\":\"kept\",\"color\":[1,0.3,0.15,1],\"kind\":\"Bell\"}";

    /// <summary>
    /// The kept count spans Pending and Shown, because a due of 5 ticks is long past and such an
    /// entry shows during the frames. With a null color and kind, that entry is shown and GOOD
    /// stays pending: 1 + 1 = 2. A null title or a color holding text drops the entry instead.
    /// </summary>
    [Theory]
    [InlineData("[null]", 0)]
    [InlineData("[null, GOOD]", 1)]
    [InlineData("[1, \"x\", [], GOOD]", 1)]
    [InlineData("[{\"id\":\"one\",\"due\":5}, GOOD]", 1)]
    [InlineData("[{\"id\":1,\"due\":1e40}, GOOD]", 1)]
    [InlineData("[{\"id\":1,\"due\":5,\"title\":null,\"message\":\"m\"}, GOOD]", 1)]
    [InlineData("[{\"id\":1,\"due\":5,\"title\":\"t\",\"message\":\"m\",\"color\":null,\"kind\":null}, GOOD]", 2)]
    [InlineData("[{\"id\":2147483647,\"due\":5,\"title\":\"t\",\"message\":\"m\",\"color\":[1,\"red\"]}, GOOD]", 1)]
    [InlineData("{\"due\":5}", 0)]
    [InlineData("null", 0)]
    public void UnreadableEntriesOfTheSavedScheduleAreDroppedAndTheRestKept(string saved, int kept)
    {
        var prefs = PrefStore.InMemory();
        long due = Now.AddHours(6).ToUniversalTime().Ticks;
        // GOOD goes in first because the DUE marker only arrives with it. Replace is
        // case-sensitive, so the "due" keys stay as they are.
        prefs.SetString(LocalNotifications.PrefKey, saved.Replace("GOOD", Good).Replace("DUE", due.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var (_, host, notes) = Make(prefs);
        host.RunFrames(2);
        Assert.Equal(kept, notes.Pending.Count + notes.Shown.Count);
        if (saved.Contains("GOOD")) Assert.Contains(notes.Pending, n => n.Message == "kept");
        // New ids never repeat a kept one.
        int id = notes.Schedule(TimeSpan.FromHours(1), "A", "new", Color.white, NotificationKind.Bell);
        Assert.DoesNotContain(notes.Pending, n => n.Id == id && n.Message != "new");
    }

    [Fact]
    public void ADueNotificationShowsOnceAsAToastWhenTheDeviceHasNoService()
    {
        var (e, host, notes) = Make(PrefStore.InMemory());
        host.RunFrame();
        notes.Schedule(TimeSpan.FromMinutes(1), "Zarvine", "soon", Color.red, NotificationKind.Bell);
        host.RunFrame();
        Assert.Empty(notes.Shown);
        // The clock lands exactly on the due time, which already counts as due; the three frames
        // after it would reveal a repeat.
        e.Device.AdvanceClock(TimeSpan.FromMinutes(1));
        host.RunFrames(3);
        var shown = Assert.Single(notes.Shown);
        Assert.Equal(NotificationShownBy.Toast, shown.By);
        var toast = e.FindPath("NotificationToast")!.GetComponent<NotificationToast>()!;
        Assert.Equal("soon", toast.message!.text);
        Assert.Equal(Color.red, toast.icon!.color);
    }

    [Fact]
    public void TheDesktopCommandsCarryEachTextAsOneArgumentAndNoShell()
    {
        var send = SessionBusNotifier.NotifySendCommand("/usr/bin/notify-send", Sample);
        Assert.False(send.UseShellExecute);
        // The "--" ends the options, so a title that starts with a dash is still taken as text.
        Assert.Equal(new[] { "--app-name=Zarvine", "--icon=appointment-soon", "--", "Zarvine", Sample.Message }, send.ArgumentList);

        var call = SessionBusNotifier.GdbusNotifyCommand("/usr/bin/gdbus", Sample);
        Assert.False(call.UseShellExecute);
        // The gdbus tool parses its arguments as value literals, so the text needs quoting even
        // without a shell: it is wrapped in single quotes and its own single quote gets a
        // backslash.
        Assert.Contains("'It\\'s \"ready\"; $(rm -rf ~) `x` & more'", call.ArgumentList);
        // The backslash is doubled and the line break becomes a backslash and an n, which keeps
        // the literal on one line.
        Assert.Equal("'a\\\\b\\nc'", SessionBusNotifier.Literal("a\\b\nc"));
    }

    [Fact]
    public void WithoutASessionBusTheNotifierDeclinesAndTheGameShowsItsOwn()
    {
        var none = new SessionBusNotifier(_ => null);
        Assert.False(none.Available);
        Assert.False(none.TryShow(Sample));
        // A relative runtime folder doesn't count as a bus, while the address variable is enough
        // by itself. In the same way FindTool passes over relative PATH entries, so the working
        // folder can't supply the tool.
        Assert.False(SessionBusNotifier.HasSessionBus(v => v == "XDG_RUNTIME_DIR" ? "relative/dir" : null));
        Assert.True(SessionBusNotifier.HasSessionBus(v => v == "DBUS_SESSION_BUS_ADDRESS" ? "unix:path=/run/user/1/bus" : null));
        Assert.Null(SessionBusNotifier.FindTool("notify-send", v => v == "PATH" ? "relative:./bin" : null));
    }
}
