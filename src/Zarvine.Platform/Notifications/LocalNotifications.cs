using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarvine.Platform;

/// <summary>
/// The game's local notifications: schedule one after a delay, cancel all. The schedule lives in the saved
/// state, so it survives a quit. A notification that falls due while the game runs goes to the desktop's
/// notification service when the device has one, else to an in-game toast; those that fell due while the
/// game was closed are shown once at the next start, one per distinct text. Time is the device clock.
/// </summary>
public sealed class LocalNotifications : IEngineSystem
{
    /// <summary>The saved key holding the schedule.</summary>
    public static readonly TextPrefKey PrefKey = new("LocalNotifications");

    /// <summary>Seconds an in-game toast stays on screen.</summary>
    public const float ToastSeconds = 4f;

    readonly Engine engine;
    readonly List<LocalNotification> pending = new();
    readonly List<ShownNotification> shown = new();
    readonly Queue<(LocalNotification n, bool missed)> toastQueue = new();
    bool caughtUp;
    int nextId = 1;
    NotificationToast? toast;

    LocalNotifications(Engine engine)
    {
        this.engine = engine;
        Load();
    }

    /// <summary>The engine's notifications, added (and the saved schedule read) on first use.</summary>
    public static LocalNotifications Ensure(Engine engine)
    {
        var s = engine.GetSystem<LocalNotifications>();
        if (s is not null) return s;
        s = new LocalNotifications(engine);
        engine.AddSystem(s);
        return s;
    }

    /// <summary>Notifications waiting to fall due, soonest first.</summary>
    public IReadOnlyList<LocalNotification> Pending => pending;

    /// <summary>Every notification shown since the engine started, in order.</summary>
    public IReadOnlyList<ShownNotification> Shown => shown;

    /// <summary>Schedules a notification <paramref name="delay"/> from now; returns its id.</summary>
    public int Schedule(TimeSpan delay, string title, string message, Color color, NotificationKind kind)
    {
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        long due = Math.Min(DateTime.MaxValue.Ticks, NowUtc().Ticks + delay.Ticks);
        var n = new LocalNotification(nextId++, due, title, message, color, kind);
        int at = pending.FindIndex(p => p.DueUtcTicks > due);
        pending.Insert(at < 0 ? pending.Count : at, n);
        Save();
        return n.Id;
    }

    /// <summary>Drops every scheduled notification.</summary>
    public void CancelAll()
    {
        if (pending.Count == 0 && !engine.Prefs.HasKey(PrefKey)) return;
        pending.Clear();
        Save();
    }

    public void BeforeUpdate(Engine e)
    {
        if (!caughtUp)
        {
            caughtUp = true;
            ShowMissed();
        }
        else if (pending.Count > 0 && pending[0].DueUtcTicks <= NowUtc().Ticks)
        {
            long now = NowUtc().Ticks;
            while (pending.Count > 0 && pending[0].DueUtcTicks <= now)
            {
                var n = pending[0];
                pending.RemoveAt(0);
                Present(n, missed: false);
            }
            Save();
        }
        if (toast is not null && toast.Idle && toastQueue.Count > 0)
        {
            var (n, missed) = toastQueue.Dequeue();
            toast.Show(n, missed);
        }
    }

    public void AfterLateUpdate(Engine e) { }

    // Everything already due at the start fell due while the game was closed: one of each text, once.
    void ShowMissed()
    {
        long now = NowUtc().Ticks;
        var seen = new HashSet<(string, string)>();
        bool changed = false;
        while (pending.Count > 0 && pending[0].DueUtcTicks <= now)
        {
            var n = pending[0];
            pending.RemoveAt(0);
            changed = true;
            if (seen.Add((n.Title, n.Message))) Present(n, missed: true);
        }
        if (changed) Save();
    }

    void Present(LocalNotification n, bool missed)
    {
        bool bySystem = false;
        try
        {
            bySystem = engine.Device.ShowSystemNotification(n);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            engine.Log.Debug($"Notification service failed ({ex.Message}); showing it in the game");
        }
        shown.Add(new ShownNotification(n, bySystem ? NotificationShownBy.System : NotificationShownBy.Toast, missed));
        if (bySystem) return;
        toast ??= NotificationToast.Create(engine);
        toastQueue.Enqueue((n, missed));
    }

    DateTime NowUtc()
    {
        var local = engine.Device.LocalNow;
        return (local.Kind == DateTimeKind.Utc ? local : DateTime.SpecifyKind(local, DateTimeKind.Local).ToUniversalTime());
    }

    // ---------------------------------------------------------------- saved schedule

    internal sealed class Saved
    {
        [JsonPropertyName("id")] public int Id { get; set; }
        [JsonPropertyName("due")] public long Due { get; set; }
        [JsonPropertyName("title")] public string Title { get; set; } = "";
        [JsonPropertyName("message")] public string Message { get; set; } = "";
        [JsonPropertyName("color")] public float[] Color { get; set; } = [1, 1, 1, 1];
        [JsonPropertyName("kind")] public string Kind { get; set; } = nameof(NotificationKind.Bell);
    }

    void Save()
    {
        var list = new List<Saved>(pending.Count);
        foreach (var n in pending)
            list.Add(new Saved
            {
                Id = n.Id, Due = n.DueUtcTicks, Title = n.Title, Message = n.Message,
                Color = [n.Color.r, n.Color.g, n.Color.b, n.Color.a], Kind = n.Kind.ToString(),
            });
        engine.Prefs.SetString(PrefKey, JsonSerializer.Serialize(list, PlatformJson.Default.ListSaved));
    }

    // Each entry is read on its own: one that cannot be read (null, wrong types, out of range) is dropped and
    // the others are kept. A schedule that is not a list at all starts empty.
    void Load()
    {
        if (!engine.Prefs.HasKey(PrefKey)) return;
        string text = engine.Prefs.GetString(PrefKey);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            engine.Log.Debug("The saved notification schedule could not be read; it starts empty");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                engine.Log.Debug("The saved notification schedule is not a list; it starts empty");
                return;
            }
            int dropped = 0;
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (Read(item) is { } n)
                {
                    pending.Add(n);
                    if (n.Id < int.MaxValue) nextId = Math.Max(nextId, n.Id + 1);
                }
                else dropped++;
            }
            if (dropped > 0) engine.Log.Debug($"Dropped {dropped} unreadable entries of the saved notification schedule");
        }
        pending.Sort((a, b) => a.DueUtcTicks.CompareTo(b.DueUtcTicks));
    }

    static LocalNotification? Read(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        Saved? s;
        try
        {
            s = item.Deserialize(PlatformJson.Default.Saved);
        }
        catch (JsonException)
        {
            return null;
        }
        if (s is null || s.Due < 0 || s.Due > DateTime.MaxValue.Ticks || s.Title is null || s.Message is null) return null;
        var c = s.Color is { Length: 4 } v && Array.TrueForAll(v, float.IsFinite) ? new Color(v[0], v[1], v[2], v[3]) : Color.white;
        var kind = Enum.TryParse<NotificationKind>(s.Kind, out var k) && Enum.IsDefined(k) ? k : NotificationKind.Bell;
        return new LocalNotification(s.Id, s.Due, s.Title, s.Message, c, kind);
    }
}
