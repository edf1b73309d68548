namespace Zarvine.Platform;

/// <summary>What a change the game hands to the mixing side asks for.</summary>
internal enum MixerCommandKind : byte
{
    Register, Unregister, Clip, Volume, Loop, Mute, Play, Pause, UnPause, Stop, Seek, Destroy,
    OneShot, StopOneShots, MasterVolume, Suspend, Bus, Levels,
}
