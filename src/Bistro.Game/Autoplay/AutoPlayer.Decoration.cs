using System.Numerics;
using Bistro.Game.Decoration;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Autoplay;

/// <summary>
/// Decorating, as a player does once a session: walk onto the first room's decoration point, try a few variants,
/// buy the cheapest one that money allows and use it, then close the panel. A panel opened by walking across a
/// point by chance is simply closed.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Seconds of play before the player goes to decorate, once money covers a variant.</summary>
    public const double DecorateAfter = 90;

    /// <summary>Seconds of play after which the player goes to look even when it can afford nothing yet.</summary>
    public const double DecorateAnyway = 600;

    private bool _decorVisitDone;
    private bool _decorVisiting;
    private int _decorStep;
    private RoomViewItem? _decorBought;

    /// <summary>Whether this session's visit to the decoration panel has happened.</summary>
    public bool DecoratedThisSession => _decorVisitDone;

    /// <summary>The decoration point to walk to, once a session.</summary>
    private Vector3? DecorGoal(double now)
    {
        var panel = RoomViewManager.instance;
        if (_decorVisitDone || now < DecorateAfter || panel == null) return null;
        if (!_decorVisiting && now < DecorateAnyway && CheapestAffordable(panel.tabItems) == null) return null;
        foreach (var room in _rooms)
        {
            var point = room.GetComponentInChildren<PaintStatue>();
            if (point != null && point.roomNo == 0 && point.boxCollider is { IsEnabled: true })
            {
                _decorVisiting = true;
                return point.transform.Position;
            }
        }
        return null;
    }

    /// <summary>The next press in the open decoration panel.</summary>
    private UiButton? DecorButton()
    {
        var panel = RoomViewManager.instance;
        if (panel == null || !panel.IsOpen) return null;
        if (!_decorVisiting || _decorVisitDone) return panel.closeButton;
        var items = panel.tabItems;
        while (true)
        {
            int step = _decorStep++;
            switch (step)
            {
                // Try the second floor, the third wall and the next pot on the room.
                case 0: return panel.tab_buttons[(int)DECORATE_TYPE.ROOM_FLOOR];
                case 1: return Try(items, DECORATE_TYPE.ROOM_FLOOR, 1);
                case 2: return panel.tab_buttons[(int)DECORATE_TYPE.ROOM_WALL];
                case 3: return Try(items, DECORATE_TYPE.ROOM_WALL, 2);
                case 4: return panel.tab_buttons[(int)DECORATE_TYPE.ROOM_FLOWERPOT];
                case 5: return Try(items, DECORATE_TYPE.ROOM_FLOWERPOT, panel.roomNo + 1);
                case 6:
                    _decorBought = CheapestAffordable(items);
                    if (_decorBought == null) { _decorStep = 9; continue; }
                    return panel.tab_buttons[(int)_decorBought.decorateType];
                case 7: return _decorBought!.buyButton;
                case 8: return _decorBought!.IsOwned ? _decorBought.useButton : null;
                default:
                    _decorVisitDone = true;
                    _decorVisiting = false;
                    return panel.closeButton;
            }
        }
    }

    private static UiButton? Try(List<List<RoomViewItem>> items, DECORATE_TYPE type, int index)
    {
        var list = items[(int)type];
        return list.Count == 0 ? null : list[index % list.Count].checkButton;
    }

    private static RoomViewItem? CheapestAffordable(List<List<RoomViewItem>> items)
    {
        RoomViewItem? best = null;
        foreach (var list in items)
            foreach (var item in list)
                if (!item.IsOwned && item.MoneyCost <= GameManager.collectedMoney && (best == null || item.MoneyCost < best.MoneyCost)) best = item;
        return best;
    }
}
