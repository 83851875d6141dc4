/*
 * Compares the world and local mapping of Transform, bit for bit, with plain reference formulas
 * kept in the test class. The Reference helpers read just the parent links and local values, so
 * they know nothing of how Transform computes its own results. Both tests build a chain of objects
 * in a new World, change some levels, then turn expected and actual values into hex text through
 * Bits and compare the text. The first test feeds extreme numbers through three levels, the second
 * feeds seeded random points through chains of one to twenty levels.
 */
using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tests.Runtime;

public class TransformPointTests
{
    // The general mapping, level by level, as every transform did it before levels without rotation and scale
    // were passed by adding their position.
    private static Vector3 ReferenceToWorld(Transform t, Vector3 local)
    {
        // Climbs from the given transform to the root. At each level the point is scaled first,
        // then turned, then moved, and the result is the input of the parent.
        var p = local;
        for (var x = t; x != null; x = x.Parent)
            p = x.LocalPosition + Vector3.Transform(p * x.LocalScale, x.LocalRotation);
        return p;
    }

    /// <summary>
    /// Undoes the levels in the opposite order: the recursion reaches the root first, and each
    /// level then takes off its position, rotation and scale. An axis with scale 0 gives 0 instead
    /// of a division by zero, so at a root with scale (2, 1, 0) the point (3, 1.5, 5) becomes (1.5,
    /// 1.5, 0).
    /// </summary>
    private static Vector3 ReferenceToLocal(Transform t, Vector3 world)
    {
        var p = t.Parent == null ? world : ReferenceToLocal(t.Parent, world);
        p = Vector3.Transform(p - t.LocalPosition, Quaternion.Inverse(t.LocalRotation));
        var s = t.LocalScale;
        return new Vector3(s.X == 0f ? 0f : p.X / s.X, s.Y == 0f ? 0f : p.Y / s.Y, s.Z == 0f ? 0f : p.Z / s.Z);
    }

    /// <summary>
    /// Float equality takes 0 and -0 as the same, while their bits are 00000000 and 80000000.
    /// Comparing the hex text catches a lost sign and shows both patterns when a test fails.
    /// </summary>
    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x8} {BitConverter.SingleToInt32Bits(v.Y):x8} {BitConverter.SingleToInt32Bits(v.Z):x8}";

    public static TheoryData<string> Chains => new() { "plain", "plain-negative-zeros", "moved", "turned", "scaled", "mixed" };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Points_map_to_the_same_bits_as_the_general_formula(string chain)
    {
        // Zeros of both signs, tiny and huge values, infinities and NaN: a level without rotation and scale takes the
        // short way only where it gives exactly what the quaternion turn gives.
        var world = new World(new WorldOptions { Log = TestLog.New() });
        var top = world.CreateObject("top");
        var mid = world.CreateObject("mid", top.Transform);
        var leaf = world.CreateObject("leaf", mid.Transform);
        // "plain" has no case of its own: top and mid keep the values they were created with.
        switch (chain)
        {
            case "plain-negative-zeros":
                top.Transform.LocalPosition = new Vector3(-0f, -0f, -0f);
                // Equal in value to the identity rotation but not in bits, so a shortcut that
                // tests for identity by value has to give the right signs here too.
                mid.Transform.LocalRotation = new Quaternion(-0f, 0f, -0f, 1f);
                break;
            case "moved":
                top.Transform.LocalPosition = new Vector3(3.25f, -0f, -7.1f);
                mid.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
                break;
            case "turned":
                mid.Transform.LocalRotation = MathUtil.Yaw(90f);
                break;
            case "scaled":
                top.Transform.LocalScale = new Vector3(2f, 1f, 0f);
                break;
            case "mixed":
                top.Transform.LocalPosition = new Vector3(1e-30f, 5f, -0f);
                mid.Transform.LocalRotation = MathUtil.Yaw(33f);
                mid.Transform.LocalScale = new Vector3(1f, 1f, 1.5f);
                break;
        }
        leaf.Transform.LocalRotation = MathUtil.Yaw(47f);
        // Eight values on three axes make 512 points, each mapped both ways at all three levels.
        float[] values = { 0f, -0f, 1.5f, -2.25f, 1e-38f, -3e38f, float.PositiveInfinity, float.NaN };
        foreach (var x in values)
        foreach (var y in values)
        foreach (var z in values)
        {
            var v = new Vector3(x, y, z);
            foreach (var t in new[] { top.Transform, mid.Transform, leaf.Transform })
            {
                Assert.Equal(Bits(ReferenceToWorld(t, v)), Bits(t.TransformPoint(v)));
                Assert.Equal(Bits(ReferenceToLocal(t, v)), Bits(t.InverseTransformPoint(v)));
            }
            // Setting a world position has to store the local one found through the parent. The
            // expected values start from mid, so they don't depend on what the leaf held before.
            leaf.Transform.Position = v;
            Assert.Equal(Bits(ReferenceToLocal(mid.Transform, v)), Bits(leaf.Transform.LocalPosition));
            Assert.Equal(Bits(ReferenceToWorld(mid.Transform, leaf.Transform.LocalPosition)), Bits(leaf.Transform.Position));
        }
    }

    /// <summary>
    /// The root's rotation is returned as it is, and each level below normalizes its product.
    /// Normalizing once at the end could differ in the last bits.
    /// </summary>
    private static Quaternion ReferenceRotation(Transform t) =>
        t.Parent == null ? t.LocalRotation : Quaternion.Normalize(ReferenceRotation(t.Parent) * t.LocalRotation);

    private static Vector3 ReferenceLossyScale(Transform t) =>
        t.Parent == null ? t.LocalScale : ReferenceLossyScale(t.Parent) * t.LocalScale;

    private static string Bits(Quaternion q) =>
        $"{BitConverter.SingleToInt32Bits(q.X):x8} {BitConverter.SingleToInt32Bits(q.Y):x8} " +
        $"{BitConverter.SingleToInt32Bits(q.Z):x8} {BitConverter.SingleToInt32Bits(q.W):x8}";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(20)]
    public void Chains_of_any_depth_read_the_same_bits_as_a_call_per_level(int depth)
    {
        // The reads walk the parents from the root down in a loop while the chain is short, and call level by level
        // when it is deeper: both give what the level-by-level formula gives, re-parenting included.
        var world = new World(new WorldOptions { Log = TestLog.New() });
        // Seeded by the depth, so a failing case repeats with the same points.
        var random = new Random(depth);
        var chain = new List<Transform>();
        Transform? parent = null;
        for (int i = 0; i < depth; i++)
        {
            var t = world.CreateObject($"level{i}", parent).Transform;
            // Four kinds of level take turns: moved, turned, scaled, and both turned and moved.
            // Levels 2, 10 and 18 get a Z scale of 0, which brings the zero branch of
            // ReferenceToLocal into play for them and for the levels below.
            switch (i % 4)
            {
                case 0: t.LocalPosition = new Vector3(i, -0f, 0.1f * i); break;
                case 1: t.LocalRotation = MathUtil.Yaw(17f * i + 0.3f); break;
                case 2: t.LocalScale = new Vector3(1f, 1.25f, i % 8 == 2 ? 0f : 0.5f); break;
                case 3: t.LocalRotation = MathUtil.FromEuler(new Vector3(5f, 11f * i, -3f)); t.LocalPosition = new Vector3(-0.5f, 2f, 1e-20f); break;
            }
            chain.Add(t);
            parent = t;
        }
        void Check()
        {
            foreach (var t in chain)
            {
                Assert.Equal(Bits(ReferenceRotation(t)), Bits(t.Rotation));
                Assert.Equal(Bits(ReferenceLossyScale(t)), Bits(t.LossyScale));
                for (int k = 0; k < 20; k++)
                {
                    var v = new Vector3((float)random.NextDouble() * 20f - 10f, k == 0 ? -0f : (float)random.NextDouble(), k == 1 ? float.NaN : 3f);
                    Assert.Equal(Bits(ReferenceToWorld(t, v)), Bits(t.TransformPoint(v)));
                    Assert.Equal(Bits(ReferenceToLocal(t, v)), Bits(t.InverseTransformPoint(v)));
                }
            }
        }
        Check();
        // A level turned, another one's scale set back to one, and the leaf moved to the root and back.
        chain[depth / 2].LocalRotation = MathUtil.Yaw(-61f);
        // Of the depths tested, this undoes an earlier scale just for depth 7, whose last level is
        // number 6.
        chain[depth - 1].LocalScale = Vector3.One;
        var leaf = chain[^1];
        leaf.SetParent(null);
        Check();
        // A chain of one level has no second last element, so its leaf stays at the root.
        if (depth > 1) leaf.SetParent(chain[^2]);
        Check();
    }
}
