using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Xunit.Abstractions;

namespace Bistro.Game.Tests.Simulation;

// A class of its own: the longest run of the suite goes alongside the others instead of after them.
public class AutoplayLongRunTests
{
    private readonly ITestOutputHelper _out;

    public AutoplayLongRunTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Three_hours_of_autoplay_pay_every_buy_point_of_the_first_restaurant_and_keep_serving()
    {
        using var t = TestGame.Create(seed: 3, autoplay: true);
        int longestPile = 0, pile = 0;
        long atTwoHours = 0;
        for (int minute = 1; minute <= 180; minute++)
        {
            // Twenty frames a second keep three hours to a few seconds; the fixed steps are the same.
            t.Game.RunSeconds(60, 1f / 20f);
            var open = t.World.All<BuyPoint>();
            bool affordable = open.Count > 0 && GameManager.collectedMoney >= open.Min(b => b.purchaseAmount);
            pile = affordable ? pile + 1 : 0;
            longestPile = Math.Max(longestPile, pile);
            if (minute == 120) atTwoHours = Served(t);
        }
        var unpaid = Enumerable.Range(1, t.Game.Content.Restaurant(1).buyPoints.Length).Where(n => !t.Prefs.HasKey($"1_{n}_KPointStrUnlocked")).ToList();
        _out.WriteLine($"money {GameManager.collectedMoney} level {UserDataManager._PlayerLevel} unpaid [{string.Join(",", unpaid)}] longest pile {longestPile} min");
        t.AssertNoErrors();
        Assert.Empty(unpaid);
        Assert.True(longestPile <= 3, $"money covered a buy point for {longestPile} minutes in a row");
        Assert.True(Served(t) > atTwoHours, "no customer served in the third hour");
    }

    // Levels and experience of every restaurant together: it rises with each customer served, in whichever restaurant
    // the player has moved on to.
    private static long Served(TestGame t)
    {
        long sum = 0;
        for (int city = 1; city <= 4; city++)
        {
            bool current = city == UserDataManager._curCity;
            int level = current ? UserDataManager._PlayerLevel : UserDataManager.OnGetCityLevel(city);
            float exp = current ? UserDataManager._PlayerCurExp : t.Prefs.GetFloat($"IDLE_GAME_EXP_{city}");
            sum += level * 100_000L + (long)exp;
        }
        return sum;
    }
}
