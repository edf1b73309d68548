using System.Diagnostics;
using System.Text;

namespace Zarvine.Platform;

/// <summary>
/// Shows notifications through the desktop's notification service on the session bus, by starting
/// <c>notify-send</c> (or <c>gdbus</c> when only that is installed) with an argument list: no shell ever
/// sees the texts. Whether a service answers is asked once, in the background; until it has answered, or
/// when there is no bus or no tool, <see cref="TryShow"/> says no and the game shows its own toast.
/// </summary>
public sealed class SessionBusNotifier
{
    public const string AppName = "Zarvine";
    const int ProbeTimeoutMs = 3000;

    readonly string? notifySend;
    readonly string? gdbus;
    volatile int state; // 0 asking, 1 available, 2 unavailable

    /// <param name="environment">Variable lookup (tests give their own); the process environment by default.</param>
    public SessionBusNotifier(Func<string, string?>? environment = null, bool probe = true)
    {
        var env = environment ?? Environment.GetEnvironmentVariable;
        bool bus = HasSessionBus(env);
        notifySend = bus ? FindTool("notify-send", env) : null;
        gdbus = bus ? FindTool("gdbus", env) : null;
        if (notifySend is null && gdbus is null) state = 2;
        else if (!probe) state = 1;
        else Task.Run(Probe);
    }

    /// <summary>True once the service has answered.</summary>
    public bool Available => state == 1;

    /// <summary>Hands the notification to the desktop's service; false when there is none to hand it to.</summary>
    public bool TryShow(LocalNotification n)
    {
        if (state != 1) return false;
        var psi = notifySend is not null ? NotifySendCommand(notifySend, n) : GdbusNotifyCommand(gdbus!, n);
        Process? p;
        try
        {
            p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            state = 2;
            return false;
        }
        if (p is null) return false;
        // The answer comes later; a failure there sends the next ones to the game's own toast.
        _ = p.WaitForExitAsync().ContinueWith(_ =>
        {
            if (p.ExitCode != 0) state = 2;
            p.Dispose();
        }, TaskScheduler.Default);
        return true;
    }

    /// <summary>The notify-send command line for a notification.</summary>
    public static ProcessStartInfo NotifySendCommand(string tool, LocalNotification n)
    {
        var psi = Quiet(tool);
        psi.ArgumentList.Add("--app-name=" + AppName);
        psi.ArgumentList.Add("--icon=" + IconName(n.Kind));
        psi.ArgumentList.Add("--");
        psi.ArgumentList.Add(n.Title);
        psi.ArgumentList.Add(n.Message);
        return psi;
    }

    /// <summary>The gdbus call of the service's Notify method; each text is written as a quoted literal.</summary>
    public static ProcessStartInfo GdbusNotifyCommand(string tool, LocalNotification n)
    {
        var psi = Quiet(tool);
        foreach (var a in new[]
        {
            "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
            "--method", "org.freedesktop.Notifications.Notify",
            Literal(AppName), "0", Literal(IconName(n.Kind)), Literal(n.Title), Literal(n.Message), "[]", "{}", "-1",
        })
            psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>A text as a quoted literal of the bus's value syntax.</summary>
    public static string Literal(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('\'');
        foreach (char c in s)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\'': sb.Append("\\'"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('\'').ToString();
    }

    static string IconName(NotificationKind kind) => kind switch
    {
        NotificationKind.Coin => "emblem-money",
        NotificationKind.Star => "starred",
        _ => "appointment-soon",
    };

    static ProcessStartInfo Quiet(string tool) => new(tool)
    {
        UseShellExecute = false,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        CreateNoWindow = true,
    };

    /// <summary>A session bus address in the environment, or the bus socket in the user's runtime folder.</summary>
    public static bool HasSessionBus(Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(env("DBUS_SESSION_BUS_ADDRESS"))) return true;
        var runtime = env("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && File.Exists(Path.Combine(runtime, "bus"));
    }

    /// <summary>The full path of an executable on PATH (absolute folders only), or null.</summary>
    public static string? FindTool(string name, Func<string, string?> env)
    {
        var path = env("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathRooted(dir)) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    // Asks the service who it is: an answer means notifications will show.
    void Probe()
    {
        var tool = gdbus;
        if (tool is null)
        {
            // notify-send alone cannot ask; trust it, and a failed send turns it off.
            state = 1;
            return;
        }
        var psi = Quiet(tool);
        foreach (var a in new[]
        {
            "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
            "--method", "org.freedesktop.Notifications.GetServerInformation",
        })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p is null)
            {
                state = 2;
                return;
            }
            bool done = p.WaitForExit(ProbeTimeoutMs);
            if (!done)
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                state = 2;
                return;
            }
            state = p.ExitCode == 0 ? 1 : 2;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            state = 2;
        }
    }
}
