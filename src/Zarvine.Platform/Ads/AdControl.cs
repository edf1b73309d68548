namespace Zarvine.Platform.Ads;

/// <summary>A press on the controls of an ad on screen.</summary>
public enum AdControl { None, Close, Skip, Body }
