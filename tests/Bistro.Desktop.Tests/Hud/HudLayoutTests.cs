/*
 * Checks that the HUD the desktop program draws agrees with the game's own idea of where things
 * are. The first two tests compare HudLayout's rectangles with the zones and the money target in
 * CanvasUiManager, while the third sends canvas points through CanvasScale to the screen and back
 * through HudHitTest. A mismatch would show a button in one place and take its clicks in another.
 */
using System.Numerics;
using Bistro.Desktop.Hud;
using Bistro.Game.Features;

namespace Bistro.Desktop.Tests.Hud;

public sealed class HudLayoutTests
{
    [Fact]
    public void EveryDrawnPartLiesInTheGamesHitZoneOfTheSameName()
    {
        // ToDictionary throws on a repeated key, so two zones sharing a name fail here too.
        var zones = CanvasUiManager.Zones.ToDictionary(z => z.name);
        foreach (var (zone, bounds) in HudLayout.Parts())
        {
            Assert.True(zones.TryGetValue(zone, out var z), $"the game has no HUD zone {zone}");
            Assert.True(bounds.X >= z.min.X && bounds.Y >= z.min.Y && bounds.Max.X <= z.max.X && bounds.Max.Y <= z.max.Y,
                $"{zone} is drawn at {bounds.Min}..{bounds.Max}, outside its zone {z.min}..{z.max}");
        }
    }

    [Fact]
    public void TheMoneyCounterCoversThePointMoneyFliesTo()
    {
        var p = CanvasUiManager.MoneyCounterPosition;
        var pill = HudLayout.MoneyPill;
        Assert.InRange(p.X, pill.X, pill.Max.X);
        Assert.InRange(p.Y, pill.Y, pill.Max.Y);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(400, 1400)]
    public void ThePixelsDrawnForACanvasPointAreThePixelsTheHitTestMapsBack(int width, int height)
    {
        var c = CanvasScale.For(width, height);
        var size = new Vector2(width, height);
        foreach (var p in new[] { new Vector2(40, 38), new Vector2(720, 100), new Vector2(375, 667) })
        {
            var screen = c.Point(p);
            Assert.True(screen.X >= 0 && screen.X <= width && screen.Y >= 0 && screen.Y <= height);
            var back = HudHitTest.ScreenToCanvas(screen, size);
            // Compared to two decimals, since scaling there and back leaves small float errors.
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }
}
