using Bistro.Bench;
using Bistro.Game.Simulation;
using Bistro.Platform.Physics;

namespace Bistro.Game.Tests.Simulation;

// Alone, after the others: the count of this thread's allocations is blurred by garbage collections other threads cause.
[CollectionDefinition(nameof(SteadyFrameTests), DisableParallelization = true)]
[Collection(nameof(SteadyFrameTests))]
public sealed class SteadyFrameTests
{
    // Counts bytes, not time: the speed of the same frame is in the benchmarks.
    [Fact]
    public void A_full_restaurant_with_a_chef_carrying_forty_dishes_makes_no_garbage_per_frame()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bistro-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var game = FullRestaurant.Start(dir, autoplay: false);
            FullRestaurant.LoadChef(game, 40);
            for (int i = 0; i < 120; i++) FullRestaurant.WalkFrame(game);
            var physics = PhysicsWorld.Of(game.World);
            int mostTests = 0;
            Assert.Equal(0L, Allocations.Fewest(() =>
            {
                for (int i = 0; i < 600; i++)
                {
                    FullRestaurant.WalkFrame(game);
                    mostTests = Math.Max(mostTests, physics.LastStepTests);
                }
            }));
            Assert.Equal(40, PlayerManager.instance!.collectedFood.Count);
            // The stack is one body: its 40 dishes are never tested against each other or the chef.
            Assert.True(mostTests < 40, $"{mostTests} overlap tests in a step");
            Assert.Equal(0, game.World.Log.ErrorCount);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
