using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>
/// What a customer looks up in its room: the tables on show in the scene's order and the first customer spawner.
/// Kept per room until a table or a spawner is shown or hidden anywhere (a purchase, a room opening, a reload), so a
/// customer arriving or waiting for a table finds the same as a search of the room, without the search.
/// </summary>
internal sealed class RoomContents
{
    private static readonly WorldLocal<RoomContents> Local = new(_ => new RoomContents());

    private readonly Dictionary<GameObject, (Table[] tables, CustomerSpawner? spawner)> _rooms = new();
    private readonly List<Table> _scan = new();

    /// <summary>A table or a spawner was shown or hidden: every room is searched again when next asked.</summary>
    public static void Changed(World world) => Local.In(world)!._rooms.Clear();

    /// <summary>The room's tables on show, in the scene's order; the array is shared and never written.</summary>
    public static Table[] TablesOf(GameObject room) => Of(room).tables;

    /// <summary>The first customer spawner in the room, as <see cref="GameObject.GetComponentInChildren{T}"/> finds it.</summary>
    public static CustomerSpawner? SpawnerOf(GameObject room) => Of(room).spawner;

    private static (Table[] tables, CustomerSpawner? spawner) Of(GameObject room)
    {
        var local = Local.In(room.World)!;
        if (local._rooms.TryGetValue(room, out var found)) return found;
        local._scan.Clear();
        room.CollectInChildren(local._scan);
        found = (local._scan.ToArray(), room.GetComponentInChildren<CustomerSpawner>());
        local._scan.Clear();
        local._rooms[room] = found;
        return found;
    }
}
