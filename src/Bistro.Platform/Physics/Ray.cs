using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Physics;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    /// <summary>Creates a ray; the direction is normalised (a zero direction stays zero and hits nothing).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        Direction = len > 1e-12f ? direction / len : Vector3.Zero;
    }

    /// <summary>Where the ray starts.</summary>
    public Vector3 Origin { get; }

    /// <summary>Unit direction of the ray.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <inheritdoc />
    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>What a ray cast hit first.</summary>
public struct RaycastHit
{
    /// <summary>The object whose volume or solid box was hit.</summary>
    public GameObject GameObject;

    /// <summary>The contact volume or solid box that was hit.</summary>
    public Component Shape;

    /// <summary>Where the ray entered the shape.</summary>
    public Vector3 Point;

    /// <summary>Outward surface normal at <see cref="Point"/>.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance;

    /// <summary>The transform of the hit object.</summary>
    public readonly Transform Transform => GameObject.Transform;
}
