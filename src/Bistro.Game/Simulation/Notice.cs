using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>
/// A short line for the player about something the restaurant did (a buy point paid, a waiter hired); the HUD's
/// toast listens and shows it, so the simulation never calls the HUD.
/// </summary>
public static class Notice
{
    private sealed class Listeners
    {
        public Action<string>? Said;
    }

    private static readonly WorldLocal<Listeners> Local = new(_ => new());

    public static void Say(World world, string message) => Local.In(world)!.Said?.Invoke(message);

    public static void Listen(World world, Action<string> listener) => Local.In(world)!.Said += listener;

    public static void StopListening(World world, Action<string> listener) => Local.In(world)!.Said -= listener;
}
