/*
 * Checks the models that ModelLibrary builds by name, and the placeholder room. Each test builds
 * into an empty MeshBuilder with a ModelLook made of a size and two colours, then reads back
 * bounds, positions or colours. Together they fix the conventions that placement depends on:
 * models stand on y = 0, floors have their top there, and a chair's back is at +z. They also cover
 * names that have no model, and looks left at white.
 */
using System.Numerics;
using Bistro.Desktop.Rendering;
using Raylib_cs;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class ModelLibraryTests
{
    public static TheoryData<string, float, float, float> Sizes => new()
    {
        // Models of a size: extents as given. Unit models: Size scales them.
        { "wall", 8.8f, 0.7f, 0.3f },
        { "box", 1f, 0.5f, 2f },
        { "counter", 4.4f, 1f, 1f },
        { "fence", 0.3f, 0.9f, 12f },
        { "table", 1f, 1f, 1f },
        { "chair", 1f, 1f, 1f },
        { "chair", 2f, 2f, 2f },
        { "no such model", 0.6f, 0.4f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void ModelsStandOnTheFloorWithinTheirFootprint(string name, float x, float y, float z)
    {
        var b = new MeshBuilder();
        var size = new Vector3(x, y, z);
        ModelLibrary.Build(name, b, ModelLook.Of(size, 0x336699, 0x996633));
        Assert.True(b.VertexCount > 0);
        var (min, max) = b.Bounds();
        Assert.Equal(0f, min.Y, 3);
        // Furniture reaches its footprint plus its ink outline.
        var reach = name is "table" or "chair" ? new Vector3(0.57f, 0.91f, 0.57f) * size : size / 2 + new Vector3(0.06f, 0, 0.06f);
        // For sized models the height limit is the full size.Y, since they rise from the floor and
        // are not centred on it.
        Assert.True(max.Y <= (name is "table" or "chair" ? reach.Y : size.Y) + 1e-3f, $"{name} is {max.Y} m high");
        Assert.True(MathF.Abs(min.X) <= reach.X + 1e-3f && max.X <= reach.X + 1e-3f, $"{name} spans x {min.X}..{max.X}");
        Assert.True(MathF.Abs(min.Z) <= reach.Z + 1e-3f && max.Z <= reach.Z + 1e-3f, $"{name} spans z {min.Z}..{max.Z}");
    }

    [Theory]
    [InlineData("floor", 12f, 16f, 1f)]
    [InlineData("floor", 2.5f, 3.2f, 1f)]
    [InlineData("porch", 3f, 3.6f, 0.6f)]
    public void FloorsHaveTheirTopAtTheOriginInACheckerOfTheTwoColours(string name, float width, float depth, float tile)
    {
        var b = new MeshBuilder();
        ModelLibrary.Build(name, b, ModelLook.Of(new Vector3(width, 0.1f, depth), 0x112233, 0x445566));
        var (min, max) = b.Bounds();
        Assert.Equal(0f, max.Y, 4);
        Assert.Equal(-0.1f, min.Y, 4);
        Assert.Equal(new Vector2(-width / 2, -depth / 2), new Vector2(min.X, min.Z));
        Assert.Equal(new Vector2(width / 2, depth / 2), new Vector2(max.X, max.Z));

        // Top faces: neighbouring tiles differ, tiles a diagonal apart match.
        Color At(float x, float z)
        {
            // Finds the colour of the top face over a point by the bounding box of each upward
            // triangle. Half of an axis-aligned rectangle has that whole rectangle as its box, so
            // either half of a tile will do.
            for (int i = 0; i < b.VertexCount; i += 3)
            {
                if (b.Normals[i] != Vector3.UnitY) continue;
                var lo = Vector3.Min(b.Positions[i], Vector3.Min(b.Positions[i + 1], b.Positions[i + 2]));
                var hi = Vector3.Max(b.Positions[i], Vector3.Max(b.Positions[i + 1], b.Positions[i + 2]));
                if (x >= lo.X && x <= hi.X && z >= lo.Z && z <= hi.Z) return b.Colors[i];
            }

            // A gap in the floor fails the test here, where a default colour could pass for a real
            // tile.
            throw new Xunit.Sdk.XunitException($"no tile at {x}, {z}");
        }

        // The middle of the tile in the corner of least x and z, well clear of tile edges: for the
        // 12 by 16 floor that is (-5.5, -7.5).
        float x0 = -width / 2 + tile / 2, z0 = -depth / 2 + tile / 2;
        Assert.NotEqual(At(x0, z0), At(x0 + tile, z0));
        Assert.NotEqual(At(x0, z0), At(x0, z0 + tile));
        Assert.Equal(At(x0, z0), At(x0 + tile, z0 + tile));
        Assert.Equal(ModelLook.Rgb(0x112233), At(x0, z0));
    }

    [Fact]
    public void ChairBackrestStandsAtPlusZSoTheSitterFacesMinusZ()
    {
        var b = new MeshBuilder();
        ModelLibrary.Build("chair", b, ModelLook.Of(Vector3.One, 0x336699, 0x996633));
        // Above 0.6 the backrest is what remains of the chair, so its z tells which way the chair
        // faces.
        var high = Enumerable.Range(0, b.VertexCount).Where(i => b.Positions[i].Y > 0.6f).Select(i => b.Positions[i].Z).ToArray();
        // Assert.All passes on an empty array, so there must be something to look at first.
        Assert.NotEmpty(high);
        Assert.All(high, z => Assert.True(z > 0.1f));
    }

    /// <summary>
    /// The model's own colours come in when both colours are white. One colour set is enough for
    /// both to be used as given, so the second row expects plain white in the mesh.
    /// </summary>
    [Theory]
    [InlineData(0xFFFFFFu, 0xFFFFFFu, true)]
    [InlineData(0xFFFFFFu, 0xE53935u, false)]
    [InlineData(0x123456u, 0xFFFFFFu, false)]
    public void ALookLeftAtWhiteGetsTheModelsOwnColours(uint color, uint accent, bool ownColours)
    {
        var b = new MeshBuilder();
        ModelLibrary.Build("table", b, ModelLook.Of(Vector3.One, color, accent));
        // Packs each colour as 0xRRGGBB without alpha, the form in which the looks and the palette
        // give theirs.
        var used = b.Colors.Select(c => (uint)(c.R << 16 | c.G << 8 | c.B)).ToHashSet();
        if (ownColours)
        {
            Assert.Contains(RoomPalette.TableTop, used);
            Assert.Contains(RoomPalette.TableLeg, used);
        }
        else
        {
            Assert.Contains(color, used);
            Assert.Contains(accent, used);
        }
    }

    [Theory]
    [InlineData("table", true)]
    [InlineData("wall:brick", true)]
    [InlineData("dish:burger", true)]
    [InlineData("dish:caviar", true)]
    [InlineData("sofa", false)]
    [InlineData("", false)]
    public void NamesFallBackToTheirFamilyThenToTheBox(string name, bool known)
    {
        // A name counts as known through its family too, as with a dish. Unknown and empty names
        // still have to build something, so that an object with such a name is drawn.
        Assert.Equal(known, ModelLibrary.Knows(name));
        var b = new MeshBuilder();
        ModelLibrary.Build(name, b, ModelLook.Of(new Vector3(1, 1, 1), 0x336699, 0x996633));
        Assert.True(b.VertexCount > 0);
    }

    [Fact]
    public void ThePlaceholderRoomFillsItsBoundsOnTheFloor()
    {
        var b = new MeshBuilder();
        PlaceholderRoom.Build(b);
        var (min, max) = b.Bounds();
        // The overview camera is fitted to these bounds, so they have to match the mesh that is
        // built.
        var (bmin, bmax) = PlaceholderRoom.Bounds;
        // The wall caps may overhang the walls by a few centimetres.
        Assert.InRange(min.X, bmin.X - 0.05f, bmin.X + 1e-3f);
        Assert.InRange(max.X, bmax.X - 1e-3f, bmax.X + 0.05f);
        Assert.InRange(min.Z, bmin.Z - 0.05f, bmin.Z + 1e-3f);
        Assert.InRange(max.Z, bmax.Z - 1e-3f, bmax.Z + 0.05f);
        // The floor's top is at y = 0 in this room too, and its underside is the lowest point.
        Assert.Equal(-0.12f, min.Y, 3);
        Assert.InRange(max.Y, 0.9f, 1.2f); // the counter is the tallest piece
    }
}
