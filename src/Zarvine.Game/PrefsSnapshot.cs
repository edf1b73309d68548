/*
 * Gives read-only access to a preference store's entries by forwarding to its own Snapshot.
 */
using Zarvine.Platform;

namespace Zarvine.Game;

static class PrefsSnapshot
{
    public static IReadOnlyList<KeyValuePair<string, object>> Of(PrefStore prefs) => prefs.Snapshot();
}
