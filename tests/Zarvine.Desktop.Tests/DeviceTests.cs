/*
 * Exercises the desktop's device services without a browser, clipboard, X server or sound card:
 * delegates stand in for the first three, and time is passed in as plain numbers. The
 * DesktopDevice tests make a request and then call Tick, which runs down toasts and shakes and
 * delivers reports from other threads. The rest cover the display check before a window opens, the
 * pacing of audio against a clock, and the ring buffer of stereo frames.
 */
using Zarvine.Desktop;

namespace Zarvine.Desktop.Tests;

public class DeviceTests
{
    /// <summary>
    /// The accepted rows are https on zarvine.app or its store subdomain, with the host in either
    /// case. Another scheme, a user name, a port of its own, a space, or the domain appearing only
    /// as a prefix or inside a query is refused. "$(id)" passes because those are ordinary path
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("https://zarvine.app/privacy", true)]
    [InlineData("https://store.zarvine.app/details?id=com.zarvine.linerunner", true)]
    [InlineData("https://ZARVINE.app/", true)]
    [InlineData("http://zarvine.app/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://zarvine.app.evil.example/", false)]
    [InlineData("https://evil.example/?u=https://zarvine.app", false)]
    [InlineData("https://user:pw@zarvine.app/", false)]
    [InlineData("https://zarvine.app:8443/", false)]
    [InlineData("https://zarvine.app/a b", false)]
    [InlineData("https://zarvine.app/$(id)", true)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OnlyTheGamesOwnHttpsPagesAreOpened(string url, bool opened)
    {
        var opener = new List<string>();
        var d = new DesktopDevice { Opener = opener.Add };
        d.OpenUrl(url);
        // The two outcomes exclude each other: a link goes to Opener once and leaves Refused
        // empty, or it is refused and Opener is not called.
        Assert.Equal(opened, opener.Count == 1);
        Assert.Equal(opened, d.Refused.Count == 0);
        // The game's record of what it asked is kept either way.
        Assert.Equal(new[] { url }, d.OpenedUrls);
    }

    [Fact]
    public void ALinkNoBrowserOpensSaysSoAndLeavesItsAddressOnTheClipboard()
    {
        string? clip = null;
        var d = new DesktopDevice { Clipboard = s => clip = s, Opener = _ => throw new System.ComponentModel.Win32Exception(2, "no opener") };
        // No opener at all: told at once.
        d.OpenUrl("https://zarvine.app/privacy");
        Assert.Equal("https://zarvine.app/privacy", clip);
        Assert.Equal(DesktopDevice.NoBrowserToast, d.Toast);
        // 300 steps of 0.016 s make 4.8 s. The second argument stays at 1, so the toast has to run
        // out by the steps and not by that time.
        for (int i = 0; i < 300; i++) d.Tick(0.016f, 1);
        Assert.Null(d.Toast);

        // An opener that started but found no browser reports from its own thread: told at the next tick.
        clip = null;
        Thread? opener = null;
        d.Opener = url =>
        {
            opener = new Thread(() => d.OpenerFailed(url, "no browser"));
            opener.Start();
        };
        d.OpenUrl("https://store.zarvine.app/");
        // Joining makes sure the failure has been reported before the clipboard is looked at. It
        // must still be untouched: the copy and the toast wait for Tick, on the thread that calls
        // it.
        opener!.Join();
        Assert.Null(clip);
        d.Tick(0.016f, 2);
        Assert.Equal("https://store.zarvine.app/", clip);
        Assert.Equal(DesktopDevice.NoBrowserToast, d.Toast);

        // A refused link is not one the player can paste anywhere useful: nothing is copied.
        clip = null;
        d.OpenUrl("http://zarvine.app/");
        Assert.Null(clip);
    }

    [Fact]
    public void VibrationShakesTheCameraBrieflyAndSharingCopiesWithAToast()
    {
        string? clip = null;
        var d = new DesktopDevice { Clipboard = s => clip = s };
        Assert.Equal(System.Numerics.Vector3.Zero, d.Tick(0.016f, 1));
        d.Vibrate();
        Assert.NotEqual(System.Numerics.Vector3.Zero, d.Tick(0.016f, 1.1f));
        // Twenty steps of 0.016 s are 0.32 s, by which time the shake must be over and the offset
        // exactly zero again.
        for (int i = 0; i < 20; i++) d.Tick(0.016f, 1.2f + i * 0.016f);
        Assert.Equal(System.Numerics.Vector3.Zero, d.Tick(0.016f, 2));
        Assert.Equal(1, d.VibrationCount);
        // With reduced motion a vibration is counted and shakes nothing, not even for a frame.
        d.ReduceMotion = true;
        d.Vibrate();
        for (int i = 0; i < 20; i++) Assert.Equal(System.Numerics.Vector3.Zero, d.Tick(0.016f, 2.1f + i * 0.016f));
        Assert.Equal(2, d.VibrationCount);
        d.ReduceMotion = false;

        d.Share("Zarvine - Run to the beat\nhttps://zarvine.app/");
        Assert.Equal("Zarvine - Run to the beat\nhttps://zarvine.app/", clip);
        Assert.NotNull(d.Toast);
        for (int i = 0; i < 200; i++) d.Tick(0.016f, 3);
        Assert.Null(d.Toast);
    }

    /// <summary>
    /// An empty variable counts as unset, like a null one. A Wayland display alone is not enough:
    /// the second row is still refused for want of DISPLAY.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData("", "wayland-0", true, "DISPLAY is not set")]
    [InlineData(":77", null, false, "display ':77' (no X server answers there)")]
    [InlineData(":0", null, true, null)]
    public void AMissingDisplayIsFoundBeforeTheWindowOpens(string? display, string? wayland, bool answers, string? why)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var asked = new List<string>();
        // Both functions answer null for "fine" and a text for the reason it is not; the probe's
        // text ends up in brackets in the message.
        var found = DesktopHost.MissingDisplay(k => env[k], d =>
        {
            asked.Add(d);
            return answers ? null : "no X server answers there";
        });
        if (why is null)
        {
            Assert.Null(found);
            Assert.Equal(new[] { ":0" }, asked);
            return;
        }
        Assert.Contains(why, found);
        Assert.Contains("--headless", found);
    }

    [Fact]
    public void ADeviceThatAsksFasterThanRealTimeGetsRealTimeAndASmallLead()
    {
        const int chunk = AudioOutput.ChunkFrames, rate = 44100;
        var pacer = new AudioPacer(rate, chunk);
        long lead = AudioPacer.LeadChunks * chunk;
        // Ten seconds of 60 frames a second against a device that always wants more.
        for (int frame = 1; frame <= 600; frame++)
        {
            double now = frame / 60.0;
            int fed = 0;
            // Each granted MayFeed is followed by Fed, because the pacer judges the next request
            // by the frames reported to it.
            while (pacer.MayFeed(now)) { pacer.Fed(chunk); fed++; }
            long realTime = (long)(now * rate);
            // The lower bound keeps the device from starving, the upper one from running ahead. At
            // 10 s, real time is 441000 frames, and only the clock tolerance and the fixed lead
            // may come on top.
            Assert.InRange(pacer.FedFrames, realTime, (long)(realTime * (1 + AudioPacer.ClockTolerance)) + lead);
            Assert.True(fed <= AudioPacer.LeadChunks * 2 + 2, $"frame {frame}: {fed} chunks");
        }

        // After a stall of five seconds it goes on from now, not with five seconds in one frame.
        pacer.MayFeed(15);
        int burst = 0;
        while (pacer.MayFeed(15)) { pacer.Fed(chunk); burst++; }
        Assert.True(burst <= AudioPacer.LeadChunks * 2 + 1, $"{burst} chunks after a stall");
    }

    /// <summary>
    /// Over 7200 s, 0.1 % of 44100 frames a second adds up to 317520 frames, about 7.2 s of sound.
    /// A fixed lead would run out under that drift, so the allowance has to grow with time.
    /// </summary>
    [Fact]
    public void ASoundCardWhoseClockRunsALittleFastIsNeverHeldBackInALongSession()
    {
        // A card 0.1 % fast over two hours, polled every 2 ms: it takes a chunk whenever it has played one.
        const int chunk = AudioOutput.ChunkFrames, rate = 44100;
        var pacer = new AudioPacer(rate, chunk);
        long taken = 2L * chunk;
        pacer.Fed((int)taken);
        int refused = 0;
        for (double t = 0; t < 7200; t += 0.002)
        {
            long wants = (long)(t * rate * 1.001) + 2L * chunk;
            while (taken < wants)
            {
                // Leaving the loop lets time move on to the next poll, so a refusal is counted
                // once per poll and does not spin.
                if (!pacer.MayFeed(t)) { refused++; break; }
                pacer.Fed(chunk);
                taken += chunk;
            }
        }
        Assert.Equal(0, refused);
    }

    [Fact]
    public void TheFrameRingHandsFramesOverInOrderAcrossItsEndAndRefusesWhatDoesNotFit()
    {
        // Frame k is (k, -k): any frame lost, repeated or out of order shows.
        var ring = new FrameRing(8);
        var rng = new Random(3);
        int written = 0, read = 0;
        for (int round = 0; round < 500; round++)
        {
            // Up to 10 frames are offered to a ring of 8, so some writes must be cut short, and
            // the uneven sizes carry both positions across the end. The fixed seed repeats the
            // same run.
            int w = rng.Next(0, 11);
            var frames = new float[w * 2];
            for (int i = 0; i < w; i++) (frames[i * 2], frames[i * 2 + 1]) = (written + i, -(written + i));
            int free = ring.Capacity - ring.Count;
            int took = ring.Write(frames);
            Assert.Equal(Math.Min(w, free), took);
            written += took;

            var dst = new float[rng.Next(0, 11) * 2];
            int got = ring.Read(dst);
            for (int i = 0; i < got; i++) Assert.Equal((read + i, -(read + i)), (dst[i * 2], dst[i * 2 + 1]));
            read += got;
            Assert.Equal(written - read, ring.Count);
        }
        // Guards against passing on empty rounds, where the comparisons above would have had
        // nothing to compare.
        Assert.True(read > 1000, $"only {read} frames went through");
    }
}
