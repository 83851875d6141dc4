using System.Runtime.InteropServices;

namespace Bistro.Platform.Storage;

/// <summary>The type an entry was written with; a key keeps the type of its last write.</summary>
internal enum PreferenceKind : byte
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>One typed entry. A struct, so that the table holds ints and floats without boxing.</summary>
internal struct PreferenceEntry
{
    public PreferenceKind Kind;
    public int IntValue;
    public float FloatValue;
    public string? StringValue;
}

/// <summary>
/// The in-memory half of every preference store: typed entries by key, with the store's read rules (a missing
/// key or a key of another type reads as the caller's default). Both stores serve every read from here.
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out PreferenceEntry e) && e.Kind == PreferenceKind.Int ? e.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out PreferenceEntry e) && e.Kind == PreferenceKind.Float ? e.FloatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out PreferenceEntry e) && e.Kind == PreferenceKind.String ? e.StringValue! : defaultValue;
    }

    public bool Contains(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    /// <summary>Stores an int; returns false when the key already held exactly this int (nothing changed).</summary>
    public bool SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref PreferenceEntry e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out bool existed);
        if (existed && e.Kind == PreferenceKind.Int && e.IntValue == value) return false;
        e = new PreferenceEntry { Kind = PreferenceKind.Int, IntValue = value };
        return true;
    }

    /// <summary>Stores a float; returns false when the key already held a float with the very same bits.</summary>
    public bool SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref PreferenceEntry e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out bool existed);
        if (existed && e.Kind == PreferenceKind.Float
            && BitConverter.SingleToInt32Bits(e.FloatValue) == BitConverter.SingleToInt32Bits(value)) return false;
        e = new PreferenceEntry { Kind = PreferenceKind.Float, FloatValue = value };
        return true;
    }

    /// <summary>Stores a string (the empty string is a value like any other); returns false when nothing changed.</summary>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ref PreferenceEntry e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out bool existed);
        if (existed && e.Kind == PreferenceKind.String && string.Equals(e.StringValue, value, StringComparison.Ordinal)) return false;
        e = new PreferenceEntry { Kind = PreferenceKind.String, StringValue = value };
        return true;
    }

    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.Remove(key);
    }

    public bool TryGet(string key, out PreferenceEntry entry) => _entries.TryGetValue(key, out entry);

    public void Clear() => _entries.Clear();

    /// <summary>Every entry as "key = kind value", in key order; floats to the last bit.</summary>
    public List<string> Listing()
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var lines = new List<string>(_entries.Count);
        foreach (var (key, e) in _entries)
        {
            string value = e.Kind switch
            {
                PreferenceKind.Int => "int " + e.IntValue.ToString(c),
                PreferenceKind.Float => "float " + e.FloatValue.ToString("R", c),
                _ => e.Kind + " " + e.StringValue,
            };
            lines.Add(key + " = " + value);
        }
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }
}
