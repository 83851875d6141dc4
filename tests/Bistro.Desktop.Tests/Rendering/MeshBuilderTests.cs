using System.Numerics;
using Bistro.Desktop.Rendering;
using Raylib_cs;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class MeshBuilderTests
{
    private static readonly Color Red = new(255, 0, 0, 255);

    /// <summary>Closed convex shapes around the origin, each added by one call.</summary>
    public static TheoryData<string> Shapes => new() { "box", "rounded box", "flat rounded box", "cylinder", "cone", "sphere" };

    private static void Add(MeshBuilder b, string shape)
    {
        switch (shape)
        {
            case "box": b.Box(Vector3.Zero, new Vector3(1, 2, 3), Red); break;
            case "rounded box": b.RoundedBox(Vector3.Zero, new Vector3(1, 2, 3), 0.3f, Red); break;
            // A radius beyond half the thinnest side is capped: the flat middle vanishes on that side.
            case "flat rounded box": b.RoundedBox(Vector3.Zero, new Vector3(2, 0.2f, 1), 0.5f, Red); break;
            case "cylinder": b.Cylinder(new Vector3(0, -1, 0), 0.7f, 2, Red); break;
            case "cone": b.Cone(new Vector3(0, -1, 0), 0.9f, 0.3f, 2, Red); break;
            default: b.Sphere(Vector3.Zero, new Vector3(0.5f, 1f, 1.5f), Red); break;
        }
    }

    public static TheoryData<string, string> ShapesAndPlacements()
    {
        var data = new TheoryData<string, string>();
        foreach (var shape in Shapes)
        {
            foreach (var placement in new[] { "none", "turned and moved", "mirrored" }) data.Add(shape, placement);
        }

        return data;
    }

    private static Matrix4x4 Placement(string name) => name switch
    {
        "turned and moved" => Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(4, 5, 6),
        "mirrored" => Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-2, 0, 1),
        _ => Matrix4x4.Identity,
    };

    [Theory]
    [MemberData(nameof(ShapesAndPlacements))]
    public void EveryTriangleAndNormalFacesOutOfTheShape(string shape, string placement)
    {
        var b = new MeshBuilder();
        var m = Placement(placement);
        b.Base = m;
        Add(b, shape);
        Assert.True(b.VertexCount >= 36);
        Assert.Equal(0, b.VertexCount % 3);
        var center = Vector3.Transform(Vector3.Zero, m);
        int outward = 0, triangles = 0;
        for (int i = 0; i < b.VertexCount; i += 3)
        {
            var (p0, p1, p2) = (b.Positions[i], b.Positions[i + 1], b.Positions[i + 2]);
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            if (n.LengthSquared() < 1e-10f) continue;
            triangles++;
            var centroid = (p0 + p1 + p2) / 3;
            if (Vector3.Dot(n, centroid - center) > 0) outward++;
            for (int k = 0; k < 3; k++)
            {
                var normal = b.Normals[i + k];
                Assert.Equal(1f, normal.Length(), 3);
                Assert.True(Vector3.Dot(normal, b.Positions[i + k] - center) > 0, $"normal {normal} at {b.Positions[i + k]} points inwards");
            }
        }

        Assert.Equal(triangles, outward);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesKeepToTheirSize(string shape)
    {
        var b = new MeshBuilder();
        Add(b, shape);
        var (min, max) = b.Bounds();
        var expected = shape switch
        {
            "box" or "rounded box" => new Vector3(0.5f, 1f, 1.5f),
            "flat rounded box" => new Vector3(1f, 0.1f, 0.5f),
            "cylinder" => new Vector3(0.7f, 1f, 0.7f),
            "cone" => new Vector3(0.9f, 1f, 0.9f),
            _ => new Vector3(0.5f, 1f, 1.5f),
        };
        // Round shapes reach their radius only at the poles and between slices: within a few percent.
        AssertNear(-expected, min, expected * 0.03f);
        AssertNear(expected, max, expected * 0.03f);
    }

    [Fact]
    public void SoftDiscFadesFromTheMiddleToTheRim()
    {
        var b = new MeshBuilder();
        b.SoftDisc(Vector3.Zero, 1f, new Color(0, 0, 0, 80), new Color(0, 0, 0, 0));
        for (int i = 0; i < b.VertexCount; i++)
        {
            float r = new Vector2(b.Positions[i].X, b.Positions[i].Z).Length();
            Assert.Equal(r > 0.99f ? 0 : 80, b.Colors[i].A);
            Assert.Equal(Vector3.UnitY, b.Normals[i]);
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, Vector3 tolerance)
    {
        Assert.InRange(actual.X, expected.X - tolerance.X - 1e-4f, expected.X + tolerance.X + 1e-4f);
        Assert.InRange(actual.Y, expected.Y - tolerance.Y - 1e-4f, expected.Y + tolerance.Y + 1e-4f);
        Assert.InRange(actual.Z, expected.Z - tolerance.Z - 1e-4f, expected.Z + tolerance.Z + 1e-4f);
    }
}
