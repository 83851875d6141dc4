using System.Numerics;
using Bistro.Desktop.Rendering;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class SightConeTests
{
    // A camera at the origin looking along +z, 60 degrees high, a square picture: at z = 10 the picture spans
    // x and y from -5.77 to 5.77, so its middle half (-0.5 to 0.5) spans -2.89 to 2.89.
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]      // in the middle
    [InlineData(2.2f, 0f, 10f, 0.5f, true)]  // near the right side, clear of it
    [InlineData(2.7f, 0f, 10f, 0.5f, false)] // across the right side
    [InlineData(-2.7f, 0f, 10f, 0.5f, false)]
    [InlineData(0f, 2.7f, 10f, 0.5f, false)] // across the top
    [InlineData(0f, -2.7f, 10f, 0.5f, false)]
    [InlineData(0f, 0f, -10f, 1f, false)]    // behind the camera
    [InlineData(0f, 0f, 0.5f, 1f, false)]    // round the eye
    [InlineData(4f, 0f, 10f, 0.5f, false)]   // outside that part altogether
    public void ASphereIsWithinAPartOfThePictureOnlyWhenAllOfItIs(float x, float y, float z, float radius, bool within)
    {
        var sight = new SightCone();
        sight.Set(Vector3.Zero, Quaternion.Identity, 60f, 1f);
        Assert.Equal(within, sight.Within(new Vector3(x, y, z), radius, -0.5f, 0.5f, -0.5f, 0.5f));
        // What is wholly within a part of the picture shows in the picture.
        if (within) Assert.True(sight.Sees(new Vector3(x, y, z), radius));
    }
}
