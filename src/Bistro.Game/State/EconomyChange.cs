using Bistro.Platform.Runtime;

namespace Bistro.Game.State;

/// <summary>What <see cref="EconomyNews"/> announces.</summary>
public enum EconomyChange
{
    /// <summary>The current restaurant's money went up or down.</summary>
    Money,
    /// <summary>The current restaurant's level rose.</summary>
    Level,
    /// <summary>A buy point was paid off (what it hides has appeared).</summary>
    BuyPointPaid,
}

/// <summary>
/// The one announcement of a change in a game's economy (a world service): raised after money, the level or a buy
/// point changed, so whatever shows them (the next-goal chip, the guide) listens instead of looking every frame.
/// </summary>
public sealed class EconomyNews
{
    public event Action<EconomyChange>? Changed;

    public void Announce(EconomyChange what) => Changed?.Invoke(what);

    /// <summary>The news of <paramref name="world"/>, made on first use.</summary>
    public static EconomyNews Of(World world)
    {
        var news = world.GetService<EconomyNews>();
        if (news == null)
        {
            news = new EconomyNews();
            world.SetService(news);
        }
        return news;
    }
}
