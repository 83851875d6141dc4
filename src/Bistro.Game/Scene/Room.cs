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

    public void Add(GameObject barrier, GameObject[] rooms) => _barriers.Add((barrier, rooms));

    public override void OnStart() => Refresh();

    public override void OnTick() => Refresh();

    private void Refresh()
    {
        foreach (var (barrier, rooms) in _barriers)
        {
            bool locked = false;
            foreach (var r in rooms) locked |= !r.ActiveSelf;
            if (barrier.ActiveSelf != locked) barrier.SetActive(locked);
        }
    }
}
