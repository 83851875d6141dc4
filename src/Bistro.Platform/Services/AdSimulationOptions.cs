using Bistro.Platform.Runtime;

namespace Bistro.Platform.Services;

/// <summary>How the simulated ad networks behave.</summary>
public sealed class AdSimulationOptions
{
    /// <summary>Share of loads, from 0 to 1, that come back with an ad (the rest report "no fill").</summary>
    public float FillRate { get; init; } = 0.9f;

    /// <summary>Share of loads, from 0 to 1, that fail with a network error before any fill is drawn.</summary>
    public float LoadFailureRate { get; init; } = 0.1f;

    /// <summary>Seconds from a load request to its answer.</summary>
    public float LoadSeconds { get; init; } = 2f;

    /// <summary>Length of a rewarded video in seconds.</summary>
    public float VideoSeconds { get; init; } = 15f;

    /// <summary>Length of an interstitial or app-open ad in seconds.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Seconds after which a banner or MREC that failed to load tries again by itself.</summary>
    public float SlotRetrySeconds { get; init; } = 30f;
}

/// <summary>The timeline and the load outcomes shared by the simulated networks.</summary>
internal sealed class AdSimulation
{
    private readonly World _world;

    public AdSimulation(World world, AdSimulationOptions options, string owner)
    {
        _world = world;
        Options = options;
        Queue = new ActionQueue(world.Log, owner);
    }

    public AdSimulationOptions Options { get; }

    public ActionQueue Queue { get; }

    /// <summary>Advances the timeline by this frame's unscaled time.</summary>
    public void Tick() => Queue.Advance(_world.Time.UnscaledDeltaTime);

    /// <summary>Draws the answer to one load: null for an ad, else the error.</summary>
    public AdError? DrawLoad(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId)) return new AdError(1, "no ad unit id configured");
        if (Chance(Options.LoadFailureRate)) return new AdError(2, "network error (simulated)");
        if (!Chance(Options.FillRate)) return new AdError(3, "no fill");
        return null;
    }

    private bool Chance(float rate)
    {
        if (rate <= 0f) return false;
        if (rate >= 1f) return true;
        return _world.Random.Value < rate;
    }
}
