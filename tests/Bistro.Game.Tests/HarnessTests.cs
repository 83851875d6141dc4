/*
 * Tests the test harnesses: disposing a TestGame or an AdRig must fail when an error was logged
 * that the test did not announce, and a game that is no longer the current one must say so when
 * stepped.
 */
using Bistro.Game.Tests.AdsAndAnalytics;

namespace Bistro.Game.Tests;

// The harnesses themselves: an error nobody expected fails the test, and two games never share their statics quietly.
public class HarnessTests
{
    [Fact]
    public void An_error_line_nobody_expected_fails_the_test_when_the_game_is_disposed()
    {
        // No using here, because the Dispose call is the thing under test and is expected to
        // throw.
        var t = TestGame.Create();
        t.Frame();
        t.World.Log.Error("something went wrong");
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(t.Dispose);

        var rig = AdRig.Create();
        rig.World.Log.Error("something went wrong");
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(rig.Dispose);
    }

    [Fact]
    public void An_expected_error_line_passes()
    {
        using var t = TestGame.Create().ExpectErrors();
        t.World.Log.Error("provoked on purpose");
    }

    [Fact]
    public void Stepping_a_game_after_another_one_has_started_logs_an_error()
    {
        using var first = TestGame.Create().ExpectErrors();
        first.Frame();
        // Shows that the first game was clean on its own, so the error found later comes from
        // stepping it after the second one started.
        Assert.Equal(0, first.Log.ErrorCount);
        using var second = TestGame.Create();
        first.Frame();
        Assert.Contains(first.Log.Lines, l => l.StartsWith("[error] This game is not the current world"));
        second.Frame();
    }
}
