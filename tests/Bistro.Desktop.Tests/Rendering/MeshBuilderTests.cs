/*
 * Checks the geometry that MeshBuilder produces, straight from its lists of positions, normals,
 * colours and ink, without a window. Three consecutive vertices make a triangle, and the cross
 * product of two of its edges tells which way it is wound. The first tests build shapes through
 * Add and compare that direction and the bounds with what the shape should have. Later ones cover
 * Outline, which adds an inked shell around shapes, and DropHidden, which removes triangles buried
 * in closed opaque shapes; both take the vertex index from which they work.
 */
using System.Numerics;
using Bistro.Desktop.Rendering;
using Raylib_cs;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class MeshBuilderTests
{
    private static readonly Color Red = new(255, 0, 0, 255);

    /// <summary>Closed convex shapes around the origin, each added by one call.</summary>
    public static TheoryData<string> Shapes => new() { "box", "rounded box", "flat rounded box", "cylinder", "cone", "sphere", "capsule", "lathe" };

    /// <summary>
    /// Shapes given by their foot start at y = -1 and are 2 high, so that the origin lies inside
    /// them like in the centred ones. The tests below measure from that point.
    /// </summary>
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
            case "capsule": b.Capsule(new Vector3(0, -1, 0), 0.4f, 2, Red); break;
            // A closed profile with a sharp rim: bottom middle, out, up a slanted wall, in over the top.
            case "lathe": b.Lathe(new Vector3(0, -1, 0), [new(0, 0), new(0.6f, 0), new(0.8f, 1.2f), new(0.5f, 2), new(0, 2)], Red); break;
            default: b.Sphere(Vector3.Zero, new Vector3(0.5f, 1f, 1.5f), Red); break;
        }
    }

    /// <summary>
    /// Pairs each shape with each placement: 8 shapes in 3 placements give 24 cases.
    /// </summary>
    public static TheoryData<string, string> ShapesAndPlacements()
    {
        var data = new TheoryData<string, string>();
        foreach (var shape in Shapes)
        {
            foreach (var placement in new[] { "none", "turned and moved", "mirrored" }) data.Add(shape, placement);
        }

        return data;
    }

    /// <summary>
    /// System.Numerics applies the left matrix first, so a shape is scaled, then turned, then
    /// moved. Uneven scaling bends normals that are merely multiplied by the matrix, and the
    /// negative scale reverses the winding, so the builder has to correct for both.
    /// </summary>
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
        // Set before the shape is added, since it places what is added from then on.
        b.Base = m;
        Add(b, shape);
        // 36 vertices are the 12 triangles of a plain box, the simplest shape here.
        Assert.True(b.VertexCount >= 36);
        Assert.Equal(0, b.VertexCount % 3);
        // The origin is inside each shape, so its image under the same matrix is inside the placed
        // one.
        var center = Vector3.Transform(Vector3.Zero, m);
        int outward = 0, triangles = 0;
        for (int i = 0; i < b.VertexCount; i += 3)
        {
            var (p0, p1, p2) = (b.Positions[i], b.Positions[i + 1], b.Positions[i + 2]);
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            // A triangle squeezed to a line or a point, as can occur at a pole, has no direction
            // worth testing and is left out of both counts.
            if (n.LengthSquared() < 1e-10f) continue;
            triangles++;
            var centroid = (p0 + p1 + p2) / 3;
            // In a convex shape the line from an inner point to a face leaves through that face,
            // so a positive product means that the triangle is wound outwards.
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
        // Half sizes, as the shapes are centred: a box of 1 by 2 by 3 reaches 0.5, 1 and 1.5. The
        // cone and the lathe are measured at their widest radius, 0.9 and 0.8.
        var expected = shape switch
        {
            "box" or "rounded box" => new Vector3(0.5f, 1f, 1.5f),
            "flat rounded box" => new Vector3(1f, 0.1f, 0.5f),
            "cylinder" => new Vector3(0.7f, 1f, 0.7f),
            "cone" => new Vector3(0.9f, 1f, 0.9f),
            "capsule" => new Vector3(0.4f, 1f, 0.4f),
            "lathe" => new Vector3(0.8f, 1f, 0.8f),
            _ => new Vector3(0.5f, 1f, 1.5f),
        };
        // Round shapes reach their radius only at the poles and between slices: within a few percent.
        AssertNear(-expected, min, expected * 0.03f);
        AssertNear(expected, max, expected * 0.03f);
    }

    [Fact]
    public void ATorusFacesAwayFromItsCoreCircle()
    {
        var b = new MeshBuilder();
        // The quarter turn about x stands the ring up, so that its core circle lies in the xy
        // plane before it is moved.
        b.Base = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(1, 2, 3);
        b.Torus(Vector3.Zero, 1f, 0.25f, Red);
        for (int i = 0; i < b.VertexCount; i += 3)
        {
            var (p0, p1, p2) = (b.Positions[i], b.Positions[i + 1], b.Positions[i + 2]);
            var centroid = (p0 + p1 + p2) / 3;
            // The nearest point of the core circle, in the ring's own plane (turned to face z).
            var local = centroid - new Vector3(1, 2, 3);
            // The core circle has radius 1, so scaling the flattened position to length 1 gives
            // its nearest point. A centroid at (1.25, 0, 0) has its core at (1, 0, 0) and points
            // outwards by (0.25, 0, 0).
            var core = Vector3.Normalize(new Vector3(local.X, local.Y, 0));
            var outward = local - core;
            Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) > 0, $"triangle at {centroid} faces in");
            Assert.True(Vector3.Dot(b.Normals[i], outward) > 0);
        }
    }

    [Fact]
    public void ARoundedSlabKeepsToItsOutlineAndFacesUp()
    {
        var b = new MeshBuilder();
        // The slab is centred in x and z but rises from y = 0 to its thickness of 0.05. With a
        // corner radius of 0.3 the arc is centred at (0.5, 0.3) and passes the diagonal at about
        // (0.71, 0.51), short of the 0.75 and 0.55 tested at the end.
        b.RoundedSlab(Vector3.Zero, 1.6f, 1.2f, 0.05f, 0.3f, Red, Red);
        var (min, max) = b.Bounds();
        AssertNear(new Vector3(-0.8f, 0, -0.6f), min, new Vector3(1e-3f));
        AssertNear(new Vector3(0.8f, 0.05f, 0.6f), max, new Vector3(1e-3f));
        for (int i = 0; i < b.VertexCount; i += 3)
        {
            var n = Vector3.Cross(b.Positions[i + 1] - b.Positions[i], b.Positions[i + 2] - b.Positions[i]);
            // Triangles of the flat top carry exactly the up vector as normal and must be wound
            // upwards; the others must agree with their own normal.
            if (b.Normals[i] == Vector3.UnitY) Assert.True(n.Y > 0);
            else Assert.True(Vector3.Dot(n, b.Normals[i]) > 0);
        }

        // The corners are cut round: nothing reaches the rectangle's corner.
        Assert.DoesNotContain(b.Positions, p => MathF.Abs(p.X) > 0.75f && MathF.Abs(p.Z) > 0.55f);
    }

    [Fact]
    public void AnOutlineIsAnInkedShellWoundInsideOutAroundTheShape()
    {
        var b = new MeshBuilder();
        // This ball lies before the mark, so it must get no shell.
        b.Sphere(new Vector3(0, 5, 0), Vector3.One, Red);
        int before = b.VertexCount;
        b.Sphere(new Vector3(0, 1, 0), Vector3.One, Red);
        int mark = before;
        int shape = b.VertexCount - mark;
        b.Outline(mark, 0.05f, 0.5f);

        // The shell has as many vertices as the shape it surrounds and is appended after it, so
        // the total grows by the shape twice.
        Assert.Equal(before + 2 * shape, b.VertexCount);
        Assert.All(Enumerable.Range(0, before + shape), i => Assert.Equal(0f, b.Ink[i]));
        var center = new Vector3(0, 1, 0);
        // The shell's radius is 1.05, but the ball touches the floor at y = 0 and the shell is
        // held there instead of sinking to -0.05. Corners on the floor may therefore be closer to
        // the centre than 1.04.
        for (int i = before + shape; i < b.VertexCount; i += 3)
        {
            Assert.Equal(1f, b.Ink[i]);
            // Half of the red value 255 is 127.5, cut down to 127; alpha stays whole.
            Assert.Equal(new Color(127, 0, 0, 255), b.Colors[i]);
            var (p0, p1, p2) = (b.Positions[i], b.Positions[i + 1], b.Positions[i + 2]);
            var centroid = (p0 + p1 + p2) / 3;
            // Outside the shape, but facing inwards so that culling leaves only the rim behind it.
            Assert.True(Vector3.Distance(p0, center) > 1.04f || p0.Y == 0f);
            Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), centroid - center) < 0);
        }
    }

    [Fact]
    public void AnOutlineNeverSinksBelowTheFloorItsShapeStandsOn()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.5f, 0), Vector3.One, Red);
        // This box spans y from -2.5 to -1.5, so a shell 0.1 wide reaches down to -2.6. The first
        // box stands on the floor, and its shell has to stop at 0.
        b.Box(new Vector3(3, -2f, 0), Vector3.One, Red);
        b.Outline(0, 0.1f);
        // Ink tells shell vertices from those of the shapes. The boxes are 3 apart, so x = 2
        // separates their shells.
        var shells = Enumerable.Range(0, b.VertexCount).Where(i => b.Ink[i] > 0).Select(i => b.Positions[i]).ToArray();
        Assert.Equal(0f, shells.Where(p => p.X < 2).Min(p => p.Y));
        // A shape that is below the floor anyway keeps its whole shell.
        Assert.Equal(-2.6f, shells.Where(p => p.X > 2).Min(p => p.Y), 4);
    }

    /// <summary>What may hide a small ball: the ball's x (it has radius 0.25), and whether it loses all, some or none.</summary>
    public static TheoryData<string, float, string> Buried => new()
    {
        { "sphere", 0.3f, "all" },            // a unit ball round the origin: the small one and its shell go
        { "sphere", 0.9f, "some" },           // half in: only the triangles inside go
        { "mirrored sphere", 0.3f, "all" },
        { "see-through sphere", 0.3f, "none" },
        { "open cap", 0.3f, "none" },         // a surface that closes nothing hides nothing
        { "torus", 0.6f, "none" },            // closed, but round a hole: no point inside sees all its faces
    };

    [Theory]
    [MemberData(nameof(Buried))]
    public void TrianglesBuriedInAClosedOpaqueShapeAreLeftOut(string hider, float x, string lost)
    {
        var b = new MeshBuilder();
        var color = hider == "see-through sphere" ? new Color(255, 0, 0, 200) : Red;
        if (hider == "mirrored sphere") b.Base = Matrix4x4.CreateScale(-1, 1, 1);
        switch (hider)
        {
            case "open cap": b.Lathe(Vector3.Zero, [new(1, 0), new(0.7f, 0.7f), new(0, 1)], color); break;
            case "torus": b.Torus(Vector3.Zero, 0.6f, 0.4f, color); break;
            default: b.Sphere(Vector3.Zero, Vector3.One, color, 12, 16); break;
        }

        // The mirror is meant for the hider alone; the ball has to stand at the x given by the
        // case.
        b.Base = Matrix4x4.Identity;
        // Counts vertices, while the ball below is counted in triangles, hence the divisions by 3.
        int hider3 = b.VertexCount;
        b.Sphere(new Vector3(x, 0, 0), new Vector3(0.25f), Red);
        int ball = (b.VertexCount - hider3) / 3;
        // The list now runs hider, ball, shell of the hider, shell of the ball. The Skip and Take
        // below rely on that order to pick out the hider's shell.
        b.Outline(0, 0.05f);
        var before = Corners(b);
        // The result is a number of triangles, not of vertices.
        int dropped = b.DropHidden(0);
        var after = Corners(b);

        Assert.Equal(before.Count - after.Count, dropped);
        // The hider keeps its own outside and its whole shell.
        Assert.All(before.Take(hider3 / 3), t => Assert.Contains(t, after));
        Assert.All(before.Skip(hider3 / 3 + ball).Take(hider3 / 3), t => Assert.Contains(t, after));
        // Only what lies inside the hider goes, however far out a shell reaches.
        Assert.All(before.Except(after), t => Assert.All(new[] { t.A, t.B, t.C }, p => Assert.True(p.Length() < 1f, $"{p} is outside")));
        // Twice the ball stands for the ball and its shell. At x = 0.3 the shell reaches 0.3 +
        // 0.25 + 0.05 = 0.6, well inside the unit ball; at 0.9 the ball spans 0.65 to 1.15 and
        // crosses the surface. In the torus the ball fits within the tube, yet nothing may go.
        switch (lost)
        {
            case "all": Assert.Equal(2 * ball, dropped); break;
            case "some": Assert.InRange(dropped, 1, 2 * ball - 1); break;
            default: Assert.Equal(0, dropped); break;
        }
    }

    [Fact]
    public void OnlyTrianglesFromTheMarkOnAreLeftOut()
    {
        var b = new MeshBuilder();
        // This ball also ends up inside the box, but it comes before the mark and has to stay.
        b.Sphere(Vector3.Zero, new Vector3(0.3f), Red);
        int mark = b.VertexCount;
        b.Box(Vector3.Zero, new Vector3(2f), Red);
        b.Sphere(Vector3.Zero, new Vector3(0.3f), Red);
        int dropped = b.DropHidden(mark);
        // What remains is the first ball and the 12 triangles of the box. The second ball equals
        // the first, so the dropped triangles number a third of the mark.
        Assert.Equal(mark + 12 * 3, b.VertexCount);
        Assert.Equal(mark / 3, dropped);
        // The shapes were forgotten: nothing is left to hide what comes after.
        b.Sphere(Vector3.Zero, new Vector3(0.3f), Red);
        Assert.Equal(0, b.DropHidden(0));
    }

    /// <summary>
    /// Tuples of vectors compare by value, so a triangle can be looked up before and after the drop
    /// by its exact corners, wherever it has moved in the list.
    /// </summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C)> Corners(MeshBuilder b) =>
        Enumerable.Range(0, b.VertexCount / 3).Select(i => (b.Positions[3 * i], b.Positions[3 * i + 1], b.Positions[3 * i + 2])).ToList();

    [Fact]
    public void SoftDiscFadesFromTheMiddleToTheRim()
    {
        var b = new MeshBuilder();
        b.SoftDisc(Vector3.Zero, 1f, new Color(0, 0, 0, 80), new Color(0, 0, 0, 0));
        for (int i = 0; i < b.VertexCount; i++)
        {
            // Distance from the middle in the plane of the disc. The limit of 0.99 instead of 1
            // allows for rounding in the rim's positions.
            float r = new Vector2(b.Positions[i].X, b.Positions[i].Z).Length();
            Assert.Equal(r > 0.99f ? 0 : 80, b.Colors[i].A);
            Assert.Equal(Vector3.UnitY, b.Normals[i]);
        }
    }

    /// <summary>
    /// The extra 0.0001 leaves room for float rounding even where the tolerance asked for is tiny.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, Vector3 tolerance)
    {
        Assert.InRange(actual.X, expected.X - tolerance.X - 1e-4f, expected.X + tolerance.X + 1e-4f);
        Assert.InRange(actual.Y, expected.Y - tolerance.Y - 1e-4f, expected.Y + tolerance.Y + 1e-4f);
        Assert.InRange(actual.Z, expected.Z - tolerance.Z - 1e-4f, expected.Z + tolerance.Z + 1e-4f);
    }
}
