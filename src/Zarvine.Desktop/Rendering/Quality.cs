namespace Zarvine.Desktop.Rendering;

/// <summary>How smooth the edges are: <c>high</c> draws with 4× multisampling, <c>low</c> without, <c>auto</c> picks by the renderer.</summary>
public enum Quality { Auto, Low, High }
