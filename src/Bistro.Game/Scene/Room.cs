using Bistro.Platform.Runtime;

namespace Bistro.Game.Scene;

/// <summary>Marks a room of the restaurant; customers and waiters live below it.</summary>
public sealed class Room : Component
{
    public int roomNo;
}

/// <summary>The restaurant's colours and name, for the renderer's surroundings.</summary>
public sealed class RestaurantLook : Component
{
    public string Name = "";
    public uint Outside = 0x8FD18A;
    public uint Trim = 0xF2845C;

    public RestaurantLook Set(RestaurantLayout layout)
    {
        Name = layout.name;
        Outside = layout.Colour("outside", Outside);
        Trim = layout.Colour("trim", Trim);
        return this;
    }
}

/// <summary>The fences between rooms: solid while either room beside them is still locked.</summary>
public sealed class BarrierSet : Component
{
    private readonly List<(GameObject barrier, GameObject[] rooms)> _barriers = new();

    public void Add(GameObject barrier, GameObject[] rooms)
    {
        _barriers.Add((barrier, rooms));
        _watched.Clear();
    }

    public override void OnStart() => Refresh();

    // Looked at every frame, worked out only when a room or a fence was shown or hidden: their parents' shallow tree
    // versions move with their flags.
    public override void OnTick()
    {
        foreach (var (parent, version) in _watched)
            if (parent.ShallowTreeVersion != version)
            {
                Refresh();
                return;
            }
        if (_watched.Count == 0) Refresh();
    }

    private readonly List<(GameObject parent, int version)> _watched = new();

    private void Refresh()
    {
        foreach (var (barrier, rooms) in _barriers)
        {
            bool locked = false;
            foreach (var r in rooms) locked |= !r.ActiveSelf;
            if (barrier.ActiveSelf != locked) barrier.SetActive(locked);
        }
        _watched.Clear();
        foreach (var (barrier, rooms) in _barriers)
        {
            Watch(barrier);
            foreach (var r in rooms) Watch(r);
        }
    }

    // An object's flag moves its parent's shallow version (or its own, for a root).
    private void Watch(GameObject obj)
    {
        var parent = obj.Transform.Parent?.GameObject ?? obj;
        foreach (var (p, _) in _watched)
            if (p == parent) return;
        _watched.Add((parent, parent.ShallowTreeVersion));
    }
}
