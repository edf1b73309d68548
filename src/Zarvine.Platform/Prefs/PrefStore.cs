namespace Zarvine.Platform;

// Temporary in-memory store until the SQLite-backed one lands.
public sealed class PrefStore : IDisposable
{
    readonly Dictionary<string, object> values = new();
    public static PrefStore InMemory() => new();
    public int GetInt(string key) => GetInt(key, 0);
    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public string GetString(string key) => GetString(key, "");
    public string GetString(string key, string defaultValue) => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    /// <summary>Every key with its value (int or string), ordered by key: for reports.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
    public void Dispose() { }
}
