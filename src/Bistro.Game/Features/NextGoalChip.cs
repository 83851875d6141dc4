using System.Globalization;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>
/// The HUD's next goal, once the first-session guide is over: the cheapest open buy point with its price and a bar
/// of the money towards it (a tap points at it in the room); with everything bought, the level that opens the next
/// restaurant. It works its content out again only when the economy announces a change.
/// </summary>
public sealed class NextGoalChip : Component
{
    /// <summary>How long a tap points at the buy point.</summary>
    public const float PointSeconds = 4f;

    public GameObject chip = null!;
    /// <summary>The chip itself is the button (filled by HudBuilder).</summary>
    public UiButton button = null!;
    public UiLabel goalText = null!, priceText = null!;
    public GameObject coinIcon = null!;
    public UiProgressBar bar = null!;
    public WorldPointer pointer = null!;
    public FirstSessionGuide? guide;
    /// <summary>Per restaurant (index 0 is restaurant 1): its name and the level of the one before that opens it.</summary>
    public string[] cityNames = [];
    public int[] unlockNeedLevel = [];

    private readonly List<BuyPoint> _points = new();
    private bool _dirty = true;
    private BuyPoint? _goal;
    private bool _nextCityOpen;
    private double _pointUntil = -1;
    private (BuyPoint?, int, int) _said;
    private BuyPoint? _textGoal;

    /// <summary>What the chip says (empty when there is no goal left).</summary>
    public string Text { get; private set; } = "";
    /// <summary>The price left, as shown ("" for a level goal).</summary>
    /// <summary>The goal's price as the chip shows it ("" for none); made when read, as the price falls every tick of a purchase.</summary>
    public string Price => _hasPrice ? _price.ToString(CultureInfo.InvariantCulture) : "";
    private int _price;
    private bool _hasPrice;
    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Fill { get; private set; }
    /// <summary>The buy point the chip names, while it names one.</summary>
    public BuyPoint? Goal => _goal;
    /// <summary>How many times the content was worked out (it follows the economy's announcements, not the frames).</summary>
    public int Refreshes { get; private set; }

    public bool Showing => chip.ActiveInHierarchy;
    public bool Pointing => _pointUntil >= 0;

    public override void OnStart()
    {
        var economy = Economy.Of(World);
        economy.MoneyChanged += OnMoneyChanged;
        economy.LevelChanged += OnEconomyChanged;
        economy.BuyPointPaid += OnEconomyChanged;
        Refresh();
    }

    public override void OnDestroyed()
    {
        var economy = Economy.Of(World);
        economy.MoneyChanged -= OnMoneyChanged;
        economy.LevelChanged -= OnEconomyChanged;
        economy.BuyPointPaid -= OnEconomyChanged;
    }

    private void OnMoneyChanged(int money) => _dirty = true;

    private void OnEconomyChanged() => _dirty = true;

    /// <summary>Works the content out again before the next frame is drawn.</summary>
    public void Refresh() => _dirty = true;

    /// <summary>The cheapest buy point on show (its room open, not paid yet), the lowest number first on a tie.</summary>
    public static BuyPoint? CheapestOpenBuyPoint(World world, List<BuyPoint> buffer)
    {
        // The points on show give the same one unless two tie on both price and number: then the scene's order decides.
        BuyPoint? cheapest = null;
        bool tie = false;
        var shown = BuyPoint.Shown(world);
        for (int i = 0; i < shown.Count; i++)
        {
            var bp = shown[i];
            if (bp.IsDestroyed || bp.Paid) continue;
            if (cheapest == null || bp.purchaseAmount < cheapest.purchaseAmount || (bp.purchaseAmount == cheapest.purchaseAmount && bp.srNo < cheapest.srNo))
                (cheapest, tie) = (bp, false);
            else if (bp.purchaseAmount == cheapest.purchaseAmount && bp.srNo == cheapest.srNo) tie = true;
        }
        return tie ? CheapestInScene(world, buffer) : cheapest;
    }

    private static BuyPoint? CheapestInScene(World world, List<BuyPoint> buffer)
    {
        buffer.Clear();
        foreach (var root in world.Roots) root.CollectInChildren(buffer);
        BuyPoint? best = null;
        foreach (var bp in buffer)
        {
            if (bp.IsDestroyed || bp.Paid) continue;
            if (best == null || bp.purchaseAmount < best.purchaseAmount || (bp.purchaseAmount == best.purchaseAmount && bp.srNo < best.srNo))
                best = bp;
        }
        return best;
    }

    public override void OnTick()
    {
        if (_dirty) Work();
        var hud = CanvasUiManager.instace;
        bool hidden = guide is { Active: true } || (hud != null && hud.PanelOrAdUp()) || Text.Length == 0;
        if (chip.ActiveSelf == hidden) chip.SetActive(!hidden);
        if (!Pointing) return;
        if (hidden || _goal == null || _goal.IsDestroyed || _goal.Paid || World.Time.Time >= _pointUntil)
        {
            _pointUntil = -1;
            pointer.Hide();
        }
        else pointer.PointAt(_goal.transform.Position + new System.Numerics.Vector3(0, WorldPointer.OverFloor, 0));
    }

    private void Work()
    {
        _dirty = false;
        Refreshes++;
        var goal = CheapestOpenBuyPoint(World, _points);
        if (goal != _goal && Pointing) { _pointUntil = -1; pointer.Hide(); }
        _goal = goal;
        int next = UserDataManager._curCity + 1;
        bool nextCity = goal == null && next <= cityNames.Length && next <= unlockNeedLevel.Length;
        int need = nextCity ? unlockNeedLevel[next - 1] : 0, level = UserDataManager._PlayerLevel;
        _nextCityOpen = nextCity && level >= need;
        Fill = goal != null ? (goal.purchaseAmount <= 0 ? 1f : Math.Clamp(GameManager.collectedMoney / (float)goal.purchaseAmount, 0f, 1f))
            : nextCity ? (need <= 0 ? 1f : Math.Clamp(level / (float)need, 0f, 1f)) : 0f;
        bar.value = Fill;
        // The texts are made again only when what they say changed: a drain announces a change every tick.
        var said = (goal, goal?.purchaseAmount ?? 0, nextCity ? level : 0);
        if (said == _said && Refreshes > 1) return;
        _said = said;
        if (goal != null)
        {
            // The goal's name only when the goal changed (its price falls every tick of a purchase).
            if (goal != _textGoal || Text.Length == 0) Text = "Next: " + goal.Kind;
            _price = goal.purchaseAmount;
            _hasPrice = true;
        }
        else
        {
            _hasPrice = false;
            string name = nextCity ? cityNames[next - 1] : "";
            Text = !nextCity ? "" : _nextCityOpen ? name + " is open: tap for the map"
                : "Level " + need.ToString(CultureInfo.InvariantCulture) + " opens " + name;
        }
        _textGoal = goal;
        goalText.text = Text;
        if (_hasPrice) priceText.SetNumber(_price);
        else priceText.text = "";
        coinIcon.SetActive(_hasPrice);
    }

    /// <summary>A tap: points at the buy point for a few seconds, or opens the map once the next restaurant is open.</summary>
    public void OnClick()
    {
        if (_goal != null && !_goal.IsDestroyed)
        {
            _pointUntil = World.Time.Time + PointSeconds;
            pointer.PointAt(_goal.transform.Position + new System.Numerics.Vector3(0, WorldPointer.OverFloor, 0));
        }
        else if (_nextCityOpen) CanvasUiManager.instace?.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP);
    }
}
