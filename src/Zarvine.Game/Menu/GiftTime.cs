using System.Globalization;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The "timeSet" text: a signed 64-bit decimal whose low 62 bits are the instant in UTC ticks (100 ns since
/// 1 January of year 1) and whose bit 63 marks it as local time, so the text is negative.
/// </summary>
public static class GiftTime
{
    public static readonly TextPrefKey Key = SavedKeys.TimeSet;
    const long LocalFlag = long.MinValue;          // bit 63
    const long TickBits = 0x3FFF_FFFF_FFFF_FFFF;   // bits 0 to 61

    public static string Write(DateTime localNow)
    {
        var local = localNow.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(localNow, DateTimeKind.Local) : localNow;
        long utcTicks = local.ToUniversalTime().Ticks;
        return (utcTicks | LocalFlag).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The local time a "timeSet" text holds; false when it is not a number or names no instant.</summary>
    public static bool TryRead(string text, out DateTime local)
    {
        local = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)) return false;
        long ticks = value & TickBits;
        if (ticks > DateTime.MaxValue.Ticks) return false;
        local = new DateTime(ticks, DateTimeKind.Utc).ToLocalTime();
        return true;
    }
}
