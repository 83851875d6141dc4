using Bistro.Platform.Runtime;
using Bistro.Platform.Services;

namespace Bistro.Game.Settings;

/// <summary>
/// Puts the settings and the platform stand-ins on a world: the ad stage, both simulated ad networks, the two
/// attribution stand-ins writing events.jsonl, vibration and the store-page opener. Anything already registered
/// (a test's scripted network, say) is kept.
/// </summary>
public static class GameServices
{
    /// <summary>Installs what is missing and returns the settings. Safe to call again.</summary>
    public static GameSettings EnsureInstalled(World world)
    {
        var settings = world.GetService<GameSettings>();
        if (settings == null)
        {
            settings = GameSettings.Load(world.DataDirectory, world.Log);
            world.SetService(settings);
        }
        var stage = world.GetService<AdStage>();
        if (stage == null)
        {
            stage = new AdStage(world, autoClose: true);
            world.SetService(stage);
            world.AddSystem(stage);
        }
        if (world.GetService<IMediationNetwork>() == null)
        {
            var mediation = new SimulatedMediationNetwork(world, stage, settings.ToSimulationOptions());
            world.SetService<IMediationNetwork>(mediation);
            world.AddSystem(mediation);
        }
        if (world.GetService<ISecondNetwork>() == null)
        {
            var second = new SimulatedSecondNetwork(world, stage, settings.ToSimulationOptions());
            world.SetService<ISecondNetwork>(second);
            world.AddSystem(second);
        }
        if (world.GetService<IInstallAttribution>() == null || world.GetService<ISecondAttribution>() == null)
        {
            var events = new EventsFile(Path.Combine(world.DataDirectory, EventsFile.FileName), world.WallClock, () => world.Time.Time, world.Log);
            if (world.GetService<IInstallAttribution>() == null) world.SetService<IInstallAttribution>(new FileInstallAttribution(events, world.Log));
            if (world.GetService<ISecondAttribution>() == null) world.SetService<ISecondAttribution>(new FileSecondAttribution(events));
        }
        if (world.GetService<IVibration>() == null) world.SetService<IVibration>(new LogVibration(world.Log));
        if (world.GetService<IWebPageOpener>() == null)
            world.SetService<IWebPageOpener>(new XdgWebPageOpener(settings.StoreHost, settings.PackageId, world.Log));
        return settings;
    }
}
