namespace Zarvine.Platform;

/// <summary>One timed input step of a --script file.</summary>
public readonly record struct ScriptStep(int Line, double At, ScriptAction Action, string Path = "", float X = 0, float Y = 0, float For = 0, Key Key = default, string Arg = "", long With = 0, PadButton Pad = default, int Index = 0);
