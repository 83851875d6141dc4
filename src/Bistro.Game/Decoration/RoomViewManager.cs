using Bistro.Game.Features;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Decoration;

/// <summary>Tells the decoration panel's manager when its panel shows and hides, whoever shows or hides it.</summary>
public sealed class RoomViewPanel : Component
{
    public RoomViewManager manager = null!;

    public override void OnShown() => manager.OnPanelShown();

    public override void OnHidden() => manager.OnPanelHidden();
}

/// <summary>
/// The decoration panel: one tab per kind, each listing the room's variants. A variant can be tried on the room for
/// free, bought for money or a video, and put in use; closing puts back whatever was only tried.
/// </summary>
public sealed class RoomViewManager : Component
{
    private static readonly WorldLocal<RoomViewManager> Instance = new();
    /// <summary>The one of the current world, or null.</summary>
    public static RoomViewManager? instance { get => Instance.Value; set => Instance.Value = value; }

    public static readonly UiColor DefaultDisableColor = UiColor.FromRgb(0xF5E4E4);

    public GameObject _panel = null!;
    public int roomNo;
    public int tabNO;
    public UiColor disableColor = DefaultDisableColor;
    public UiColor selectedColor = UiColor.White;
    public List<UiButton> tab_buttons = new();
    public List<GameObject> tabScrollView = new();
    public Dictionary<DECORATE_TYPE, int> roomSelectPairs = new();
    public PaintStatue? boxCollider;

    // Filled by the HUD builder.
    public List<List<RoomViewItem>> tabItems = new();
    public UiButton closeButton = null!;
    public UiLabel title = null!;

    public override void OnCreate() => instance = this;

    public override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public bool IsOpen => _panel != null && _panel.ActiveInHierarchy;

    public void OnShowRootViewPanel(int room, PaintStatue point)
    {
        if (IsOpen) return;
        boxCollider = point;
        roomNo = room;
        title.text = "Decorate Room " + (room + 1);
        roomSelectPairs.Clear();
        CanvasUiManager.instace?.OnPopupPanel((int)PANEL.PANEL_ROOT_VIEW);
        if (!_panel.ActiveSelf) _panel.SetActive(true);
        if (point.boxCollider != null) point.boxCollider.IsEnabled = false;
        AudioManager.instance?.Play("showBoard");
    }

    public void OnClickTabButton(int tab)
    {
        AudioManager.instance?.Play("click");
        World.Log.Info("OnClickTabButton ", tab.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ShowTab(tab);
    }

    private void ShowTab(int tab)
    {
        if (tab < 0 || tab >= tabScrollView.Count) return;
        tabNO = tab;
        for (int i = 0; i < tab_buttons.Count; i++)
        {
            bool on = i == tab;
            if (tab_buttons[i].GetComponent<UiImage>() is { } img) img.color = on ? selectedColor : disableColor;
            if (i < tabScrollView.Count) tabScrollView[i].SetActive(on);
        }
        OnRefreshRootViewItem();
    }

    /// <summary>Tries a variant on the room without keeping it.</summary>
    public void OnCheckView(int index)
    {
        AudioManager.instance?.Play("showBoard");
        OnSetRootView((DECORATE_TYPE)tabNO, index, false);
        roomSelectPairs[(DECORATE_TYPE)tabNO] = index;
        OnRefreshRootViewItem();
    }

    /// <summary>Puts an owned variant in use.</summary>
    public void OnSelectView(int index)
    {
        AudioManager.instance?.Play("showBoard");
        OnSetRootView((DECORATE_TYPE)tabNO, index, true);
    }

    /// <summary>Applies a variant to the room; kept (<paramref name="isRecord"/>) only when it is owned.</summary>
    public void OnSetRootView(DECORATE_TYPE type, int index, bool isRecord)
    {
        var materials = MaterialManager.instance;
        if (materials == null) return;
        if (isRecord && !DecorKeys.IsOwned(World.Prefs, type, DecorKeys.City, roomNo, index)) return;
        switch (type)
        {
            case DECORATE_TYPE.ROOM_FLOOR: materials.OnSetRoomFloorMaterial(roomNo, index, isRecord); break;
            case DECORATE_TYPE.ROOM_WALL: materials.OnSetRoomWallMaterial(roomNo, index, isRecord); break;
            case DECORATE_TYPE.ROOM_FLOWERPOT: materials.OnSetRoomFlower(roomNo, index, isRecord); break;
            case DECORATE_TYPE.ROOM_TABLE: materials.OnSetRoomTables(roomNo, index, isRecord); break;
            default: World.Log.Error(DecorKeys.UnknownType); return;
        }
        if (isRecord) OnRefreshRootViewItem();
    }

    public void OnRefreshRootViewItem()
    {
        if (tabNO < 0 || tabNO >= tabItems.Count) return;
        foreach (var item in tabItems[tabNO]) item.OnRefreshItemStatus();
    }

    /// <summary>The variant of the current tab last tried, or -1.</summary>
    public int Previewed(DECORATE_TYPE type) => roomSelectPairs.TryGetValue(type, out var i) ? i : -1;

    /// <summary>The close button and Escape.</summary>
    public void OnClickClose()
    {
        if (!IsOpen) return;
        AudioManager.instance?.Play("click");
        CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_ROOT_VIEW);
        if (_panel.ActiveSelf) _panel.SetActive(false);
    }

    /// <summary>However the panel was shown, it shows the current tab with fresh entries.</summary>
    public void OnPanelShown() => ShowTab(tabNO);

    /// <summary>
    /// However the panel was hidden, it cleans up the same way: what was only tried goes back to what is in use, the
    /// chef may move again and the decoration point comes back once the chef has stepped off it.
    /// </summary>
    public void OnPanelHidden()
    {
        var materials = MaterialManager.instance;
        foreach (var (type, previewed) in roomSelectPairs)
        {
            if (materials == null) break;
            int inUse = materials.InUse(type, roomNo, materials.VariantCount(type, roomNo));
            if (inUse != previewed) OnSetRootView(type, inUse, false);
        }
        roomSelectPairs.Clear();
        CanvasUiManager.isUIPopUp = false;
        boxCollider?.OnPanelClosed();
        boxCollider = null;
    }
}
