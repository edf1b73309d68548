namespace Zarvine.Platform;

/// <summary>
/// Marks a component's object field that a scene builder need not fill: one the component fills itself
/// while it runs, or one some scenes leave empty on purpose. Every other object field must be set once
/// a scene is built (see <see cref="Wiring"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MayStayEmptyAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
