/*
 * Checks that EdgeSmoothing.Choose trims and ignores case, lets a recognised BISTRO_AA win over
 * BISTRO_MSAA, and falls back to Filter for unset or unknown values.
 */
using Bistro.Desktop.Window;

namespace Bistro.Desktop.Tests.Window;

public sealed class EdgeSmoothingTests
{
    [Theory]
    [InlineData(null, null, "Filter")]
    [InlineData("filter", null, "Filter")]
    [InlineData(" MSAA ", null, "Multisampling")]
    [InlineData("off", "1", "Off")]
    [InlineData(null, "1", "Multisampling")]
    [InlineData("bogus", null, "Filter")]
    public void EdgesAreFilteredUnlessAskedOtherwise(string? aa, string? msaa, string expected)
    {
        // The dictionary stands in for the process environment, so no real variables are touched.
        var env = new Dictionary<string, string?> { ["BISTRO_AA"] = aa, ["BISTRO_MSAA"] = msaa };
        Assert.Equal(expected, EdgeSmoothing.Choose(k => env.GetValueOrDefault(k)).ToString());
    }
}
