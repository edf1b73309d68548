/*
 * Appends the ad history to the caller's StringBuilder as one JSON array, an object per event in
 * list order, with FormatName choosing each object's format text.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zarvine.Platform.Ads;

/// <summary>The "ads" array of the headless report: the ad history, oldest first.</summary>
public static class AdHistoryJson
{
    public static void Write(StringBuilder sb, IReadOnlyList<AdEvent> history)
    {
        sb.Append('[');
        for (int i = 0; i < history.Count; i++)
        {
            var e = history[i];
            if (i > 0) sb.Append(',');
            // Invariant culture keeps the decimal point a dot, as JSON needs; 1.23456 is written
            // as 1.235 and 2.0 as 2.
            sb.Append("{\"t\":").Append(e.At.ToString("0.###", CultureInfo.InvariantCulture));
            // Serialize returns the text already quoted and escaped, so no quotes are appended
            // around it.
            sb.Append(",\"event\":").Append(JsonSerializer.Serialize(e.What, PlatformJson.Default.String));
            sb.Append(",\"network\":").Append(JsonSerializer.Serialize(e.Network == AdNetwork.AdMob ? "admob" : "orvex", PlatformJson.Default.String));
            sb.Append(",\"format\":").Append(JsonSerializer.Serialize(FormatName(e), PlatformJson.Default.String));
            sb.Append(",\"id\":").Append(JsonSerializer.Serialize(e.Id, PlatformJson.Default.String));
            // An empty detail leaves the key out, so readers must treat it as optional.
            if (e.Detail.Length > 0) sb.Append(",\"detail\":").Append(JsonSerializer.Serialize(e.Detail, PlatformJson.Default.String));
            sb.Append('}');
        }
        sb.Append(']');
    }

    /// <summary>
    /// The event name is tested first, so an "initialise" event gives "sdk" whatever its Kind; a
    /// Kind not listed gives "banner".
    /// </summary>
    static string FormatName(in AdEvent e) => e.What == "initialise" ? "sdk" : e.Kind switch
    {
        AdKind.AppOpen => "app-open",
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        _ => "banner",
    };
}
