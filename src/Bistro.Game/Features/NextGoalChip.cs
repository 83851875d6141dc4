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

    /// <summary>What the chip says (empty when there is no goal left).</summary>
    public string Text { get; private set; } = "";
    /// <summary>The price left, as shown ("" for a level goal).</summary>
    public string Price { get; private set; } = "";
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
        GameManager.EconomyChanged += OnEconomyChanged;
        Refresh();
    }

    public override void OnDestroyed() => GameManager.EconomyChanged -= OnEconomyChanged;

    private void OnEconomyChanged(EconomyChange what) => _dirty = true;

    /// <summary>Works the content out again before the next frame is drawn.</summary>
    public void Refresh() => _dirty = true;

    /// <summary>The cheapest buy point on show (its room open, not paid yet), the lowest number first on a tie.</summary>
    public static BuyPoint? CheapestOpenBuyPoint(World world, List<BuyPoint> buffer)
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
        _nextCityOpen = false;
        if (goal != null)
        {
            Text = "Next: " + goal.Kind;
            Price = goal.purchaseAmount.ToString(CultureInfo.InvariantCulture);
            Fill = goal.purchaseAmount <= 0 ? 1f : Math.Clamp(GameManager.collectedMoney / (float)goal.purchaseAmount, 0f, 1f);
        }
        else
        {
            Price = "";
            int next = UserDataManager._curCity + 1;
            if (next > cityNames.Length || next > unlockNeedLevel.Length)
            {
                Text = "";
                Fill = 0;
            }
            else
            {
                int need = unlockNeedLevel[next - 1], level = UserDataManager._PlayerLevel;
                string name = cityNames[next - 1];
                _nextCityOpen = level >= need;
                Text = _nextCityOpen ? name + " is open: tap for the map" : "Level " + need.ToString(CultureInfo.InvariantCulture) + " opens " + name;
                Fill = need <= 0 ? 1f : Math.Clamp(level / (float)need, 0f, 1f);
            }
        }
        goalText.text = Text;
        priceText.text = Price;
        coinIcon.SetActive(Price.Length > 0);
        bar.value = Fill;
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
