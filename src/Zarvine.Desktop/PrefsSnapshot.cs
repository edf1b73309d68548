/*
 * Gets a PrefStore's key and value pairs straight from its own Snapshot method.
 */
using Zarvine.Platform;

namespace Zarvine.Desktop;

static class PrefsSnapshot
{
    public static IReadOnlyList<KeyValuePair<string, object>> Of(PrefStore prefs) => prefs.Snapshot();
}
