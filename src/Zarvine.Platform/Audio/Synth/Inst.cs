/*
 * Tags each note with its sound; Patch.TailFrames and SongBeats branch on it.
 */
namespace Zarvine.Platform.Synth;

internal enum Inst : byte { Kick, Snare, Clap, HatClosed, HatOpen, Crash, Tom, Riser, Bass, Chord, Lead, Arp }
