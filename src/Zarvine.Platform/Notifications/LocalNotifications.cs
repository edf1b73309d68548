using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarvine.Platform;

/// <summary>The small icon a notification carries beside the app's own icon.</summary>
public enum NotificationKind { Bell, Coin, Star }

/// <summary>One scheduled reminder. <see cref="DueUtcTicks"/> is the moment it falls due, in UTC ticks of the device clock.</summary>
public sealed record LocalNotification(int Id, long DueUtcTicks, string Title, string Message, Color Color, NotificationKind Kind)
{
    public DateTime DueUtc => new(DueUtcTicks, DateTimeKind.Utc);
}

/// <summary>How a notification reached the player.</summary>
public enum NotificationShownBy { System, Toast }

/// <summary>A notification that was shown; <see cref="Missed"/> when it fell due while the game was closed.</summary>
public readonly record struct ShownNotification(LocalNotification Notification, NotificationShownBy By, bool Missed);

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

/// <summary>
/// The in-game toast: a card at the top of the screen over every scene, with the notification's colour
/// on its icon and stripe, shown for a few seconds of real time.
/// </summary>
public sealed class NotificationToast : Component
{
    public Text? title;
    public Text? message;
    public Image? icon;
    public Image? stripe;
    GameObject? card;
    float left;

    public bool Idle => left <= 0;

    internal static NotificationToast Create(Engine engine)
    {
        var root = new GameObject(engine, "NotificationToast");
        engine.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = 1000;
        var rrt = root.AddComponent<RectTransform>();
        rrt.Stretch();
        var t = root.AddComponent<NotificationToast>();
        var font = engine.Assets.Load<Font>("Font/arlrdbd");

        var card = new GameObject(engine, "Card", root.transform);
        var crt = card.AddComponent<RectTransform>();
        crt.Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(960, 200));
        var bg = card.AddComponent<Image>();
        bg.color = Color.FromRgb(0xFFFFFF, 0.97f);
        bg.cornerRadius = 36;
        bg.shadow = 10;
        bg.raycastTarget = false;

        var stripe = new GameObject(engine, "Stripe", card.transform);
        stripe.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(16, 150));
        t.stripe = stripe.AddComponent<Image>();
        t.stripe.cornerRadius = 8;
        t.stripe.raycastTarget = false;

        var icon = new GameObject(engine, "Icon", card.transform);
        icon.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(96, 96));
        t.icon = icon.AddComponent<Image>();
        t.icon.raycastTarget = false;

        t.title = Line(engine, card.transform, "Title", font, 46, FontStyle.Bold, new Vector2(90, 38));
        t.message = Line(engine, card.transform, "Message", font, 36, FontStyle.Normal, new Vector2(90, -34));
        t.card = card;
        card.SetActive(false);
        return t;
    }

    static Text Line(Engine engine, Transform parent, string name, Font? font, int size, FontStyle style, Vector2 at)
    {
        var go = new GameObject(engine, name, parent);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(740, size * 1.5f));
        var text = go.AddComponent<Text>();
        text.font = font;
        text.fontSize = size;
        text.fontStyle = style;
        text.color = Color.FromRgb(0x3B3355);
        text.alignment = TextAnchor.MiddleLeft;
        text.wrap = false;
        return text;
    }

    internal void Show(LocalNotification n, bool missed)
    {
        if (title is null || message is null || card is null) return;
        title.text = missed ? n.Title + " (while you were away)" : n.Title;
        message.text = n.Message;
        if (icon is not null)
        {
            icon.color = n.Color;
            icon.sprite = new Sprite(UiSprites.IconPrefix + n.Kind.ToString().ToLowerInvariant(), 128, 128);
        }
        if (stripe is not null) stripe.color = n.Color;
        card.SetActive(true);
        left = LocalNotifications.ToastSeconds;
    }

    public override void Update()
    {
        if (left <= 0) return;
        left -= Time.unscaledDeltaTime;
        if (left <= 0) card?.SetActive(false);
    }
}
