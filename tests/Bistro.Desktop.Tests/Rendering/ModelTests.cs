/*
 * Builds named models through ModelLibrary into a MeshBuilder and checks the geometry that comes
 * out: bounds, colours, ink and vertex counts. Most tests go through Built, which makes the look
 * and the mesh in one call, then measure the result with Bounds or with the helpers Solid and
 * ColoursOf, which leave ink vertices out. A few tests ask CustomerModel, Figure, BillModel or
 * BubbleModel directly for the numbers that the meshes must agree with. Each test makes its own
 * builders, so no state passes between them.
 */
using System.Numerics;
using Bistro.Desktop.Rendering;
using Bistro.Desktop.Rendering.Models;
using Raylib_cs;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class ModelTests
{
    /// <summary>
    /// The two colours differ from each other and from white, so finding one of them in a mesh
    /// shows that this argument reached the vertices.
    /// </summary>
    private const uint Main = 0x123456;
    private const uint Second = 0x8A2BE2;

    /// <summary>
    /// The vertex check comes first because the callers take extremes and searches over the mesh,
    /// which mean nothing when it is empty.
    /// </summary>
    private static MeshBuilder Built(string name, Vector3 size, uint color = Main, uint accent = Second, int variant = 0)
    {
        var b = new MeshBuilder();
        ModelLibrary.Build(name, b, ModelLook.Of(size, color, accent, variant));
        Assert.True(b.VertexCount > 0);
        return b;
    }

    /// <summary>
    /// Corners of the box around vertices with zero ink. Aggregate has no seed here, so it throws
    /// if a mesh consists of ink alone.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Solid(MeshBuilder b)
    {
        var solid = Enumerable.Range(0, b.VertexCount).Where(i => b.Ink[i] == 0).Select(i => b.Positions[i]).ToArray();
        return (solid.Aggregate(Vector3.Min), solid.Aggregate(Vector3.Max));
    }

    /// <summary>
    /// Colours are packed to a uint so they compare directly with constants such as Main. Ink
    /// vertices are skipped, so an outline's colour cannot stand in for the model's own.
    /// </summary>
    private static HashSet<uint> ColoursOf(MeshBuilder b) =>
        Enumerable.Range(0, b.VertexCount).Where(i => b.Ink[i] == 0).Select(i => ModelLook.Pack(b.Colors[i])).ToHashSet();

    public static TheoryData<string> Dishes => new()
    {
        "dish:burger", "dish:soda", "dish:pizza", "dish:juice", "dish:cake", "dish:coffee", "dish:noodles", "dish:icecream", "dish:caviar",
    };

    [Theory]
    [MemberData(nameof(Dishes))]
    public void DishesStandOnTheirPlateLowEnoughToStackInTheirOwnColours(string name)
    {
        var b = Built(name, Vector3.One);
        var (min, max) = b.Bounds();
        Assert.Equal(0f, min.Y, 3);
        // A carried stack rises by 0.26 m a dish: each may overlap the next only by a plate's thickness.
        Assert.InRange(max.Y, 0.04f, 0.31f);
        // The footprint is held to a narrow range on both axes, so a dish of any kind takes about
        // the same room, 0.38 to 0.48 m.
        Assert.InRange(max.X - min.X, 0.38f, 0.48f);
        Assert.InRange(max.Z - min.Z, 0.38f, 0.48f);
        var colours = ColoursOf(b);
        Assert.Contains(Main, colours);
        Assert.Contains(Second, colours);
        Assert.Contains(b.Ink, ink => ink > 0);
    }

    [Theory]
    [MemberData(nameof(Dishes))]
    public void ADishScalesWithItsSize(string name)
    {
        // The ink keeps its width in metres, so only the dish itself doubles.
        var (min, max) = Solid(Built(name, Vector3.One));
        var (min2, max2) = Solid(Built(name, new Vector3(2f)));
        // Spans are compared, not corners: a solid 0.2 m high at size 1 must be 0.4 m high at size
        // 2, wherever it stands.
        Assert.Equal(2 * (max - min).Y, (max2 - min2).Y, 3);
        Assert.Equal(2 * (max - min).X, (max2 - min2).X, 3);
    }

    [Theory]
    [InlineData("chef", 2.1f, 2.4f)]
    [InlineData("customer", 1.8f, 2.1f)]
    [InlineData("customer_vip", 2.0f, 2.3f)]
    public void CharactersStandOnTheFloorFacingPlusZ(string name, float lowest, float highest)
    {
        var b = Built(name, Vector3.One);
        var (min, max) = b.Bounds();
        Assert.Equal(0f, min.Y, 3);
        Assert.InRange(max.Y, lowest, highest);
        Assert.InRange(max.X - min.X, 0.6f, 1.0f);
        // The face is on the front: the eyes (the darkest colour on the head) sit at +z.
        var eyes = Enumerable.Range(0, b.VertexCount)
            .Where(i => b.Ink[i] == 0 && b.Colors[i].Equals(Figure.Eye) && b.Positions[i].Y > 1.4f)
            .Select(i => b.Positions[i]).ToArray();
        // Assert.All passes on an empty set, so without this check a model with no eyes above 1.4
        // m would pass the next line.
        Assert.NotEmpty(eyes);
        Assert.All(eyes, p => Assert.True(p.Z > 0.15f));
    }

    [Fact]
    public void TheBuiltWholeCharacterIsItsPosedPartsAtRest()
    {
        var parts = ModelLibrary.Figure("chef")!;
        var whole = new MeshBuilder();
        parts.BuildWhole(whole, ModelLook.Of(Vector3.One, 0xFFFFFF, 0xE53935));
        int count = 0;
        // Arm and Leg stand twice because one mesh serves both sides: the whole must hold body + 2
        // × arm + 2 × leg vertices. Only the count is compared, not where the parts sit.
        foreach (var part in new[] { FigurePart.Body, FigurePart.Arm, FigurePart.Arm, FigurePart.Leg, FigurePart.Leg })
        {
            var b = new MeshBuilder();
            ModelLibrary.BuildPart("chef", part, b, ModelLook.Of(Vector3.One, 0xFFFFFF, 0xE53935));
            count += b.VertexCount;
        }

        Assert.Equal(count, whole.VertexCount);
        // Arms hang from the shoulders: the hands are below them and beside the body.
        var arm = new MeshBuilder();
        ModelLibrary.BuildPart("chef", FigurePart.Arm, arm, ModelLook.Of(Vector3.One, 0xFFFFFF, 0xE53935));
        var (armMin, armMax) = arm.Bounds();
        // An arm is built around its shoulder as origin, so the hand lies at negative y, up to
        // 0.12 m beyond ArmLength, and the top rises at most 0.12 m above the joint.
        Assert.InRange(armMin.Y, -Figure.ArmLength - 0.12f, -Figure.ArmLength);
        Assert.InRange(armMax.Y, 0f, 0.12f);
    }

    [Fact]
    public void CustomersLeftAtWhiteLookDifferentOneFromTheNext()
    {
        // White for both colours leaves the choice of outfit to the variant number, which is the
        // only thing that changes here.
        var outfits = Enumerable.Range(0, CustomerModel.VariantCount)
            .Select(v => CustomerModel.OutfitOf(ModelLook.Of(Vector3.One, 0xFFFFFF, 0xFFFFFF, v))).ToArray();
        // Integer division rounds the limit down: 24 variants would need 24 * 9 / 10 = 21
        // different outfits, so a few repeats are allowed.
        Assert.True(outfits.Distinct().Count() >= CustomerModel.VariantCount * 9 / 10);
        Assert.True(outfits.Select(o => ModelLook.Pack(o.Body)).Distinct().Count() >= 6);
        Assert.Equal(CustomerModel.HairStyles, outfits.Select(o => o.HairStyle).Distinct().Count());
        // Neighbouring variants may share a body colour or a hair style, but not both at once.
        for (int v = 1; v < outfits.Length; v++)
            Assert.False(outfits[v].Body.Equals(outfits[v - 1].Body) && outfits[v].HairStyle == outfits[v - 1].HairStyle, $"variants {v - 1} and {v} look alike");
        Assert.Equal(CustomerModel.VariantCount, ModelLibrary.Variants("customer"));
        Assert.Equal(1, ModelLibrary.Variants("chef"));
    }

    [Fact]
    public void ACustomerGivenColoursWearsThem()
    {
        // With colours given, variant 7 must not replace them: the main colour goes to the body
        // and the accent to the shirt.
        var outfit = CustomerModel.OutfitOf(ModelLook.Of(Vector3.One, Main, Second, 7));
        Assert.Equal(Main, ModelLook.Pack(outfit.Body));
        Assert.Equal(Second, ModelLook.Pack(outfit.Shirt));
        // The same look is also built as a mesh, to show that the outfit's colours get as far as
        // the vertices.
        var colours = ColoursOf(Built("customer", Vector3.One, Main, Second, 7));
        Assert.Contains(Main, colours);
        Assert.Contains(Second, colours);
    }

    [Fact]
    public void ABillTumblesWithinItsReach()
    {
        var b = Built("bill", Vector3.One);
        // Length is the distance from the origin, so a bill turned about that point in any
        // direction stays inside a sphere of radius Reach.
        Assert.All(b.Positions, p => Assert.True(p.Length() <= BillModel.Reach, $"{p} is beyond the bill's reach"));
        var (min, max) = b.Bounds();
        Assert.True(min.Y < 0 && max.Y > 0, "the bill is centred on its origin");
    }

    [Theory]
    [InlineData("buypoint", 1f)]
    [InlineData("buypoint_area", BuyPointAreaModel.Enlarge)]
    public void BuyPointsAreFlatTilesOfTheirSize(string name, float enlarge)
    {
        var size = new Vector3(1.6f, 0.05f, 1.6f);
        var b = Built(name, size, 0x3E8EDE, 0xFFFFFF);
        var (min, max) = b.Bounds();
        Assert.Equal(0f, min.Y, 3);
        Assert.InRange(max.Y, 0.05f, 0.1f);
        Assert.Equal(size.X * enlarge, max.X - min.X, 2);
        Assert.Equal(size.Z * enlarge, max.Z - min.Z, 2);
        // A dashed border: pieces in the mark colour all round, just inside the tile's edge.
        var marks = Enumerable.Range(0, b.VertexCount).Where(i => ModelLook.Pack(b.Colors[i]) == 0xFFFFFF).Select(i => b.Positions[i]).ToArray();
        // Half the tile's width, from its centre to a side. For the plain tile that is 0.8, so
        // each side needs a mark between 0.64 and 0.8 out.
        float edge = size.X * enlarge / 2;
        foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            Assert.Contains(marks, p => Vector3.Dot(p, side) > edge * 0.8f && Vector3.Dot(p, side) < edge);
    }

    [Fact]
    public void TheAreaBuyPointHasItsOwnColours()
    {
        var table = new MeshBuilder();
        ModelLibrary.Build("buypoint", table, ModelLook.Of(new Vector3(1.6f, 0.05f, 1.6f), 0xFFFFFF, 0xFFFFFF));
        var area = new MeshBuilder();
        ModelLibrary.Build("buypoint_area", area, ModelLook.Of(new Vector3(1.6f, 0.05f, 1.6f), 0xFFFFFF, 0xFFFFFF));
        Assert.NotEqual(TopColour(table), TopColour(area));

        // Reads the colour at the middle of the top face, whose height is the 0.05 given as the
        // size. The position is matched exactly, and First throws if no upward vertex lies there.
        static Color TopColour(MeshBuilder b) => b.Colors[Enumerable.Range(0, b.VertexCount).First(i => b.Normals[i] == Vector3.UnitY && b.Positions[i] == new Vector3(0, 0.05f, 0))];
    }

    [Theory]
    [MemberData(nameof(Dishes))]
    public void TheOrderedDishShowsInsideTheBubbleInFrontOfItsFace(string dish)
    {
        var bubble = Built("bubble", Vector3.One, 0xFFFFFF, 0xFFFFFF);
        var (bubbleMin, bubbleMax) = bubble.Bounds();
        // Base is set before the build so that the dish's vertices come out already placed in the
        // bubble's space and can be compared with its bounds.
        var b = new MeshBuilder { Base = BubbleModel.DishPlacement };
        ModelLibrary.Build(dish, b, ModelLook.Of(Vector3.One, 0xFFFFFF, 0xFFFFFF));
        var (min, max) = b.Bounds();
        // The tail hangs below the rounded face; the dish stays on the face.
        float faceBottom = BubbleModel.Tail;
        Assert.True(min.X > bubbleMin.X && max.X < bubbleMax.X, $"{dish} spans x {min.X}..{max.X}");
        Assert.True(min.Y > faceBottom && max.Y < bubbleMax.Y, $"{dish} spans y {min.Y}..{max.Y}");
        // The camera looks along +z: the dish is nearer to it than the face's front.
        float faceFront = Solid(bubble).Min.Z;
        // Smaller z is nearer the camera. The average is compared, so single vertices of the dish
        // may still lie behind the face's front.
        Assert.True(b.Positions.Average(p => p.Z) < faceFront, $"{dish} sinks into the bubble");
    }
}
