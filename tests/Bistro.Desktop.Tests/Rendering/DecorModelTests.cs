/*
 * Checks the decoration models and the bookkeeping that tells when the merged static room is out
 * of date. The model tests build a named model into a fresh MeshBuilder and judge it by its
 * bounds, normals and colours. The last test drives a StaticSnapshot through cycles of change,
 * Differs and remember, with real Renderable components from a World.
 */
using System.Numerics;
using Bistro.Desktop.Rendering;
using Bistro.Platform.Runtime;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class DecorModelTests
{
    public static TheoryData<string> Floors => new() { "floor", "floor:tiles", "floor:planks", "floor:stripes" };

    [Theory]
    [MemberData(nameof(Floors))]
    public void Every_floor_pattern_covers_its_size_with_its_top_at_the_origin_in_both_colours(string name)
    {
        var b = new MeshBuilder();
        ModelLibrary.Build(name, b, ModelLook.Of(new Vector3(12f, 0.1f, 12f), 0x112233, 0x445566));
        var (min, max) = b.Bounds();
        Assert.Equal(0f, max.Y, 4);
        Assert.Equal(new Vector2(-6, -6), new Vector2(min.X, min.Z));
        Assert.Equal(new Vector2(6, 6), new Vector2(max.X, max.Z));
        // Collects the colours of the top surface: vertices that face straight up at exactly y =
        // 0. The comparison has no tolerance, so a top built a hair off zero would yield no
        // colours and fail below.
        var tops = Enumerable.Range(0, b.VertexCount).Where(i => b.Positions[i].Y == 0f && b.Normals[i] == Vector3.UnitY)
            .Select(i => ModelLook.Pack(b.Colors[i])).Distinct().ToList();
        Assert.True(tops.Count >= 2, $"{name} shows {tops.Count} colour(s) on top");
    }

    /// <summary>
    /// Name, then size in x, y and z. Some patterns appear with the long side along x and again
    /// along z, and the 0.4 m panel tries a very short wall.
    /// </summary>
    public static TheoryData<string, float, float, float> Pieces => new()
    {
        { "wall", 8.8f, 0.7f, 0.3f },
        { "wall:stripes", 8.8f, 0.7f, 0.3f },
        { "wall:stripes", 0.3f, 0.7f, 12f },
        { "wall:brick", 8.8f, 0.7f, 0.3f },
        { "wall:brick", 0.3f, 0.7f, 1.2f },
        { "wall:panel", 0.4f, 0.7f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_wall_pattern_stands_on_the_floor_within_its_size(string name, float x, float y, float z)
    {
        var b = new MeshBuilder();
        ModelLibrary.Build(name, b, ModelLook.Of(new Vector3(x, y, z), 0x336699, 0x996633));
        var (min, max) = b.Bounds();
        Assert.Equal(0f, min.Y, 3);
        Assert.True(max.Y <= y + 1e-3f);
        // The 0.06 m lets trim and outline stand out past the half size: a wall 0.3 deep may reach
        // z = 0.21.
        Assert.True(max.X <= x / 2 + 0.06f && max.Z <= z / 2 + 0.06f, $"{name} reaches {max}");
    }

    [Theory]
    [InlineData("table")]
    [InlineData("table:square")]
    [InlineData("table:hex")]
    [InlineData("table:plank")]
    public void Every_table_style_keeps_the_table_s_footprint_and_serving_height(string name)
    {
        var b = new MeshBuilder();
        ModelLibrary.Build(name, b, ModelLook.Of(Vector3.One, 0x336699, 0x996633));
        var (min, max) = b.Bounds();
        Assert.Equal(0f, min.Y, 3);
        // Dishes are served at 0.84 m: the top is just under it.
        Assert.InRange(max.Y, 0.8f, 0.84f);
        // The larger of the two reaches from the origin counts, so a table shifted off its middle
        // fails even if its total width is right.
        Assert.True(MathF.Max(-min.X, max.X) <= 0.6f && MathF.Max(-min.Z, max.Z) <= 0.6f, $"{name} spans {min}..{max}");
    }

    [Theory]
    [InlineData("pot:tulip")]
    [InlineData("pot:cactus")]
    [InlineData("pot:fern")]
    [InlineData("pot:sunflower")]
    [InlineData("paintstatue")]
    [InlineData("scenery:sign")]
    [InlineData("scenery:sunshade")]
    [InlineData("scenery:lighthouse")]
    [InlineData("scenery:tree")]
    [InlineData("scenery:lantern")]
    public void Decorations_are_models_of_their_own_standing_on_the_floor(string name)
    {
        // Build yields a mesh for unknown names too, so a vertex count alone would not show that
        // the name has a model.
        Assert.True(ModelLibrary.Has(name));
        var b = new MeshBuilder();
        ModelLibrary.Build(name, b, ModelLook.Of(Vector3.One, 0x336699, 0x996633));
        Assert.True(b.VertexCount > 0);
        Assert.Equal(0f, b.Bounds().Min.Y, 2);
    }

    [Fact]
    public void The_merged_room_is_rebuilt_when_a_static_look_is_repainted_or_the_set_changes()
    {
        var world = new World(new WorldOptions());
        var floor = world.CreateObject("Floor").AddComponent<Renderable>();
        floor.Model = "floor";
        var wall = world.CreateObject("Wall").AddComponent<Renderable>();
        wall.Model = "wall";
        var list = new List<Renderable> { floor, wall };
        var snapshot = new StaticSnapshot();
        // Nothing has been remembered yet, so a list with two entries must count as different.
        Assert.True(snapshot.Differs(list));
        Remember(snapshot, list);
        Assert.False(snapshot.Differs(list));

        // The changes pile up on the same two objects. Removing the wall comes last because the
        // colour and accent changes need it in the list to be noticed.
        var changes = new Action[]
        {
            () => floor.Model = "floor:planks",
            () => wall.Color = 0x123456,
            () => wall.Accent = 0x654321,
            () => floor.Size = new Vector3(2, 0.1f, 2),
            () => list.Remove(wall),
        };
        foreach (var change in changes)
        {
            change();
            Assert.True(snapshot.Differs(list));
            Remember(snapshot, list);
            Assert.False(snapshot.Differs(list));
        }
    }

    private static void Remember(StaticSnapshot snapshot, List<Renderable> list)
    {
        // Start from empty, or entries of the previous round would stay beside the new ones and
        // the snapshot would not match the list.
        snapshot.Clear();
        foreach (var r in list) snapshot.Remember(r);
    }
}
