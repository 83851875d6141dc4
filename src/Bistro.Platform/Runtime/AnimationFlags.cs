namespace Bistro.Platform.Runtime;

/// <summary>
/// Named booleans on a character that the renderer turns into poses ("isWalking", "Run", "isEating"...), and
/// triggers that stay set until the renderer consumes them. Lookups compare names without allocating; a name is
/// added the first time it is set.
/// </summary>
public sealed class AnimationFlags : Component
{
    private string[] _names = new string[8];
    private bool[] _values = new bool[8];
    private bool[] _triggers = new bool[8];
    // Each clone has its own arrays: the clone copiers copy them (a reused clone refills its own).
    private int _count;

    /// <summary>Bumped by every change of a flag or trigger, so the renderer can skip unchanged characters.</summary>
    public int Version { get; private set; }

    /// <summary>Number of names known.</summary>
    public int Count => _count;

    /// <summary>The name at <paramref name="index"/>, in the order names were first set.</summary>
    public string NameAt(int index) => _names[index];

    /// <summary>The flag at <paramref name="index"/>.</summary>
    public bool ValueAt(int index) => _values[index];

    /// <summary>Sets flag <paramref name="name"/>.</summary>
    public void SetBool(string name, bool value)
    {
        int i = IndexOf(name);
        if (i >= 0 && _values[i] == value) return;
        if (i < 0) i = Add(name);
        _values[i] = value;
        Version++;
    }

    /// <summary>Flag <paramref name="name"/>; false when it was never set.</summary>
    public bool GetBool(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && _values[i];
    }

    /// <summary>Sets trigger <paramref name="name"/>; it stays set until consumed or reset.</summary>
    public void SetTrigger(string name)
    {
        int i = IndexOf(name);
        if (i >= 0 && _triggers[i]) return;
        if (i < 0) i = Add(name);
        _triggers[i] = true;
        Version++;
    }

    /// <summary>Clears trigger <paramref name="name"/> without reading it.</summary>
    public void ResetTrigger(string name)
    {
        int i = IndexOf(name);
        if (i < 0 || !_triggers[i]) return;
        _triggers[i] = false;
        Version++;
    }

    /// <summary>Whether trigger <paramref name="name"/> is set, leaving it set.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && _triggers[i];
    }

    /// <summary>Whether trigger <paramref name="name"/> was set; clears it. The renderer calls this once per pose change.</summary>
    public bool ConsumeTrigger(string name)
    {
        int i = IndexOf(name);
        if (i < 0 || !_triggers[i]) return false;
        _triggers[i] = false;
        Version++;
        return true;
    }

    private int IndexOf(string name)
    {
        // Names are nearly always the same literals, so the reference test usually settles it.
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_names[i], name)) return i;
        for (int i = 0; i < _count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private int Add(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_count == _names.Length)
        {
            Array.Resize(ref _names, _count * 2);
            Array.Resize(ref _values, _count * 2);
            Array.Resize(ref _triggers, _count * 2);
        }
        _names[_count] = name;
        _values[_count] = false;
        _triggers[_count] = false;
        return _count++;
    }
}
