using System.Numerics;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// The position marks the bottom of the body: at rest its Y equals the height of the surface
    /// below.
    /// </summary>
    private static CharacterMover Body(World world, Vector3 at)
    {
        var obj = world.CreateObject("avatar");
        obj.Transform.Position = at;
        return obj.AddComponent<CharacterMover>();
    }

    private static SolidBox Solid(World world, Vector3 at, Vector3 size, float yaw = 0f)
    {
        var obj = world.CreateObject("box");
        obj.Transform.Position = at;
        obj.Transform.Rotation = MathUtil.Yaw(yaw);
        return obj.AddComponent<SolidBox>().Set(Vector3.Zero, size);
    }

    [Fact]
    public void Walking_into_a_wall_at_an_angle_slides_along_it()
    {
        var world = ContactTests.NewWorld();
        // Wall face at z = 1.
        Solid(world, new Vector3(0f, 1f, 1.1f), new Vector3(10f, 2f, 0.2f));
        var mover = Body(world, Vector3.Zero);
        world.Step(0.02f);
        MoveCollisions all = MoveCollisions.None;
        // Fifty moves of 0.04 m ask for 2 m on both axes. Z must stop one radius short of the wall
        // while X keeps its full 2 m. The flags are gathered over the loop because the early moves
        // do not reach the wall.
        for (int i = 0; i < 50; i++) all |= mover.Move(new Vector3(0.04f, 0f, 0.04f));
        var p = mover.transform.Position;
        Assert.Equal(1f - mover.Radius, p.Z, 1e-3f);
        Assert.Equal(2f, p.X, 1e-3f);
        Assert.True(all.HasFlag(MoveCollisions.Sides));
        Assert.True(mover.IsGrounded);
    }

    public enum WallChange { MoveParent, TurnParent, HideMoveShow, Resize }

    // A wall read once (the mover walks into it), then changed in each way: the next walk meets it where it is now.
    [Theory]
    [InlineData(WallChange.MoveParent, 3f)]
    [InlineData(WallChange.TurnParent, -1.2f)]
    [InlineData(WallChange.HideMoveShow, 3f)]
    [InlineData(WallChange.Resize, 0.5f)]
    public void A_wall_blocks_where_it_stands_after_its_parent_or_its_size_changed(WallChange change, float faceZ)
    {
        var world = ContactTests.NewWorld();
        var holder = world.CreateObject("holder");
        // A narrow wall: a stale idea of where it stands would let the mover pass it.
        var wall = Solid(world, new Vector3(0f, 1f, 1.1f), new Vector3(1f, 2f, 0.2f));
        wall.transform.SetParent(holder.Transform);
        var mover = Body(world, Vector3.Zero);
        mover.Move(new Vector3(0f, 0f, 3f));
        Assert.Equal(1f - mover.Radius, mover.transform.Position.Z, 1e-3f);
        switch (change)
        {
            case WallChange.MoveParent: holder.Transform.Position = new Vector3(0f, 0f, 2f); break;
            // Half a turn about the origin puts the face the mover meets at z = -1.2.
            case WallChange.TurnParent: holder.Transform.Rotation = MathUtil.Yaw(180f); break;
            case WallChange.HideMoveShow:
                wall.gameObject.SetActive(false);
                holder.Transform.Position = new Vector3(0f, 0f, 2f);
                wall.gameObject.SetActive(true);
                break;
            case WallChange.Resize: wall.Size = new Vector3(1f, 2f, 1.2f); break;
        }
        mover.transform.Position = change == WallChange.TurnParent ? new Vector3(0f, 0f, -3f) : Vector3.Zero;
        mover.Move(new Vector3(0f, 0f, change == WallChange.TurnParent ? 3f : 6f));
        float expected = faceZ - mover.Radius;
        Assert.Equal(expected, mover.transform.Position.Z, 1e-3f);
    }

    /// <summary>
    /// One 6 m move is far longer than the wall is thick, so checking just the end position would
    /// miss the wall. At 40 m wide, the wall leaves no way to slide round its end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0f, 0.02f)]
    [InlineData(30f, 0.1f)]
    public void A_long_move_never_passes_through_a_thin_wall(float yaw, float thickness)
    {
        var world = ContactTests.NewWorld();
        var wall = Solid(world, new Vector3(0f, 1f, 2f), new Vector3(40f, 2f, thickness), yaw);
        var mover = Body(world, Vector3.Zero);
        mover.Move(new Vector3(0f, 0f, 6f));
        // Still on the near side, a body radius off the wall's face.
        var local = wall.transform.InverseTransformPoint(mover.transform.Position);
        // Measured in the wall's own space, so one check serves the turned wall as well. The near
        // side is negative Z: for a 0.1 m wall the value is -(0.05 + Radius).
        Assert.Equal(-(thickness / 2f + mover.Radius), local.Z, 1e-3f);
    }

    /// <summary>
    /// At x = 0 the body drops to the floor; at x = 3 it comes down on the box, whose top is at
    /// 0.75. The loop runs for 2 s, and a free fall from 2 m takes about 0.64 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0.75f)]
    public void Falling_lands_on_the_floor_or_on_a_box_top(float x, float expectedY)
    {
        var world = ContactTests.NewWorld();
        Solid(world, new Vector3(3f, 0.375f, 0f), new Vector3(1f, 0.75f, 1f));
        var mover = Body(world, new Vector3(x, 2f, 0f));
        float vy = 0f;
        for (int i = 0; i < 100; i++)
        {
            world.Step(0.02f);
            // The speed is cleared on the ground so it cannot build up, but gravity is then added
            // again, so each move still presses down by about 4 mm.
            if (mover.IsGrounded) vy = 0f;
            vy -= 9.81f * 0.02f;
            mover.Move(new Vector3(0f, vy * 0.02f, 0f));
        }
        Assert.True(mover.IsGrounded);
        Assert.Equal(expectedY, mover.transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void With_gravity_on_it_walks_off_a_box_and_falls_to_the_floor()
    {
        var world = ContactTests.NewWorld();
        Solid(world, new Vector3(0f, 0.375f, 0f), new Vector3(1f, 0.75f, 1f));
        var mover = Body(world, new Vector3(0f, 0.75f, 0f));
        mover.UseGravity = true;
        world.Step(0.02f);
        Assert.True(mover.IsGrounded);
        Assert.Equal(0.75f, mover.transform.Position.Y, 1e-4f);
        // One metre sideways carries the body past the box's edge at x = 0.5, so the next step
        // must find nothing under it. The 50 steps after that last 1 s, while falling 0.75 m takes
        // about 0.39 s.
        mover.Move(new Vector3(1f, 0f, 0f));
        world.Step(0.02f);
        Assert.False(mover.IsGrounded);
        for (int i = 0; i < 50; i++) world.Step(0.02f);
        Assert.True(mover.IsGrounded);
        Assert.Equal(0f, mover.transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void Low_boxes_are_stepped_onto_and_velocity_is_the_move_per_second()
    {
        var world = ContactTests.NewWorld();
        // The box covers x from 0.5 to 1.5 with its top at 0.2, so a move to x = 1 ends on top of
        // it without losing any of its length.
        Solid(world, new Vector3(1f, 0.1f, 0f), new Vector3(1f, 0.2f, 4f));
        var mover = Body(world, Vector3.Zero);
        world.Step(0.02f);
        mover.Move(new Vector3(1f, 0f, 0f));
        Assert.Equal(0.2f, mover.transform.Position.Y, 1e-4f);
        Assert.Equal(1f, mover.transform.Position.X, 1e-4f);
        var v = mover.Velocity;
        // The expected speed is the 1 m move divided by the world's own step time, about 50 m/s
        // for a step of 0.02 s.
        Assert.Equal(1f / world.Time.DeltaTime, v.X, 1e-2f);
    }

    public enum FarCase { LongMove, Clone, Radius }

    // A mover reads only the boxes near the square it last stood in: leaving it within one move, a clone made
    // elsewhere and a wider body must still meet the boxes beyond it.
    [Theory]
    [InlineData(FarCase.LongMove)]
    [InlineData(FarCase.Clone)]
    [InlineData(FarCase.Radius)]
    public void Boxes_beyond_the_kept_square_still_block(FarCase kind)
    {
        var world = ContactTests.NewWorld();
        var mover = Body(world, Vector3.Zero);
        Solid(world, new Vector3(0f, 1f, -3f), new Vector3(4f, 2f, 0.2f));
        Solid(world, new Vector3(20f, 1f, 1.1f), new Vector3(4f, 2f, 0.2f));
        // The first moves keep the boxes around the origin (the wall just behind it only).
        mover.Move(new Vector3(0f, 0f, 0.1f));
        mover.Move(new Vector3(0f, 0f, -0.1f));
        switch (kind)
        {
            case FarCase.LongMove:
            {
                // A wall 10 m ahead, reached in one move.
                Solid(world, new Vector3(0f, 1f, 10.1f), new Vector3(4f, 2f, 0.2f));
                mover.Move(new Vector3(0f, 0f, 12f));
                Assert.Equal(10f - mover.Radius, mover.transform.Position.Z, 1e-3f);
                break;
            }
            case FarCase.Clone:
            {
                // The clone, by the other wall, and the original, back by its own: each meets its wall.
                var clone = world.Instantiate(mover.gameObject).GetComponent<CharacterMover>()!;
                clone.transform.Position = new Vector3(20f, 0f, 0f);
                clone.Move(new Vector3(0f, 0f, 0.1f));
                clone.Move(new Vector3(0f, 0f, 3f));
                Assert.Equal(1f - clone.Radius, clone.transform.Position.Z, 1e-3f);
                mover.Move(new Vector3(0f, 0f, -5f));
                Assert.Equal(-2.9f + mover.Radius, mover.transform.Position.Z, 1e-3f);
                break;
            }
            case FarCase.Radius:
            {
                // A pillar whose face is 2.9 m to the side: out of reach of the thin body, within reach of a wide one.
                Solid(world, new Vector3(3.4f, 1f, 0f), new Vector3(1f, 2f, 1f));
                mover.Move(new Vector3(0f, 0f, 0.05f));
                Assert.Equal(0f, mover.transform.Position.X, 1e-4f);
                mover.Radius = 3f;
                mover.Move(new Vector3(0f, 0f, 0.05f));
                Assert.Equal(-0.1f, mover.transform.Position.X, 1e-3f);
                break;
            }
        }
    }
}
