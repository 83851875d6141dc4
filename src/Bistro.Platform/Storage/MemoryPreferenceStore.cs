namespace Bistro.Platform.Storage;

/// <summary>
/// A preference store that lives in memory only, with exactly the read and write rules of
/// <see cref="SqlitePreferenceStore"/>: for tests and for runs that must leave nothing behind.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable _table = new();

    /// <summary>Number of entries held.</summary>
    public int Count => _table.Count;

    /// <summary>Every entry as "key = type value", in key order: what two stores hold can be compared whole.</summary>
    public IReadOnlyList<string> Listing() => _table.Listing();

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    /// <inheritdoc />
    public void SetInt(string key, int value) => _table.SetInt(key, value);

    /// <inheritdoc />
    public void SetFloat(string key, float value) => _table.SetFloat(key, value);

    /// <inheritdoc />
    public void SetString(string key, string value) => _table.SetString(key, value);

    /// <inheritdoc />
    public bool HasKey(string key) => _table.Contains(key);

    /// <inheritdoc />
    public void DeleteKey(string key) => _table.Remove(key);

    /// <inheritdoc />
    public void Save()
    {
    }
}
