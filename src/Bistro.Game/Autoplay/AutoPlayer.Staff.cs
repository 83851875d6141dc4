using System.Numerics;
using Bistro.Game.Ads;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Autoplay;

/// <summary>
/// The built-in player's staff: it walks onto a waiter spot when it can pay the next hire (or a video is ready for a
/// "FREE" one) and presses the hire button, and it opens the upgrade panel from the HUD to buy the cheapest upgrade
/// once its money is above twice that price.
/// </summary>
public sealed partial class AutoPlayer
{
    private double _upgradeCheckAt;
    private double _upgradesClosedAt = double.NegativeInfinity;
    private int _cheapestUpgrade = -1;
    private int _cheapestUpgradePrice;
    private double _nextVideoHire;

    /// <summary>Upgrades bought and waiters hired by the built-in player, for logs and tests.</summary>
    public int UpgradesBought { get; private set; }
    public int WaitersHired { get; private set; }

    /// <summary>The open upgrade panel's answer: buy the cheapest row while money is above twice its price, else close.</summary>
    private UiButton? AnswerUpgradePanel(CanvasUiManager hud, double now)
    {
        var up = hud.upgradeSkillPanel;
        if (up == null || !up.IsOpen) return null;
        RefreshCheapestUpgrade(now, force: true);
        if (WantsUpgrade() && up.moneyButtons[_cheapestUpgrade].interactable)
        {
            UpgradesBought++;
            _upgradeCheckAt = 0;
            return up.moneyButtons[_cheapestUpgrade];
        }
        _upgradesClosedAt = now;
        return up.closeButton;
    }

    /// <summary>The staff button a player would press now, or null.</summary>
    private UiButton? ChooseStaffButton(CanvasUiManager hud, double now)
    {
        RefreshCheapestUpgrade(now, force: false);
        var up = hud.upgradeSkillPanel;

        var menu = hud.waiterHireMenu;
        if (menu != null && menu.gameObject.ActiveInHierarchy && menu.owner is { } spot && !spot.IsDestroyed)
        {
            if (WantsHire(spot, now) && menu.buyButton.interactable)
            {
                WaitersHired++;
                if (spot.IsAdHire)
                {
                    _videoWaitUntil = now + 3;
                    _nextVideoHire = now + VideoHireGap;
                }
                return menu.buyButton;
            }
            // Opened by a tap, or nothing more to hire here: close it so it does not cover the floor.
            if (menu.OpenedByTap) return menu.closeButton;
        }

        if (up?.openButton != null && now >= _upgradesClosedAt + 5 && WantsUpgrade()) return up.openButton;
        return null;
    }

    // Read once a second: the levels live in the preference store.
    private void RefreshCheapestUpgrade(double now, bool force)
    {
        if (!force && now < _upgradeCheckAt) return;
        _upgradeCheckAt = now + 1;
        _cheapestUpgrade = -1;
        for (int i = 0; i < UpgradeSkillPanel.TypeCount; i++)
        {
            var type = (UPGRADE_TYPE)i;
            int level = UpgradeSkillPanel.StoredLevel(type);
            if (UpgradeSkillPanel.IsAtMax(type, level)) continue;
            int price = UpgradeSkillPanel.CostAt(type, level);
            if (_cheapestUpgrade < 0 || price < _cheapestUpgradePrice)
            {
                _cheapestUpgrade = i;
                _cheapestUpgradePrice = price;
            }
        }
    }

    private bool WantsUpgrade() => !_decorVisiting && _cheapestUpgrade >= 0 && GameManager.collectedMoney > 2 * _cheapestUpgradePrice;

    // Free hires cost a video each; a player takes one now and then, not one after another.
    private const double VideoHireGap = 240;

    private bool WantsHire(WaiterSpawner spot, double now)
    {
        if (spot.IsFull) return false;
        if (spot.IsAdHire) return now >= _nextVideoHire && (ZADManager_ver1.instance?.isCanShowRewardBasedVideoAd() ?? false);
        // On its way to decorate, the money is kept for that.
        return !_decorVisiting && GameManager.collectedMoney >= spot.buyAmount;
    }

    /// <summary>The nearest open waiter spot whose next hire the player can take now, if any.</summary>
    private Vector3? StaffGoal(Vector3 pos, out string what)
    {
        what = "hiring a waiter";
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var spot in _roomSpots)
            if (WantsHire(spot, _world.Time.Time)) Consider(spot.transform.Position, pos, ref best, ref bestD);
        return best;
    }
}
