/*
 * Checks the ray tests of PhysicsWorld and the conversions of CameraRig between world points,
 * pixels and rays. The tap test chains them: a world point becomes a pixel, the pixel becomes a
 * ray, and the ray must hit the expected shape. Small builders place the camera and the solid
 * boxes, and each case makes its own world, so no shapes carry over between cases. Vectors are
 * compared by distance within a tolerance, since the results are rounded floats.
 */
using System.Numerics;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Width and height in pixels, which makes the aspect ratio 540 / 960 = 0.5625.
    /// </summary>
    private static readonly Vector2 Screen = new(540f, 960f);

    private static CameraRig LookingDown(World world, Vector3 at)
    {
        var cam = world.CreateObject("camera");
        cam.Transform.Position = at;
        cam.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        return cam.AddComponent<CameraRig>();
    }

    private static GameObject Solid(World world, string name, Vector3 at, Vector3 size)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        // The box is centred on its object, so the counter at y 0.5 with height 1 has its top at y
        // 1, where the tap is aimed.
        obj.AddComponent<SolidBox>().Set(Vector3.Zero, size);
        return obj;
    }

    /// <summary>
    /// Only Enabled should stop the ray: Disabled switches off the component, while Hidden
    /// deactivates the object that carries it.
    /// </summary>
    public enum Lid { None, Enabled, Disabled, Hidden }

    [Theory]
    [InlineData(Lid.None, "counter")]
    [InlineData(Lid.Enabled, "lid")]
    [InlineData(Lid.Disabled, "counter")]
    [InlineData(Lid.Hidden, "counter")]
    public void A_tap_hits_the_nearest_shown_shape_under_a_camera_looking_down(Lid lid, string expected)
    {
        var world = ContactTests.NewWorld();
        var cam = LookingDown(world, new Vector3(0f, 10f, 0f));
        Solid(world, "floor", new Vector3(0f, -0.05f, 0f), new Vector3(30f, 0.1f, 30f));
        Solid(world, "counter", new Vector3(2f, 0.5f, 3f), new Vector3(1f, 1f, 1f));
        if (lid != Lid.None)
        {
            var obj = world.CreateObject("lid");
            obj.Transform.Position = new Vector3(2f, 1.5f, 3f);
            // The sphere spans y 1.25 to 1.75. The slanted ray towards (2, 1, 3) passes about 0.19
            // from its centre, within the radius of 0.25, so an enabled lid is hit before the
            // counter.
            var v = obj.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.25f);
            if (lid == Lid.Disabled) v.IsEnabled = false;
            if (lid == Lid.Hidden) obj.SetActive(false);
        }
        var target = new Vector3(2f, 1f, 3f);
        var pixel = cam.WorldToScreenPoint(target, Screen);
        var ray = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y), Screen);

        Assert.True(PhysicsWorld.Of(world).Raycast(ray, out var hit));
        Assert.Equal(expected, hit.GameObject.Name);
        AssertNear(ray.GetPoint(hit.Distance), hit.Point, 1e-4f);
        if (expected == "lid")
        {
            var centre = new Vector3(2f, 1.5f, 3f);
            Assert.Equal(0.25f, Vector3.Distance(centre, hit.Point), 1e-3f);
            // On a sphere the outward unit normal is the offset from the centre divided by the
            // radius.
            AssertNear((hit.Point - centre) / 0.25f, hit.Normal, 1e-3f);
        }
        else
        {
            AssertNear(target, hit.Point, 1e-3f);
            AssertNear(Vector3.UnitY, hit.Normal, 1e-3f);
        }
    }

    [Fact]
    public void A_ray_misses_beyond_its_length_and_shapes_it_starts_inside()
    {
        var world = ContactTests.NewWorld();
        Solid(world, "wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        Solid(world, "room", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var physics = PhysicsWorld.Of(world);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // The wall's near face is at z 5 - 0.5 = 4.5, so a length of 4 falls short and 5 reaches
        // it. The room encloses the origin; if it counted, this call would hit it at z 1.
        Assert.False(physics.Raycast(ray, out _, 4f));
        Assert.True(physics.Raycast(ray, out var hit, 5f));
        Assert.Equal("wall", hit.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 1e-4f);
        AssertNear(-Vector3.UnitZ, hit.Normal, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(55f, 30f, 0f)]
    [InlineData(20f, 200f, 10f)]
    public void Screen_points_rays_and_matrices_agree(float pitch, float yaw, float roll)
    {
        var world = ContactTests.NewWorld();
        var cam = world.CreateObject("camera");
        cam.Transform.Position = new Vector3(1f, 8f, -6f);
        cam.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
        var rig = cam.AddComponent<CameraRig>();
        rig.FieldOfView = 50f;
        var t = cam.Transform;
        // Built from the camera's own axes, so under every rotation the point lies 7 deep, right
        // of the centre and above it.
        var point = t.Position + t.Forward * 7f + t.Right * 1.5f + t.Up * 0.8f;

        var screen = rig.WorldToScreenPoint(point, Screen);
        Assert.Equal(7f, screen.Z, 1e-3f);
        // Right of the view is right on the screen, up is up (smaller y).
        Assert.True(screen.X > Screen.X / 2f && screen.Y < Screen.Y / 2f);

        var ray = rig.ScreenPointToRay(new Vector2(screen.X, screen.Y), Screen);
        // Measured from the ray's origin, which lies on the near plane and not at the camera's
        // position.
        var toPoint = Vector3.Normalize(point - ray.Origin);
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);

        // Vector4.Transform takes the point as a row vector, so the view matrix must come first in
        // the product. After the division by W, y is flipped because pixel rows grow downwards.
        var clip = Vector4.Transform(new Vector4(point, 1f), rig.ViewMatrix * rig.ProjectionMatrix(Screen.X / Screen.Y));
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        Assert.Equal(screen.X, (ndc.X + 1f) * 0.5f * Screen.X, 0.05f);
        Assert.Equal(screen.Y, (1f - ndc.Y) * 0.5f * Screen.Y, 0.05f);
        Assert.InRange(ndc.Z, -1f, 1f);

        var centre = rig.ScreenPointToRay(Screen / 2f, Screen);
        AssertNear(t.Forward, centre.Direction, 1e-5f);
        AssertNear(t.Position + t.Forward * rig.NearClip, centre.Origin, 1e-4f);
    }

    [Fact]
    public void The_main_camera_is_the_first_shown_one_marked_main()
    {
        var world = ContactTests.NewWorld();
        Assert.Null(CameraRig.MainOf(world));
        var side = world.CreateObject("side").AddComponent<CameraRig>();
        side.IsMain = false;
        // With no camera marked main, a shown but unmarked one is still returned.
        Assert.Same(side, CameraRig.MainOf(world));
        var main = world.CreateObject("main").AddComponent<CameraRig>();
        // IsMain is not set on this rig, yet it wins over the older one, so a new rig starts out
        // marked.
        Assert.Same(main, CameraRig.MainOf(world));
        main.gameObject.SetActive(false);
        Assert.Same(side, CameraRig.MainOf(world));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
