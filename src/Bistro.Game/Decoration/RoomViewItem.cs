using System.Globalization;
using Bistro.Game.Ads;
using Bistro.Game.Features;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Decoration;

/// <summary>One variant in a tab of the decoration panel: try it, buy it, watch a video for it, use it.</summary>
public sealed class RoomViewItem : Component
{
    public static readonly UiColor InUseOutline = UiColor.FromRgb(0xFFC83D);
    public static readonly UiColor PreviewOutline = UiColor.FromRgb(0x4DA3FF);

    public GameObject checkButtonObj = null!;
    public GameObject buyButtonObj = null!;
    public GameObject watchButtonObj = null!;
    public GameObject UseButtonObj = null!;
    public UiLabel _moneyPriceTxt = null!;
    public int MoneyCost;
    public int ItemIndex;
    public DECORATE_TYPE decorateType;

    // Filled by the HUD builder.
    public UiButton checkButton = null!, buyButton = null!, watchButton = null!, useButton = null!;
    public UiImage card = null!;

    public RoomViewManager? manager;

    public override void OnShown() => OnRefreshItemStatus();

    private int Room => manager?.roomNo ?? 0;

    public bool IsInUse
    {
        get
        {
            var materials = MaterialManager.instance;
            int count = materials?.VariantCount(decorateType, Room) ?? 0;
            return DecorKeys.InUse(World.Prefs, decorateType, DecorKeys.City, Room, count) == ItemIndex;
        }
    }

    public bool IsOwned => DecorKeys.IsOwned(World.Prefs, decorateType, DecorKeys.City, Room, ItemIndex);

    public void OnRefreshItemStatus()
    {
        bool inUse = IsInUse, owned = inUse || IsOwned;
        Show(checkButtonObj, true);
        Show(buyButtonObj, !owned);
        Show(watchButtonObj, !owned);
        Show(UseButtonObj, owned);
        var marks = UseButtonObj.Transform;
        if (marks.ChildCount >= 2)
        {
            Show(marks.GetChild(0).GameObject, inUse);
            Show(marks.GetChild(1).GameObject, !inUse);
        }
        _moneyPriceTxt.text = MoneyCost.ToString(CultureInfo.InvariantCulture);
        bool tried = manager != null && manager.Previewed(decorateType) == ItemIndex;
        card.outlineColor = inUse ? InUseOutline : tried ? PreviewOutline : UiColor.White;
        card.outlineWidth = inUse || tried ? 8f : 4f;
    }

    private static void Show(GameObject go, bool on)
    {
        if (go.ActiveSelf != on) go.SetActive(on);
    }

    public void OnCheckView() => manager?.OnCheckView(ItemIndex);

    public void OnSelectView() => manager?.OnSelectView(ItemIndex);

    /// <summary>Buys the variant for money; with too little nothing happens. Buying does not put it in use.</summary>
    public void OnBuyView()
    {
        AudioManager.instance?.Play("click");
        if (IsOwned || !Economy.Current.CanAfford(MoneyCost)) return;
        // The flag first: a kill between the two writes never leaves money spent on nothing.
        World.Prefs.SetInt(DecorKeys.UnlockKey(decorateType, DecorKeys.City, Room, ItemIndex), 1);
        GameManager.SpendMoney(MoneyCost);
        OnRefreshItemStatus();
        Toast.Say(BoughtText(decorateType));
    }

    /// <summary>The toast of a decoration bought.</summary>
    public static string BoughtText(DECORATE_TYPE type) => type switch
    {
        DECORATE_TYPE.ROOM_FLOOR => "New floor bought!",
        DECORATE_TYPE.ROOM_WALL => "New walls bought!",
        DECORATE_TYPE.ROOM_FLOWERPOT => "New flower pots bought!",
        _ => "New tables bought!",
    };

    /// <summary>Buys the variant for a video: the one shown when the button was pressed, once.</summary>
    public void OnWatchBuyView()
    {
        AudioManager.instance?.Play("click");
        if (IsOwned) return;
        var type = decorateType;
        int city = DecorKeys.City, room = Room, index = ItemIndex;
        var prefs = World.Prefs;
        ZADManager_ver1.instance?.ShowRewardBasedVideoAd(() => GrantByVideo(prefs, type, city, room, index, this));
    }

    private static void GrantByVideo(Platform.Storage.IPreferenceStore prefs, DECORATE_TYPE type, int city, int room, int index, RoomViewItem item)
    {
        // Bought meanwhile (or granted already): nothing more to give.
        if (DecorKeys.IsOwned(prefs, type, city, room, index)) return;
        prefs.SetInt(DecorKeys.UnlockKey(type, city, room, index), 1);
        Toast.Say(BoughtText(type));
        if (!item.IsDestroyed && item.manager != null && item.manager.roomNo == room) item.OnRefreshItemStatus();
    }
}
