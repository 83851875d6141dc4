namespace Bistro.Game.Features;

/// <summary>What <c>--show</c> opens of the video rewards, as if their video had just been watched.</summary>
public static class RewardsShowTarget
{
    public static void Open(string what, CanvasUiManager hud)
    {
        switch (what)
        {
            case "luckyspin":
                // The wheel turns at once: a picture a few seconds in shows it spinning, later its prize.
                hud.OnPopupPanel((int)PANEL.PANEL_LUCKY_SPIN);
                hud.luckySpinPanel?.WatchAds_Finished();
                break;
            case "vipwaiter":
                hud.OnPopupPanel((int)PANEL.PANEL_VIP_WAITER);
                break;
            case "boost":
                hud.doubleBuffPanel?.ShowDoubleBonusADEntrance(1);
                hud.doubleBuffPanel?.OnShowDoubleBuffPanel();
                break;
            case "doublespeed":
                hud.doubleBuffPanel?.StartDoublingEffect(ADType.DoubleSpeed);
                break;
        }
    }
}
