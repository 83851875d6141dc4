/*
 * Checks MovedPixels, which turns moved balls, boxes and marked areas into screen rectangles that
 * must cover every pixel a filter could change. The main test scatters random shapes before a
 * camera, projects points of them with raylib and looks each one up in the rectangles. Reset comes
 * first, as it gives the view and window size the later marks are projected into; AddBall, AddBox
 * and Mark then gather, and Rectangles reads the result out. The other two tests cover all or
 * nothing being marked, and the layout of the rectangles.
 */
using System.Numerics;
using Bistro.Desktop.Rendering;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class MovedPixelsTests
{
    // The game's views: from above at its usual angle, turned, wide and narrow, portrait and landscape.
    public static TheoryData<float, float, float, int, int> Views() => new()
    {
        { 55f, 0f, 35f, 540, 960 },
        { 55f, 0f, 35f, 1280, 720 },
        { 40f, 30f, 60f, 540, 960 },
        { 70f, -45f, 20f, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void EveryPixelTheFilterCouldChangeIsInARectangle(float pitch, float yaw, float fovY, int width, int height)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var target = new Vector3(8f, 0f, 6f);
        // Positive pitch turns +z downward, so at 55 degrees forward.Y is about -0.82 and the eye,
        // 18 units back along it, ends up about 14.7 above the target.
        var eye = target - forward * 18f;
        // The renderer's camera: the game's frame mirrored into raylib's (see Renderer.FromRig).
        var camera = new Camera3D
        {
            Position = OverviewCamera.Mirror(eye),
            Target = OverviewCamera.Mirror(eye + forward),
            Up = OverviewCamera.Mirror(Vector3.Transform(Vector3.UnitY, rotation)),
            FovY = fovY,
            Projection = CameraProjection.Perspective,
        };
        var random = new Random(7);
        for (int round = 0; round < 40; round++)
        {
            var moved = new MovedPixels();
            moved.Reset(eye, rotation, fovY, 0.3f, width, height);
            var points = new List<Vector3>();
            var centre = target + new Vector3(Next(random, -12f, 12f), Next(random, 0f, 2f), Next(random, -10f, 10f));
            if (round % 2 == 0)
            {
                float radius = Next(random, 0.05f, 1.5f);
                moved.AddBall(centre, radius);
                for (int i = 0; i < 200; i++)
                {
                    var d = new Vector3(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f));
                    // A vector this close to zero has no reliable direction to normalise, so it is
                    // dropped; the rest land on the ball's surface, where its outline is.
                    if (d.LengthSquared() > 1e-4f) points.Add(centre + Vector3.Normalize(d) * radius);
                }
            }
            else
            {
                // A long fence or a small dish, turned, stretched and placed as the renderer places a look.
                var min = new Vector3(-Next(random, 0.1f, 6f), 0f, -Next(random, 0.05f, 0.5f));
                var max = new Vector3(Next(random, 0.1f, 6f), Next(random, 0.1f, 1.5f), Next(random, 0.05f, 0.5f));
                // System.Numerics multiplies row vectors, so the leftmost matrix applies first:
                // stretch, then turn, then move. Another order would stretch the box along the
                // world's axes or swing it round the origin.
                var m = Matrix4x4.CreateScale(Next(random, 0.5f, 1.5f), Next(random, 0.5f, 1.5f), Next(random, 0.5f, 1.5f))
                    * Matrix4x4.CreateFromYawPitchRoll(Next(random, 0f, 6.3f), Next(random, -0.5f, 0.5f), 0f)
                    * Matrix4x4.CreateTranslation(centre);
                moved.AddBox(min, max, m);
                for (int i = 0; i < 200; i++)
                {
                    var local = new Vector3(Pick(random, min.X, max.X), Pick(random, min.Y, max.Y), Pick(random, min.Z, max.Z));
                    points.Add(Vector3.Transform(local, m));
                }
            }

            var rects = new RectF[256];
            int n = moved.Rectangles(rects);
            // A negative count means the rectangles did not fit the array; slicing with it below
            // would throw.
            Assert.True(n >= 0);
            foreach (var p in points)
            {
                var s = Raylib.GetWorldToScreenEx(OverviewCamera.Mirror(p), camera, width, height);
                // Every pixel within the filter's reach of the point (those still in the window) is to be filtered.
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    // Nine samples round the point: its own pixel and those Reach away on either
                    // axis, each taken at the pixel's centre, hence the half.
                    float x = MathF.Floor(s.X) + dx * MovedPixels.Reach + 0.5f, y = MathF.Floor(s.Y) + dy * MovedPixels.Reach + 0.5f;
                    if (x < 0 || y < 0 || x > width || y > height) continue;
                    Assert.True(moved.All || Inside(rects.AsSpan(0, n), x, y), $"round {round}: pixel {x},{y} of {p} is in no rectangle");
                }
            }
        }
    }

    [Fact]
    public void ABallAtTheEyeMarksAllAndOneBehindItNothing()
    {
        var moved = new MovedPixels();
        moved.Reset(Vector3.Zero, Quaternion.Identity, 35f, 0.3f, 540, 960);
        // With no rotation the view is along +z, so this ball, from z = -4 to -2, is wholly behind
        // the eye.
        moved.AddBall(new Vector3(0f, 0f, -3f), 1f);
        Assert.False(moved.All);
        Assert.Equal(0f, moved.Share);
        // The centre is about 0.283 from the eye, less than the radius of 0.3, so the eye is
        // inside the ball and no outline can bound it on screen.
        moved.AddBall(new Vector3(0.2f, 0f, 0.2f), 0.3f);
        Assert.True(moved.All);
        Assert.Equal(1f, moved.Share);
    }

    [Fact]
    public void TheRectanglesMakeTheMarkedTilesEachPixelOnce()
    {
        const int width = 540, height = 960;
        var moved = new MovedPixels();
        moved.Reset(Vector3.Zero, Quaternion.Identity, 35f, 0.3f, width, height);
        // An L, a lone tile at the window's ragged right edge, and two marks that touch.
        moved.Mark(40f, 40f, 60f, 300f);
        moved.Mark(40f, 280f, 250f, 300f);
        moved.Mark(530f, 940f, 539f, 959f);
        moved.Mark(300f, 100f, 320f, 120f);
        moved.Mark(330f, 100f, 360f, 120f);
        var rects = new RectF[64];
        int n = moved.Rectangles(rects);
        Assert.InRange(n, 1, 8);
        for (int y = 0; y < height; y += 2)
        for (int x = 0; x < width; x += 2)
        {
            int count = 0;
            foreach (var r in rects.AsSpan(0, n)) count += r.Contains(new Vector2(x + 0.5f, y + 0.5f)) ? 1 : 0;
            Assert.True(count <= 1, $"pixel {x},{y} in {count} rectangles");
        }

        foreach (var r in rects.AsSpan(0, n))
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{r} leaves the window");
        }

        // Each mark, padded by the filter's reach, is covered.
        Assert.True(Inside(rects.AsSpan(0, n), 40f - MovedPixels.Reach, 40f - MovedPixels.Reach));
        Assert.True(Inside(rects.AsSpan(0, n), 250f + MovedPixels.Reach, 300f + MovedPixels.Reach));
        Assert.True(Inside(rects.AsSpan(0, n), 539.5f, 959.5f));
        // Far from the marks, so simply covering the whole window would not pass.
        Assert.False(Inside(rects.AsSpan(0, n), 450f, 500f));
        // The marks need more than one rectangle, and an array too short for them gives -1 instead
        // of a partial list.
        Assert.Equal(-1, moved.Rectangles(new RectF[1]));
    }

    private static bool Inside(ReadOnlySpan<RectF> rects, float x, float y)
    {
        // The right and bottom edges are left out, so a point on the border of two neighbouring
        // rectangles belongs to just one of them.
        foreach (var r in rects)
            if (x >= r.X && x < r.XMax && y >= r.Y && y < r.YMax) return true;
        return false;
    }

    private static float Next(Random random, float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);

    // A corner, an edge or a point inside, along one axis.
    private static float Pick(Random random, float lo, float hi) => random.Next(3) switch
    {
        0 => lo,
        1 => hi,
        _ => Next(random, lo, hi),
    };
}
