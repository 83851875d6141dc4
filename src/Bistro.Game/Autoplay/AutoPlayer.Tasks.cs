using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Autoplay;

// The task list, the settings and the floating bonus, through the buttons a player presses.
public sealed partial class AutoPlayer
{
    /// <summary>When the player first looks at the settings (game seconds).</summary>
    public const double SettingsVisitAt = 40;

    private CanvasUiManager? _bonusOf;
    private RandomMoveOnUI? _bonus;
    /// <summary>Game seconds between two floating bonuses taken.</summary>
    public const double BonusPause = 150;

    private double _nextBonus;
    // 0: settings not visited; 1: music switched off; 2: back on; 3: done.
    private int _settingsStep;

    /// <summary>Tasks claimed by pressing their claim button.</summary>
    public int TasksClaimed { get; private set; }

    /// <summary>Floating bonuses tapped.</summary>
    public int BonusesTapped { get; private set; }

    /// <summary>The music switch was pressed off and on again.</summary>
    public bool MusicSwitchedOffAndOn => _settingsStep == 3;

    /// <summary>The built-in player has tapped the next-goal chip (once a session).</summary>
    public bool GoalChipTapped { get; private set; }
    private double? _chipSeenAt;

    private UiSelectable? ChooseTasksSettingsAndBonus(CanvasUiManager hud, bool video, double now)
    {
        if (!ReferenceEquals(_bonusOf, hud))
        {
            _bonusOf = hud;
            _bonus = hud.floatingBonus?.GetComponent<RandomMoveOnUI>();
        }
        if (hud.taskPanel is { gameObject.ActiveInHierarchy: true } tasks)
        {
            foreach (var row in tasks.rows)
            {
                if (!row.gameObject.ActiveInHierarchy || !row.claimButton.interactable) continue;
                TasksClaimed++;
                return row.claimButton;
            }
            return tasks.closeButton;
        }
        if (hud.settingPanel is { gameObject.ActiveInHierarchy: true } settings)
        {
            if (_settingsStep >= 2)
            {
                _settingsStep = 3;
                return settings.closeButton;
            }
            _settingsStep++;
            return settings._MusicToggle;
        }
        if (CanvasUiManager.isUIPopUp) return null;

        // A player watches a video for the bonus now and then, not at every chance.
        if (video && now >= _nextBonus && _bonus is { gameObject.ActiveInHierarchy: true, isFlyingAway: false, HiddenByPanel: false } bonus
            && OnScreen(bonus.rectTransform) && OnTop(bonus.button))
        {
            BonusesTapped++;
            _videoWaitUntil = now + 3;
            _nextBonus = now + BonusPause;
            return bonus.button;
        }
        if (UQRTask_Config_ver1.instance is { TipShown: true } && hud.taskPanel != null) return hud.taskPanel.openButton;
        // A look at the settings, in a quiet moment when nothing needs doing (with waiters at work, bills keep the chef
        // busy, so a minute later it looks anyway).
        if (_settingsStep == 0 && now >= SettingsVisitAt && (Activity == "waiting" || now >= SettingsVisitAt + 60) && hud.settingPanel != null)
            return hud.settingPanel.openButton;
        // The next-goal chip, tapped once in a quiet moment, as a player curious about the arrow it gives (with bills
        // by every seat the chef is seldom idle, so a minute after it first shows it is tapped anyway).
        if (!GoalChipTapped && hud.nextGoal is { Showing: true, Goal: not null } chip)
        {
            _chipSeenAt ??= now;
            if (Activity == "waiting" || now >= _chipSeenAt + 60)
            {
                GoalChipTapped = true;
                return chip.button;
            }
        }
        return null;
    }

    // Nothing of the HUD drawn over its middle, where the press goes (the gift drifts under the side buttons).
    private bool OnTop(UiSelectable button)
    {
        var hit = UiSystem.Of(_world).Raycast(button.GetComponent<UiRect>()!.ScreenRect.Center);
        return hit != null && hit.Transform.IsChildOf(button.transform);
    }

    // Wholly inside the window, so a press lands on it.
    private bool OnScreen(UiRect rect)
    {
        var r = rect.ScreenRect;
        var size = _world.Input.ScreenSize;
        return r.X >= 0 && r.Y >= 0 && r.X + r.Width <= size.X && r.Y + r.Height <= size.Y;
    }
}
