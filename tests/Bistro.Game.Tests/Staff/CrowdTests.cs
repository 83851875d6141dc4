using System.Numerics;
using Bistro.Game.Simulation;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Staff;

public class CrowdTests
{
    // Nine waiters at work in the first room (every table open, so they have tables to serve and dishes to fetch)
    // and the room's customers: the chef walks the room's length and its width by the keys, through all of them.
    [Theory]
    [InlineData(-0.5f, 1f, Key.W, 9.3f)]
    [InlineData(5.2f, 6f, Key.A, -5.2f)]
    public void The_chef_walks_the_length_of_a_room_full_of_waiters_within_a_bound(float x, float z, Key key, float goal)
    {
        using var t = StaffGame.Create(arrange: g =>
        {
            g.Prefs.SetInt("1_1_WaitersCount", 9);
            foreach (int bp in new[] { 1, 2, 3 }) g.Prefs.SetString($"1_{bp}_KPointStrUnlocked", "True");
        });
        t.RunSeconds(20);
        Assert.Equal(9, t.Waiters().Count);
        var chef = PlayerManager.instance!.transform;
        chef.Position = new Vector3(x, 0, z);
        t.Frame();
        float distance = MathF.Abs(goal - (key == Key.W ? z : x));
        float speed = t.Game.Content.Tuning.chefSpeed;
        int frames = 0, bound = (int)(distance / speed * 60 * 1.25f) + 5;
        bool Arrived() => key == Key.W ? chef.Position.Z >= goal : chef.Position.X <= goal;
        while (!Arrived() && frames < bound)
        {
            t.World.Input.BeginFrame();
            t.World.Input.SetKey(key, true);
            t.Game.InputBegun();
            t.Frame();
            frames++;
        }
        Assert.True(Arrived(), $"after {frames} frames the chef stands at {chef.Position}, short of {goal}");
    }
}
