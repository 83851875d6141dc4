using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests;

/// <summary>Finds components in a running scene.</summary>
public static class SceneQuery
{
    public static List<T> All<T>(this World world, bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in world.Roots) root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Searches inactive objects too, which All leaves out by default.
    /// </summary>
    public static T One<T>(this World world, Func<T, bool> match) where T : class => world.All<T>(true).First(match);

    /// <summary>The hire menu a waiter spot shows (the spot knows it only by what it asks of it).</summary>
    public static Bistro.Game.Features.WaiterHireMenu HireMenu(this Bistro.Game.Simulation.WaiterSpawner spot) =>
        (Bistro.Game.Features.WaiterHireMenu)spot.buyWaiterMenu!;

    /// <summary>
    /// Roots are added separately so that one without components is still found.
    /// </summary>
    public static GameObject Named(this World world, string name) =>
        world.All<Component>(true).Select(c => c.gameObject).Concat(world.Roots).First(g => g.Name == name);
}
