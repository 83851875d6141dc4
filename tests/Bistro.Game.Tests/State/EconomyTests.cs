/*
 * Checks that the economy announces changes of money, level, timers and upgrades once, and that
 * the HUD relies on those announcements. Heard subscribes to the events and records them as text
 * lines, so a test can compare content and order together. The HUD tests use the label text itself
 * as evidence: a planted text survives until somebody writes the label.
 */
using Bistro.Game.Features;
using Bistro.Game.State;

namespace Bistro.Game.Tests.State;

public class EconomyTests
{
    /// <summary>Everything the economy announces during a test, in order.</summary>
    private sealed class Heard : IDisposable
    {
        private readonly Economy _economy;
        public readonly List<string> Lines = new();

        /// <summary>
        /// Subscribing starts the recording, so it has to happen after the opening frames, whose
        /// announcements would otherwise land in Lines. Dispose removes the same four handlers.
        /// </summary>
        public Heard(Economy economy)
        {
            _economy = economy;
            economy.MoneyChanged += OnMoney;
            economy.LevelChanged += OnLevel;
            economy.TimersChanged += OnTimers;
            economy.UpgradeChanged += OnUpgrade;
        }

        private void OnMoney(int money) => Lines.Add("money " + money);
        private void OnLevel() => Lines.Add("level");
        private void OnTimers(int golden, int vip) => Lines.Add($"timers {golden} {vip}");
        private void OnUpgrade(UPGRADE_TYPE type, int level) => Lines.Add($"upgrade {type} {level}");

        public void Dispose()
        {
            _economy.MoneyChanged -= OnMoney;
            _economy.LevelChanged -= OnLevel;
            _economy.TimersChanged -= OnTimers;
            _economy.UpgradeChanged -= OnUpgrade;
        }
    }

    [Fact]
    public void The_economy_announces_each_change_once_and_a_quiet_second_announces_nothing()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        using var heard = new Heard(Economy.Of(t.World));

        t.RunSeconds(3);
        Assert.Empty(heard.Lines);

        GameManager.AddMoney(50);
        int money = GameManager.collectedMoney;
        UserDataManager.AddExp(1);
        Assert.True(Upgrades.Raise(UPGRADE_TYPE.WAITER_SPEED));
        // One line per change, in the order of the calls above; the exact list also rules out
        // repeats.
        Assert.Equal(["money " + money, "level", "upgrade WAITER_SPEED 2"], heard.Lines);

        // A timed reward is told once a second, not every fixed step.
        heard.Lines.Clear();
        GameManager.OnActiveGoldenFood();
        t.RunSeconds(3);
        // Three seconds give three announcements, or four if one falls on each edge of the span.
        Assert.InRange(heard.Lines.Count, 3, 4);
        Assert.All(heard.Lines, l => Assert.StartsWith("timers ", l));
        // No line may repeat, so each announcement has to carry a new countdown value.
        Assert.Equal(heard.Lines.Count, heard.Lines.Distinct().Count());
        t.AssertNoErrors();
    }

    [Fact]
    public void The_hud_sets_no_text_in_a_frame_in_which_nothing_changed_and_follows_each_announcement()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        var hud = CanvasUiManager.instace!;
        // Marks on the labels stay as long as nobody writes them.
        hud.collectedMoney!.text = "untouched";
        hud.levelText!.text = "untouched";
        hud.goldenFoodText!.text = "untouched";

        t.RunSeconds(3);
        Assert.Equal("untouched", hud.collectedMoney.text);
        Assert.Equal("untouched", hud.levelText.text);
        Assert.Equal("untouched", hud.goldenFoodText.text);

        GameManager.AddMoney(25);
        // No frame is stepped between the change and this check, so the label must be written by
        // the announcement itself.
        Assert.Equal(GameManager.collectedMoney.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.collectedMoney.text);
        UserDataManager.AddExp(1);
        Assert.StartsWith("Level ", hud.levelText.text);
        GameManager.OnActiveGoldenFood();
        t.Frame(2);
        Assert.NotEqual("untouched", hud.goldenFoodText.text);
    }

    /// <summary>
    /// The first 5 is told, the second is swallowed as a repeat. Subscribing another listener lifts
    /// that suppression, so the third 5 reaches both: the first list holds 5, 5 and the second 5.
    /// </summary>
    [Fact]
    public void A_new_listener_hears_the_next_countdown_even_when_its_second_was_told_before()
    {
        var economy = Economy.Of(new Bistro.Platform.Runtime.World());
        var first = new List<int>();
        var second = new List<int>();
        economy.TimersChanged += (golden, _) => first.Add(golden);
        economy.AnnounceTimers(5, 0);
        economy.AnnounceTimers(5, 0);
        economy.TimersChanged += (golden, _) => second.Add(golden);
        economy.AnnounceTimers(5, 0);
        Assert.Equal([5, 5], first);
        Assert.Equal([5], second);
    }

    [Fact]
    public void A_new_scene_s_hud_hears_the_countdowns_again()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        GameManager.OnActiveGoldenFood();
        t.RunSeconds(2);
        string shown = CanvasUiManager.instace!.GoldenFoodText;
        Assert.NotEqual("", shown);

        UserDataManager.SaveAndReload();
        // Three frames are far less than a second, so the new HUD cannot count on the countdown
        // reaching its next value; the current one has to be announced again.
        t.Frame(3);
        Assert.NotEqual("", CanvasUiManager.instace!.GoldenFoodText);
    }
}
