/*
 * Checks which thread count SoftwareGlThreads.Choose hands back: none when the player has set one
 * or the game runs uncapped, otherwise the core count up to 6, so 15 cores give 6 and 2 give 2.
 */
using Bistro.Desktop.Rendering;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class SoftwareGlThreadsTests
{
    [Theory]
    // the player's value, uncapped, cores, what the game sets (null: the GL's own choice stands)
    [InlineData(null, false, 15, "6")]
    [InlineData(null, false, 2, "2")]
    [InlineData(null, false, 1, "1")]
    [InlineData("", false, 8, "6")]
    [InlineData("12", false, 15, null)]
    [InlineData("1", false, 15, null)]
    [InlineData(null, true, 15, null)]
    [InlineData("3", true, 15, null)]
    public void TheGlsThreadsAreHeldOnlyWhenCappedAndUnset(string? players, bool uncapped, int cores, string? expected)
    {
        var asked = new List<string>();
        // Takes the place of the process environment and notes each name asked for, so the last
        // assertion can show that no other variable was read.
        string? Environment(string name)
        {
            asked.Add(name);
            return name == SoftwareGlThreads.Variable ? players : null;
        }

        Assert.Equal(expected, SoftwareGlThreads.Choose(Environment, uncapped, cores));
        Assert.All(asked, name => Assert.Equal("LP_NUM_THREADS", name));
    }
}
