namespace Zarvine.Platform.Ads;

/// <summary>How a shown Orvex ad ended: watched to the end, skipped, or cut off without a verdict.</summary>
public enum OrvexShowCompletionState { Skipped, Completed, Unknown }
