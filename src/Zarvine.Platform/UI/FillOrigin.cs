namespace Zarvine.Platform;

/// <summary>Which side a horizontal or vertical fill starts from (radial fills start at the top and run clockwise).</summary>
public enum FillOrigin { Start, End }
