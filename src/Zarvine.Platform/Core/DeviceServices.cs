using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// The device and app services the game calls. The default records what it is asked, for tests and the
/// headless host; the desktop program derives its own.
/// </summary>
public class DeviceServices
{
    readonly List<string> openedUrls = new();

    public string packageIdentifier { get; set; } = "com.zarvine.linerunner";

    /// <summary>False when the network is unreachable (the desktop's --offline).</summary>
    public bool NetworkReachable { get; set; } = true;

    public int VibrationCount { get; private set; }
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Local date and time; the default clock starts at a fixed moment and follows the engine's real time.</summary>
    public virtual DateTime LocalNow => clockStart.AddSeconds(clockEngine?.Time.realtimeSinceStartup ?? 0) + clockOffset;

    DateTime clockStart = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);
    TimeSpan clockOffset;
    Engine? clockEngine;

    internal void Bind(Engine engine) => clockEngine = engine;

    /// <summary>Moves the default clock (tests of timed rewards).</summary>
    public void SetClock(DateTime now)
    {
        clockStart = now;
        clockOffset = TimeSpan.Zero;
        clockEngine = null;
    }

    public void AdvanceClock(TimeSpan by) => clockOffset += by;

    /// <summary>Sets the local time at start (the command line's --clock); the clock runs on from there.</summary>
    public virtual void StartClockAt(DateTime localTime)
    {
        clockStart = localTime;
        clockOffset = TimeSpan.Zero;
    }

    public virtual void Vibrate() => VibrationCount++;

    /// <summary>The player asked for reduced motion: a vibration shakes nothing on a screen.</summary>
    public bool ReduceMotion { get; set; }

    public virtual void OpenUrl(string url) => openedUrls.Add(url);

    public virtual void Quit() => QuitRequested = true;

    readonly List<string> sharedTexts = new();
    public IReadOnlyList<string> SharedTexts => sharedTexts;

    /// <summary>Hands a text to the system's sharing (the desktop copies it to the clipboard).</summary>
    public virtual void Share(string text) => sharedTexts.Add(text);

    readonly List<string> toasts = new();
    /// <summary>Every short message shown over the game so far, oldest first.</summary>
    public IReadOnlyList<string> Toasts => toasts;

    /// <summary>Shows a short message over the game for a moment (the desktop draws it; headless runs keep the list).</summary>
    public virtual void ShowToast(string message, float seconds = 2.2f) => toasts.Add(message);

    readonly List<LocalNotification> systemNotifications = new();
    public IReadOnlyList<LocalNotification> SystemNotifications => systemNotifications;

    /// <summary>True when the device has a notification service of its own (tests turn it on).</summary>
    public bool HasNotificationService { get; set; }

    /// <summary>Shows a notification through the device's own service; false when there is none (the game then shows it).</summary>
    public virtual bool ShowSystemNotification(LocalNotification notification)
    {
        if (!HasNotificationService) return false;
        systemNotifications.Add(notification);
        return true;
    }
}
