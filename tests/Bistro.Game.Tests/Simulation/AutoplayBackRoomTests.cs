/*
 * Plays forty simulated minutes of a restaurant whose buy points are all unlocked and measures how
 * long a seated customer waits for a dish. The unlock keys are written first and the game
 * restarted with autoplay; then the customers from AutoplayTests.Customers are sampled after each
 * five-second run. The longest wait seen must stay under ten minutes.
 */
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Xunit.Abstractions;

namespace Bistro.Game.Tests.Simulation;

// A class of its own: these long runs go alongside the others instead of after them.
public class AutoplayBackRoomTests
{
    private readonly ITestOutputHelper _out;

    public AutoplayBackRoomTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void In_a_fully_bought_restaurant_autoplay_serves_the_back_rooms_too(int city)
    {
        using var t = TestGame.Create(seed: 5);
        t.Frame();
        if (city != 1) t.SwitchCity(city);
        for (int n = 1; n <= t.Game.Content.Restaurant(city).buyPoints.Length; n++) t.Prefs.SetString($"{city}_{n}_KPointStrUnlocked", "True");
        t.Restart(autoplay: true);
        double longest = 0;
        string who = "";
        for (int s = 0; s < 2400; s += 5)
        {
            t.Game.RunSeconds(5, 1f / 20f);
            foreach (var c in AutoplayTests.Customers(t.World))
            {
                // A negative WaitingSince marks that no wait is running; subtracting it would
                // report a wait longer than the whole elapsed time.
                if (c.table is not { isCustomerSit: true } || c.WaitingSince < 0) continue;
                double waited = t.World.Time.Time - c.WaitingSince;
                if (waited > longest) (longest, who) = (waited, $"{c.transform.Parent!.GameObject.Name} {c.table.gameObject.Name}");
            }
        }
        _out.WriteLine($"longest wait for a dish {longest:F0} s at {who}");
        Assert.True(longest < 600, $"a seated customer waited {longest:F0} s for a dish ({who})");
    }
}
