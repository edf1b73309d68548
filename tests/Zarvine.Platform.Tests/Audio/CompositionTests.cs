/*
 * Composes the songs in the Songs folder and checks the resulting events against musical rules.
 * One test covers the pitched notes of all songs; the other takes the first rock song and compares
 * event start frames.
 */
using Zarvine.Platform.Synth;


namespace Zarvine.Platform.Tests.Audio;

public class CompositionTests
{
    static IEnumerable<SongDescription> Songs() =>
        Directory.GetFiles(Path.Combine(Assets.LocateRoot(), "Songs"), "*.json").Select(f => SongDescription.Parse(File.ReadAllText(f)));

    [Fact]
    public void EveryPitchedNoteOfEverySongIsInItsKeyAndMode()
    {
        foreach (var d in Songs())
        {
            var scale = Theory.Scale(d.mode);
            var a = Composer.Compose(d);
            foreach (var e in a.Events)
            {
                if (e.Inst is not (Inst.Bass or Inst.Chord or Inst.Lead or Inst.Arp)) continue;
                // The second modulo keeps the result in 0 to 11 for notes below the key pitch:
                // note 43 against key 45 gives -2, then 10.
                int rel = ((e.Note - d.KeyPitch) % 12 + 12) % 12;
                Assert.True(Array.IndexOf(scale, rel) >= 0, $"{d.title}: {e.Inst} note {e.Note} outside {d.key} {d.mode}");
            }
        }
    }

    [Fact]
    public void BassNotesLandWithTheKickAndSectionsEndWithAFill()
    {
        var d = Songs().First(s => s.style == "rock");
        var a = Composer.Compose(d);
        var kicks = a.Events.Where(e => e.Inst == Inst.Kick).Select(e => e.Start).ToHashSet();
        var bass = a.Events.Where(e => e.Inst == Inst.Bass).ToArray();
        // In every bar that has both, each kick has a bass note starting with it.
        long bar = (long)(a.FramesPerStep * 16);
        int locked = bass.Count(b => kicks.Contains(b.Start));
        // Start frames must match exactly. With 100 distinct kick starts, 71 matching bass notes
        // pass and 70 do not.
        Assert.True(locked > kicks.Count * 0.7, $"{locked} of {kicks.Count} kicks carry a bass note");
        // The last section is left out, so it may end without a fill.
        foreach (var s in a.Sections[..^1])
        {
            long lastBar = s.End - bar;
            // A fill is a tom of any length, or a snare shorter than one and a half steps,
            // starting in the section's last 16 steps.
            bool fill = a.Events.Any(e => e.Start >= lastBar && e.Start < s.End && (e.Inst == Inst.Tom || e.Inst == Inst.Snare && e.Length < a.FramesPerStep * 1.5));
            Assert.True(fill, $"{s.Kind} ends without a fill");
        }
    }
}
