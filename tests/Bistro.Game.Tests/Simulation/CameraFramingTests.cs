using System.Numerics;
using Bistro.Game.Simulation;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Tests.Simulation;

/// <summary>The camera frames the restaurant's open floor, at start and grown, with the HUD's controls kept clear of it.</summary>
public sealed class CameraFramingTests
{
    public static TheoryData<int, int, bool> Screens => new()
    {
        { 540, 960, false }, { 540, 960, true }, { 1280, 720, false }, { 1280, 720, true }, { 400, 1000, true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void WhereverTheChefWalksTheFloorFillsTheViewAndOnlyAStripOfLawnShows(int width, int height, bool grown)
    {
        using var t = Start(width, height, grown);
        var cam = CameraFollow.Main!;
        Assert.True(cam.TryBounds(out var min, out var max));
        Assert.Equal(grown ? new Vector2(-6, 0) : new Vector2(-6, 0), min);
        Assert.Equal(grown ? new Vector2(18, 24) : new Vector2(6, 12), max);

        var chef = PlayerManager.instance!.transform;
        // At start where the chef stands, then at every edge and corner of the floor.
        var spots = new List<Vector3> { chef.Position };
        for (float fx = 0; fx <= 1; fx += 0.5f)
            for (float fz = 0; fz <= 1; fz += 0.5f)
                spots.Add(new Vector3(min.X + 0.6f + fx * (max.X - min.X - 1.2f), 0, min.Y + 0.6f + fz * (max.Y - min.Y - 1.2f)));

        foreach (var spot in spots)
        {
            chef.Position = spot;
            t.RunSeconds(2);
            var (lawn, clear) = Sample(t.World, min, max, sides: height >= width || grown);
            Assert.True(lawn < 0.15f, $"{lawn:P0} of the clear view is lawn at an edge with the chef at {spot}");
            Assert.True(clear > 0.6f, $"only {clear:P0} of the screen's height is clear of the HUD");
            Assert.True(InClearView(t.World, spot + new Vector3(0, 0.9f, 0)), $"the chef at {spot} is off screen or under the HUD: {CameraRig.MainOf(t.World)!.WorldToScreenPoint(spot)}");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void ABuyPointOrTableTheChefWalksToIsNeverUnderTheHud(int width, int height, bool grown)
    {
        using var t = Start(width, height, grown);
        var chef = PlayerManager.instance!.transform;
        var spots = t.World.All<BuyPoint>().Select(b => (b.gameObject.Name, b.transform.Position))
            .Concat(t.World.All<Table>().Select(b => (b.gameObject.Name, b.transform.Position)));
        foreach (var (name, at) in spots)
        {
            // Standing on a buy point, or just in front of a table.
            chef.Position = at - new Vector3(0, 0, 0.9f);
            t.RunSeconds(2);
            Assert.True(InClearView(t.World, at), $"{name} at {at} is under the HUD or off screen");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void AWideWindowShowsTheCounterAndTheWholeFirstRoomWhereverTheChefStands(int width, int height)
    {
        using var t = Start(width, height, false);
        var chef = PlayerManager.instance!.transform;
        var counter = t.World.All<FoodSpawner>().First().transform.Position;
        foreach (var spot in new[] { chef.Position, new Vector3(-5.4f, 0, 0.6f), new Vector3(5.4f, 0, 11.4f), new Vector3(0, 0, 9.9f) })
        {
            chef.Position = spot;
            t.RunSeconds(2);
            foreach (var corner in new[] { new Vector3(-5.8f, 0, 0.2f), new Vector3(5.8f, 0, 0.2f), new Vector3(-5.8f, 0, 11.8f), new Vector3(5.8f, 0, 11.8f), counter })
                Assert.True(InClearView(t.World, corner), $"with the chef at {spot}, {corner} is off screen or under the HUD: {CameraRig.MainOf(t.World)!.WorldToScreenPoint(corner)} cam {CameraFollow.Main!.transform.Position}");
            Assert.True(InClearView(t.World, spot + new Vector3(0, 1.9f, 0)), $"the chef's head at {spot} is under the HUD");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheCameraPublishesTheHudControlsItKeepsClearSoTheWindowCanMoveLabelsOffThem(int width, int height)
    {
        using var t = Start(width, height, false);
        t.Frame();
        var cam = CameraFollow.Main!;
        var rig = CameraRig.MainOf(t.World)!;
        var shown = cam.topBar.Concat(cam.sideColumn).Concat(cam.rightColumn).Where(r => r.gameObject.ActiveInHierarchy).Select(r => r.ScreenRect).ToList();
        Assert.NotEmpty(shown);
        Assert.Equal(shown, rig.HudCovers);
        // A bubble drawn under the map button moves clear of the whole left column.
        var map = Bistro.Game.Features.CanvasUiManager.instace!.worldMapButton!.GetComponent<UiRect>()!.ScreenRect;
        var bubble = new RectF(map.Center.X - 20, map.Center.Y - 20, 40, 40);
        var d = HudClearance.Shift(bubble, rig.HudCovers, width);
        Assert.True(d.X > 0 && rig.HudCovers.All(c => new RectF(bubble.X + d.X, bubble.Y + d.Y, 40, 40).Intersect(c) is not { Width: > 0f, Height: > 0f }), $"moved by {d}");
    }

    // A goal kept from the frame before is the framing of what is asked now: each input changed alone gives the goal
    // a fresh framing gives (the chef moved, a HUD control hidden, the window resized, a room opened).
    [Fact]
    public void The_camera_s_goal_is_the_framing_of_what_it_is_asked_now()
    {
        using var t = Start(540, 960, false);
        var cam = CameraFollow.Main!;
        var rig = CameraRig.MainOf(t.World)!;
        var chef = new Vector3(1.5f, 0, 4f);
        Vector3 Fresh(Vector3 at)
        {
            Assert.True(cam.TryBounds(out var min, out var max));
            return CameraFraming.Place(at, min, max, cam.height, cam.distance, cam.transform.Rotation, rig.FieldOfView, rig.ScreenSize, cam.HudCover(rig.ScreenSize));
        }
        var goals = new List<Vector3>();
        void Check(Vector3 at)
        {
            var goal = cam.Goal(at);
            Assert.Equal(Fresh(at), goal);
            Assert.Equal(goal, cam.Goal(at));
            goals.Add(goal);
        }
        Check(chef);
        Check(chef + new Vector3(0.25f, 0, 0));
        Check(new Vector3(-0f, 0, 4f));
        Check(new Vector3(0f, 0, 4f));
        // Each change below follows a goal asked for the same chef, so only that change can tell the goals apart.
        Check(chef);
        var bar = cam.topBar.Where(r => r.gameObject.ActiveInHierarchy).ToList();
        foreach (var r in bar) r.gameObject.SetActive(false);
        Check(chef);
        Assert.NotEqual(goals[^2], goals[^1]);
        foreach (var r in bar) r.gameObject.SetActive(true);
        Check(chef);
        rig.ScreenSize = new Vector2(1280, 720);
        t.World.Input.ScreenSize = rig.ScreenSize;
        Check(chef);
        var room = cam.floors.First(f => !f.Room.ActiveInHierarchy).Room;
        Check(chef);
        room.SetActive(true);
        Check(chef);
        Assert.True(goals.Distinct().Count() >= 4, string.Join(" ", goals));
    }

    /// <summary>
    /// The caller owns the returned game and must dispose of it. Unlock flags go into the prefs
    /// before the restart, because the scene reads them as it starts.
    /// </summary>
    private static TestGame Start(int width, int height, bool grown)
    {
        var t = TestGame.Create();
        if (grown)
        {
            for (int no = 1; no <= 14; no++) t.Prefs.SetString($"1_{no}_KPointStrUnlocked", "True");
            t.Restart();
        }

        var screen = new Vector2(width, height);
        // Both sizes must agree: `Covers` works from the input's size, `Sample` and `InClearView`
        // from the rig's. They are set after the restart so they apply to the world being tested.
        t.World.Input.ScreenSize = screen;
        CameraRig.MainOf(t.World)!.ScreenSize = screen;
        t.Frame();
        return t;
    }

    // Of the clear part of the screen (below the top bar, above the banner), the share beyond the floor and its
    // strips: across the middle row from each side, and down the middle column from the top and the bottom.
    // A wide window shows a first room's whole depth, so lawn lies at its sides: there only the rows are sampled.
    private static (float Lawn, float Clear) Sample(World world, Vector2 min, Vector2 max, bool sides = true)
    {
        var rig = CameraRig.MainOf(world)!;
        var screen = rig.ScreenSize;
        var cover = CameraFollow.Main!.HudCover(screen);
        float top = cover.Top, bottom = screen.Y - cover.Bottom, middle = (top + bottom) / 2;
        const int steps = 100;
        bool Lawn(float x, float y)
        {
            var ray = rig.ScreenPointToRay(new Vector2(x, y));
            var g = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
            return g.X < min.X - CameraFraming.Strip - 0.05f || g.X > max.X + CameraFraming.Strip + 0.05f
                || g.Z < min.Y - CameraFraming.Strip - 0.05f || g.Z > max.Y + CameraFraming.FarStrip + 0.05f;
        }

        float Run(Func<int, Vector2> at)
        {
            int n = 0;
            while (n < steps && Lawn(at(n).X, at(n).Y)) n++;
            return n / (float)steps;
        }

        float left = Run(i => new Vector2((i + 0.5f) / steps * screen.X, middle));
        float right = Run(i => new Vector2((steps - i - 0.5f) / steps * screen.X, middle));
        float up = Run(i => new Vector2(screen.X / 2, top + (i + 0.5f) / steps * (bottom - top)));
        float down = Run(i => new Vector2(screen.X / 2, bottom - (i + 0.5f) / steps * (bottom - top)));
        return (MathF.Max(sides ? MathF.Max(left, right) : 0f, MathF.Max(up, down)), (bottom - top) / screen.Y);
    }

    private static bool InClearView(World world, Vector3 at)
    {
        var rig = CameraRig.MainOf(world)!;
        var s = rig.WorldToScreenPoint(at);
        var p = new Vector2(s.X, s.Y);
        // Z must be positive because a point behind the camera can still project to coordinates
        // inside the screen.
        return s.Z > 0 && p.X >= 0 && p.Y >= 0 && p.X <= rig.ScreenSize.X && p.Y <= rig.ScreenSize.Y && !Covers(world).Any(c => c.Contains(p));
    }

    // The HUD's controls along the top and at the sides, and the banner's place at the bottom.
    private static List<RectF> Covers(World world)
    {
        // Hidden controls are left out since they cover nothing. The banner's height is in canvas
        // units and is scaled to pixels before its full-width rectangle is added.
        var cam = CameraFollow.Main!;
        var list = cam.topBar.Concat(cam.sideColumn).Concat(cam.rightColumn).Where(r => r.gameObject.ActiveInHierarchy).Select(r => r.ScreenRect).ToList();
        var screen = world.Input.ScreenSize;
        float banner = cam.bannerHeight * UiCanvas.ScaleFor(screen);
        list.Add(new RectF(0, screen.Y - banner, screen.X, banner));
        return list;
    }
}
