using System.Globalization;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The "timeSet" text: a signed 64-bit decimal whose low 62 bits are the instant in UTC ticks (100 ns since
/// 1 January of year 1) and whose bit 63 marks it as local time, so the text is negative.
/// </summary>
public static class GiftTime
{
    public static readonly TextPrefKey Key = SavedKeys.TimeSet;
    const long LocalFlag = long.MinValue;          // bit 63
    const long TickBits = 0x3FFF_FFFF_FFFF_FFFF;   // bits 0 to 61

    public static string Write(DateTime localNow)
    {
        var local = localNow.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(localNow, DateTimeKind.Local) : localNow;
        long utcTicks = local.ToUniversalTime().Ticks;
        return (utcTicks | LocalFlag).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The local time a "timeSet" text holds; false when it is not a number or names no instant.</summary>
    public static bool TryRead(string text, out DateTime local)
    {
        local = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)) return false;
        long ticks = value & TickBits;
        if (ticks > DateTime.MaxValue.Ticks) return false;
        local = new DateTime(ticks, DateTimeKind.Utc).ToLocalTime();
        return true;
    }
}

/// <summary>
/// The gift box of the main menu: it opens once 6 hours have passed since the last claim and stays open
/// until it is claimed; the label counts down to that moment. A claim pays 50, 100 or 150 coins with a
/// short reward panel and flying coins, and the reminders are scheduled again 6, 12 and 24 hours ahead.
/// </summary>
public sealed class NotificationHandler : Component
{
    public static readonly TimeSpan Wait = TimeSpan.FromHours(6);
    public const string ReadyText = "Click To Get Reward";
    public const string ReminderTitle = "Zarvine";
    public const string ReminderMessage = "Hurry Up! Your reward is waiting for you.";
    public static readonly Color ReminderColor = new(1f, 0.3f, 0.15f, 1f);
    public static readonly int[] ReminderHours = { 6, 12, 24 };
    public const string PrivacyPolicyUrl = "https://zarvine.app/privacy";

    public static NotificationHandler? instance { get => MenuState.Current.notificationHandler; set => MenuState.Current.notificationHandler = value; }

    public GameObject? gift_Box;
    public GameObject? reward_Panel;
    public Text? coins_Text;
    public Text? box_Timer_Text;
    public GameObject[] coins = Array.Empty<GameObject>();
    public DateTime oldDate;
    public TimeSpan timeGap;
    long shownSecond = -1;

    Button? BoxButton => gift_Box?.GetComponent<Button>();
    GiftWobble? BoxAnimator => gift_Box?.GetComponent<GiftWobble>();

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        Time.timeScale = 1f;
        if (PrefStore.HasKey(GiftTime.Key))
        {
            string saved = PrefStore.GetString(GiftTime.Key);
            if (GiftTime.TryRead(saved, out oldDate))
            {
                SetOpen(IsTimeCompleted());
                return;
            }
            string shown = saved.Length > 40 ? saved[..40] + "..." : saved;
            Log.Debug($"Gift box: the saved time \"{shown}\" is not a time; the countdown starts again");
        }
        SetOpen(false);
        Restart();
        SendNotification();
    }

    /// <summary>True once the full wait has passed since <see cref="oldDate"/>.</summary>
    public bool IsTimeCompleted()
    {
        timeGap = Device.LocalNow - oldDate;
        if (timeGap < TimeSpan.Zero)
        {
            // The clock was set back before the last claim: the wait starts again from now, never longer.
            Log.Debug("Gift box: the clock is behind the last claim; the countdown starts again");
            Restart();
            timeGap = TimeSpan.Zero;
        }
        return timeGap >= Wait;
    }

    public override void FixedUpdate()
    {
        bool open = IsTimeCompleted();
        SetOpen(open);
        if (box_Timer_Text is null) return;
        if (open)
        {
            box_Timer_Text.text = ReadyText;
            return;
        }
        box_Timer_Text.gameObject.SetActive(true);
        // The text changes once a second; the step runs fifty times a second.
        long second = (long)timeGap.TotalSeconds;
        if (second == shownSecond && box_Timer_Text.text.Length > 0 && box_Timer_Text.text != ReadyText) return;
        shownSecond = second;
        box_Timer_Text.text = CountdownText(timeGap);
    }

    /// <summary>"5H:59M:59S" right after a claim, "0H:0M:0S" in the last second of the wait.</summary>
    public static string CountdownText(TimeSpan gap)
    {
        if (gap < TimeSpan.Zero) gap = TimeSpan.Zero;
        if (gap >= Wait) gap = Wait - TimeSpan.FromSeconds(1);
        var ci = CultureInfo.InvariantCulture;
        return (5 - gap.Hours).ToString(ci) + "H:" + (59 - gap.Minutes).ToString(ci) + "M:" + (59 - gap.Seconds).ToString(ci) + "S";
    }

    public void GetReward()
    {
        Restart();
        SetOpen(false);
        if (!Needs(gift_Box)) return;
        gift_Box.transform.localRotation = System.Numerics.Quaternion.Identity;
        if (!SetActive(reward_Panel, true)) return;
        if (Menu.instance.Alive()) Menu.instance!.OpenRewardPanel();
        Invoke(nameof(ActiveCoins), 0.5f);
        LocalNotifications.Ensure(Engine).CancelAll();
        Invoke(nameof(DeAct), 2f);
        GiveRewardHere();
    }

    public void GiveRewardHere()
    {
        int draw = Random.Range(1, 4);
        int amount = 50 * draw;
        Coins.Earn(PrefStore, amount);
        if (!Needs(coins_Text)) return;
        coins_Text.text = "You Win " + amount.ToString(CultureInfo.InvariantCulture) + " Coins";
    }

    public void ActiveCoins()
    {
        foreach (var c in coins)
        {
            if (c is null) continue;
            c.SetActive(true);
            var mover = c.GetComponent<MoveTowardsTarget>();
            if (mover is not null) mover.enabled = true;
        }
    }

    public void DeAct()
    {
        if (!SetActive(reward_Panel, false)) return;
        SendNotification();
    }

    public void SendNotification()
    {
        var notes = LocalNotifications.Ensure(Engine);
        foreach (int h in ReminderHours)
            notes.Schedule(TimeSpan.FromHours(h), ReminderTitle, ReminderMessage, ReminderColor, NotificationKind.Bell);
    }

    /// <summary>A click on the box while it counts down: says how long is left instead of doing nothing.</summary>
    public void TellWait()
    {
        if (IsTimeCompleted()) return;
        Device.ShowToast("Your gift opens in " + CountdownText(timeGap));
    }

    public void PrivacyPolicy() => Device.OpenUrl(PrivacyPolicyUrl);

    void Restart()
    {
        var now = Device.LocalNow;
        PrefStore.SetString(GiftTime.Key, GiftTime.Write(now));
        oldDate = now;
    }

    void SetOpen(bool open)
    {
        if (BoxButton is { } b) b.interactable = open;
        if (BoxAnimator is { } a) a.enabled = open;
    }
}

/// <summary>The open gift box's motion: a slow pulse and bob; at rest again when turned off.</summary>
public sealed class GiftWobble : Component
{
    public float pulse = 0.06f;
    public float speed = 4f;
    public GameObject? glow;
    float t;

    public override void OnEnable() => SetActive(glow, true);

    public override void OnDisable()
    {
        t = 0;
        if (gameObject is not null) transform.localScale = System.Numerics.Vector3.One;
        SetActive(glow, false);
    }

    public override void Update()
    {
        t += Time.unscaledDeltaTime;
        float k = 1f + pulse * MathF.Sin(t * speed);
        transform.localScale = new System.Numerics.Vector3(k, 2f - k, 1f);
    }
}
