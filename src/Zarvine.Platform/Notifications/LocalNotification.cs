namespace Zarvine.Platform;

/// <summary>One scheduled reminder. <see cref="DueUtcTicks"/> is the moment it falls due, in UTC ticks of the device clock.</summary>
public sealed record LocalNotification(int Id, long DueUtcTicks, string Title, string Message, Color Color, NotificationKind Kind)
{
    public DateTime DueUtc => new(DueUtcTicks, DateTimeKind.Utc);
}
