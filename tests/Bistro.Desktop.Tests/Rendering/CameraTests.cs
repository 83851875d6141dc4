/*
 * Checks that what the desktop draws lands where it should on the screen, for two cameras. The
 * overview camera is fitted to the placeholder room and must keep it inside the window, under the
 * HUD. The scene camera is derived from the game's CameraRig and must agree with the rig's own
 * world-to-screen mapping. Both tests go through OverviewCamera.ToScreen, whose x and y run from
 * -1 to 1 with y up.
 */
using System.Numerics;
using Bistro.Desktop.Rendering;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class CameraTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 960)]
    [InlineData(1920, 1080)]
    [InlineData(300, 1200)]
    public void TheOverviewFramesTheRoomBelowTheHud(int width, int height)
    {
        var camera = new OverviewCamera();
        var (min, max) = PlaceholderRoom.Bounds;
        float aspect = width / (float)height;
        camera.Fit(min, max, aspect);
        var (lo, hi) = camera.Project(min, max, aspect);
        // The HUD band is measured in the same -1..1 units, so it comes straight off the top edge
        // at 1.
        float top = 1f - OverviewCamera.HudBand;
        Assert.True(lo.X >= -1f && hi.X <= 1f, $"x {lo.X}..{hi.X}");
        Assert.True(lo.Y >= -1f && hi.Y <= top, $"y {lo.Y}..{hi.Y}");
        // Tight on one side at least: the room is as large as it can be.
        Assert.True(hi.X - lo.X > 1.8f || hi.Y - lo.Y > top + 1f - 0.2f, $"loose fit: {lo} {hi}");
        // Seen from behind and above: the far edge of the room is higher on the screen than the near edge.
        var viewProj = camera.ViewProjection(aspect);
        Assert.True(OverviewCamera.ToScreen(new Vector3(0, 0, max.Z), viewProj).Y > OverviewCamera.ToScreen(new Vector3(0, 0, min.Z), viewProj).Y);
        // The game's +x shows on the right.
        Assert.True(OverviewCamera.ToScreen(new Vector3(max.X, 0, 0), viewProj).X > OverviewCamera.ToScreen(new Vector3(min.X, 0, 0), viewProj).X);
    }

    [Theory]
    [InlineData(55f, 0f, 42f, 540, 960)]
    [InlineData(35f, 30f, 60f, 1280, 720)]
    [InlineData(70f, -120f, 25f, 800, 800)]
    public void TheSceneCameraDrawsWhereTheGameCastsItsTaps(float pitch, float yaw, float fov, int width, int height)
    {
        var world = new World();
        var cam = world.CreateObject("Camera");
        var rig = cam.AddComponent<CameraRig>();
        rig.FieldOfView = fov;
        cam.Transform.Position = new Vector3(1.5f, 12f, -7f);
        cam.Transform.Rotation = MathUtil.FromEuler(new Vector3(pitch, yaw, 0));

        var rl = Renderer.FromRig(rig);
        // raylib's FovY is a vertical angle in degrees, while the matrix wants radians.
        float aspect = width / (float)height;
        // raylib's view of the same camera (a right-handed look-at in its mirrored frame).
        var viewProj = Matrix4x4.CreateLookAt(rl.Position, rl.Target, rl.Up)
            * Matrix4x4.CreatePerspectiveFieldOfView(rl.FovY * MathF.PI / 180f, aspect, 0.1f, 1000f);
        var screen = new Vector2(width, height);
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, cam.Transform.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
        // The offsets follow the camera's own right and up axes, so each point stays 10 units in
        // front whatever the pitch and yaw.
        foreach (var offset in new[] { Vector3.Zero, right * 2, up * 1.5f, right * -3 + up * -1 })
        {
            var point = cam.Transform.Position + forward * 10 + offset;
            var ndc = OverviewCamera.ToScreen(point, viewProj);
            // Pixel y runs downwards, hence 1 - ndc.Y: in a 540 by 960 window, (0, 0) becomes
            // (270, 480).
            var drawn = new Vector2((ndc.X + 1) / 2 * width, (1 - ndc.Y) / 2 * height);
            var game = rig.WorldToScreenPoint(point, screen);
            Assert.Equal(game.X, drawn.X, 1);
            Assert.Equal(game.Y, drawn.Y, 1);
        }
    }
}
