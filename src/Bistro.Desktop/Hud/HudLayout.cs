using System.Numerics;

namespace Bistro.Desktop.Hud;

/// <summary>
/// Where the HUD's parts sit on the reference canvas: the money counter inside the game's "MoneyCounter" zone
/// around the point money flies to, the level badge and bar inside its "LevelBadge" zone, the countdowns below.
/// </summary>
internal static class HudLayout
{
    /// <summary>Room left below a part for its drop shadow.</summary>
    public const float ShadowDrop = 6f;

    public static readonly RectOnCanvas MoneyPill = new(40, 38, 250, 64);
    public static readonly Vector2 CoinCenter = new(64, 70);
    public const float CoinRadius = 34f;
    public const float MoneyTextSize = 44f;
    /// <summary>Radius of a coin flying to the counter.</summary>
    public const float SpriteCoinRadius = 22f;

    public static readonly RectOnCanvas LevelBar = new(470, 56, 250, 44);
    public static readonly Vector2 StarCenter = new(480, 78);
    public const float StarRadius = 46f;
    public const float LevelExpTextSize = 30f;

    public const float CountdownLeft = 40f;
    public const float CountdownTop = 124f;
    public const float CountdownHeight = 46f;
    public const float CountdownGap = 10f;
    public const float CountdownTextSize = 28f;

    /// <summary>The whole of each part with a zone, shadow included, by the zone's name.</summary>
    public static IEnumerable<(string Zone, RectOnCanvas Bounds)> Parts()
    {
        yield return ("MoneyCounter", Union(Shadowed(MoneyPill), Circle(CoinCenter, CoinRadius)));
        yield return ("LevelBadge", Union(Shadowed(LevelBar), Circle(StarCenter, StarRadius)));
    }

    private static RectOnCanvas Shadowed(RectOnCanvas r) => r with { Height = r.Height + ShadowDrop };

    private static RectOnCanvas Circle(Vector2 c, float r) => new(c.X - r, c.Y - r, 2 * r, 2 * r + ShadowDrop);

    private static RectOnCanvas Union(RectOnCanvas a, RectOnCanvas b)
    {
        var min = Vector2.Min(a.Min, b.Min);
        var max = Vector2.Max(a.Max, b.Max);
        return new RectOnCanvas(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
