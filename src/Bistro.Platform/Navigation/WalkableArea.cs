using System.Numerics;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Navigation;

/// <summary>
/// A rectangle of floor on the plane y = 0 that navigation bakes as walkable: centred on <see cref="Center"/>
/// in the object's local space, <see cref="Size"/> wide (x) and deep (z), scaled by the transform and turned by its yaw.
/// </summary>
public sealed class WalkableArea : Component
{
    /// <summary>Centre of the rectangle in the object's local space (its height is ignored).</summary>
    public Vector3 Center { get; set; }

    /// <summary>Width along local x and depth along local z.</summary>
    public Vector2 Size { get; set; } = new(10f, 10f);

    /// <summary>Sets centre and size.</summary>
    public WalkableArea Set(Vector3 center, Vector2 size)
    {
        Center = center;
        Size = size;
        return this;
    }

    internal Footprint WorldFootprint() => Footprint.Of(transform, Center, new Vector3(Size.X, 0f, Size.Y));
}
