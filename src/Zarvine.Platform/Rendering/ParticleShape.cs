namespace Zarvine.Platform;

/// <summary>How particles are drawn: soft round glows, or crisp flat flakes that tumble as they fall (confetti).</summary>
public enum ParticleShape { Soft, Flake }
