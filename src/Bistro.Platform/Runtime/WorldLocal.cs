using System.Runtime.CompilerServices;

namespace Bistro.Platform.Runtime;

/// <summary>
/// A value each world keeps for itself: a static name of the game (a manager's <c>instance</c>, the economy) reads
/// and writes the one of <see cref="World.Current"/>, so two worlds never share it. Lookup is an array index.
/// </summary>
public sealed class WorldLocal<T> where T : class
{
    private readonly int _index = WorldLocalIndex.Next();
    private readonly Func<World, T>? _create;

    /// <param name="create">Makes a world's value on first use; without it the value starts null.</param>
    public WorldLocal(Func<World, T>? create = null) => _create = create;

    /// <summary>The value of the current world.</summary>
    public T? Value
    {
        get => In(World.Current);
        set => World.Current.SetLocal(_index, value);
    }

    // Read every frame by many components: inlined, and without a type test (a slot only ever holds this local's T,
    // and a type test in code shared by every T would look T up at run time).
    /// <summary>The value of <paramref name="world"/>, made on first use when the local has a maker.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? In(World world)
    {
        object? value = world.GetLocal(_index);
        return value != null ? Unsafe.As<T>(value) : Make(world);
    }

    private T? Make(World world)
    {
        if (_create == null) return null;
        var value = _create(world);
        world.SetLocal(_index, value);
        return value;
    }
}

// One counter for every type of local (a static in the generic class would count per type).
internal static class WorldLocalIndex
{
    private static int _count;

    public static int Next() => Interlocked.Increment(ref _count) - 1;
}
