using System.Diagnostics;
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>
/// The desktop's device services: vibration shakes the camera, links open in the desktop's browser
/// (only the game's own https pages), sharing copies the text to the clipboard with a toast, quit
/// closes the window. The clock is the computer's; notifications go to the desktop's notification
/// service when it has one.
/// </summary>
public class DesktopDevice : DeviceServices
{
    /// <summary>The only hosts a link may point at: the game's own pages.</summary>
    public static readonly string[] GameHosts = { "zarvine.app", "www.zarvine.app", "store.zarvine.app", "play.zarvine.app" };

    public const float ShakeSeconds = 0.25f;
    public const float ShakeAmplitude = 0.12f;

    float shakeLeft;
    string? toast;
    float toastLeft;

    /// <summary>What the player is told when no browser took a link (its address is on the clipboard then).</summary>
    public const string NoBrowserToast = "No browser opened: the link is copied";

    public DesktopDevice() => Opener = StartOpener;

    /// <summary>Starts the desktop's opener; tests replace it. It throws, or later calls <see cref="OpenerFailed"/>, when no browser opens.</summary>
    public Action<string> Opener { get; set; }

    // Links whose opener ended in failure, reported from the opener's own thread; told at the next tick.
    readonly System.Collections.Concurrent.ConcurrentQueue<(string url, string why)> failedLinks = new();

    /// <summary>Puts text on the clipboard; the window sets this.</summary>
    public Action<string>? Clipboard { get; set; }

    /// <summary>Links refused, with why (tests, log).</summary>
    public List<string> Refused { get; } = new();

    public Log? Log { get; set; }

    /// <summary>The desktop's notification service; the game shows its own toast when this says no.</summary>
    public SessionBusNotifier? Notifier { get; set; } = new();

    TimeSpan clockShift;

    /// <summary>The computer's clock, moved by --clock.</summary>
    public override DateTime LocalNow => DateTime.Now + clockShift;

    /// <summary>Starts the clock at <paramref name="localTime"/>; it runs on at the computer's pace.</summary>
    public override void StartClockAt(DateTime localTime) => clockShift = localTime - DateTime.Now;

    public override bool ShowSystemNotification(LocalNotification notification) =>
        base.ShowSystemNotification(notification) || (Notifier?.TryShow(notification) ?? false);

    public string? Toast => toastLeft > 0 ? toast : null;
    public float ToastLeft => toastLeft;

    public override void Vibrate()
    {
        base.Vibrate();
        if (!ReduceMotion) shakeLeft = ShakeSeconds;
    }

    public override void OpenUrl(string url)
    {
        base.OpenUrl(url);
        if (!IsGameLink(url, out var why))
        {
            Refused.Add(why);
            Log?.Error($"Link not opened: {why}");
            return;
        }
        try
        {
            Opener(url);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log?.Error($"Link not opened: the desktop's opener failed ({e.Message})");
            NoBrowser(url);
        }
    }

    /// <summary>The opener ended without opening the link (any thread; logged and told at the next tick).</summary>
    public void OpenerFailed(string url, string why) => failedLinks.Enqueue((url, why));

    // The player asked for a page: say it did not open and leave its address on the clipboard.
    void NoBrowser(string url)
    {
        Clipboard?.Invoke(url);
        ShowToast(NoBrowserToast, 3f);
    }

    /// <summary>An absolute https link to one of <see cref="GameHosts"/>, with no credentials and no odd characters.</summary>
    public static bool IsGameLink(string url, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) { why = "empty or too long"; return false; }
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { why = "it contains spaces or control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { why = $"'{url}' is not an absolute link"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttps) { why = $"'{uri.Scheme}' links are not opened, only https"; return false; }
        if (uri.UserInfo.Length > 0) { why = "links with credentials are not opened"; return false; }
        if (!uri.IsDefaultPort) { why = "links with a port are not opened"; return false; }
        if (Array.IndexOf(GameHosts, uri.IdnHost.ToLowerInvariant()) < 0) { why = $"'{uri.Host}' is not one of the game's own sites"; return false; }
        return true;
    }

    void StartOpener(string url)
    {
        // Straight to the opener with one argument: no shell ever sees the link.
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(url);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the opener did not start");
        // The opener exits with a failure code when it finds no browser; a browser it started may keep it
        // waiting, so its end is awaited off the game's thread.
        _ = Task.Run(async () =>
        {
            using (p)
            {
                try
                {
                    await p.WaitForExitAsync();
                    if (p.ExitCode != 0) OpenerFailed(url, $"the desktop's opener ended with code {p.ExitCode}");
                }
                catch (InvalidOperationException)
                {
                }
            }
        });
    }

    /// <summary>Copies the text to the clipboard and shows a toast.</summary>
    public override void Share(string text)
    {
        base.Share(text);
        Clipboard?.Invoke(text);
        ShowToast("Copied to the clipboard");
    }

    public override void ShowToast(string message, float seconds = 2.2f)
    {
        base.ShowToast(message, seconds);
        toast = message;
        toastLeft = seconds;
    }

    /// <summary>Advances the shake and the toast; returns the camera offset of this frame.</summary>
    public Vector3 Tick(float dt, float time)
    {
        while (failedLinks.TryDequeue(out var failed))
        {
            Log?.Error($"Link not opened: {failed.why}");
            NoBrowser(failed.url);
        }
        if (toastLeft > 0) toastLeft = MathF.Max(0, toastLeft - dt);
        if (shakeLeft <= 0) return Vector3.Zero;
        shakeLeft = MathF.Max(0, shakeLeft - dt);
        float k = shakeLeft / ShakeSeconds * ShakeAmplitude;
        return new Vector3(MathF.Sin(time * 91f) * k, MathF.Sin(time * 73f + 1.3f) * k, 0);
    }
}
