namespace ColourVision;

/// <summary>What a pixel of a level shows, as the hazard mask paints it.</summary>
public enum Part { Other, Road, Rotator, Block }
