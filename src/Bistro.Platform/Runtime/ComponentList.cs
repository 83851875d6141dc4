namespace Bistro.Platform.Runtime;

/// <summary>
/// Components that take one callback, kept in registration order. Removal leaves a hole that is closed after the
/// pass, so components may come and go while the list is being walked. A paused component keeps its place (held
/// apart, its slot reading null), so once resumed it is called where it would have been.
/// </summary>
internal sealed class ComponentList
{
    private Component?[] _items = new Component?[64];
    private Component?[] _paused = new Component?[64];
    private int _count;
    private int _holes;
    private readonly Func<Component, int> _getSlot;
    private readonly Action<Component, int> _setSlot;

    public ComponentList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _count;

    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (_getSlot(c) >= 0) return;
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _paused, _items.Length);
        }
        _setSlot(c, _count);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = _getSlot(c);
        if (slot < 0) return;
        _items[slot] = null;
        _paused[slot] = null;
        _setSlot(c, -1);
        _holes++;
    }

    /// <summary>Stops calling <paramref name="c"/> until <see cref="Resume"/>, keeping its place.</summary>
    public void Pause(Component c)
    {
        int slot = _getSlot(c);
        if (slot < 0 || _items[slot] != c) return;
        _items[slot] = null;
        _paused[slot] = c;
    }

    /// <summary>Calls <paramref name="c"/> again from its place on, in this pass too when its place is still to come.</summary>
    public void Resume(Component c)
    {
        int slot = _getSlot(c);
        if (slot < 0 || _paused[slot] != c) return;
        _paused[slot] = null;
        _items[slot] = c;
    }

    /// <summary>Closes the holes left by removals; call between passes.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            var paused = _paused[r];
            if (c == null && paused == null) continue;
            _items[w] = c;
            _paused[w] = paused;
            _setSlot((c ?? paused)!, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        Array.Clear(_paused, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
