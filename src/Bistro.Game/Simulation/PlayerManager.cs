using System.Numerics;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>The chef's side of every contact: buy points, bills, dishes and tables, and taps on the scene.</summary>
public sealed partial class PlayerManager : Component
{
    private static readonly WorldLocal<PlayerManager> Instance = new();
    /// <summary>The one of the current world, or null.</summary>
    public static PlayerManager? instance { get => Instance.Value; set => Instance.Value = value; }

    public List<Food> collectedFood = new();
    /// <summary>The HUD object, parent of the money icons; set by the scene.</summary>
    public Transform? _CanvasUiManager;

    private CarriedStack? _carried;

    public override void OnCreate()
    {
        instance = this;
        _carried = GetComponent<CarriedStack>() ?? gameObject.AddComponent<CarriedStack>();
        WarmPayments();
    }

    /// <summary>A dish lands on the back: it tops the stack.</summary>
    public void Carry(Food dish)
    {
        collectedFood.Add(dish);
        _carried?.Items.Add(dish.gameObject);
        Announce(ChefAction.PickedUpDish);
    }

    /// <summary>The dish at <paramref name="index"/> leaves the stack.</summary>
    public void Uncarry(int index)
    {
        collectedFood.RemoveAt(index);
        _carried?.Items.RemoveAt(index);
    }

    public override void OnStart()
    {
        GameManager_SettleHook(true);
    }

    public override void OnDestroyed()
    {
        GameManager_SettleHook(false);
        if (instance == this) instance = null;
    }

    public override void OnContactBegin(GameObject other)
    {
        if (other.CompareTag("BuyPoint")) other.GetComponent<BuyPoint>()?.StartSpend();
        if (other.CompareTag("Money")) CollectBill(other);
        if (other.CompareTag("WaiterSpawner")) other.GetComponent<WaiterSpawner>()?.ShowMenu(false);
        if (other.CompareTag("VIPWaiterSpawner")) other.GetComponentInParent<VIPWaiterSpawner>()?.onShowSpawnVipWaiterButton();
        if (other.CompareTag(Decoration.DecorationBuilder.PointTag)) other.GetComponent<Decoration.PaintStatue>()?.OnOpenRootViewManager();
    }

    public override void OnContactEnd(GameObject other)
    {
        if (other.CompareTag("BuyPoint")) other.GetComponent<BuyPoint>()?.StopSpend();
        if (other.CompareTag("WaiterSpawner")) other.GetComponent<WaiterSpawner>()?.HideMenu();
        if (other.CompareTag("VIPWaiterSpawner")) other.GetComponentInParent<VIPWaiterSpawner>()?.OnDisableSpawnButton();
    }

    /// <summary>The tags of what the chef's stays act on (his volume hears no others).</summary>
    public static readonly string[] StayTags = { "Table" };

    public override void OnContactStay(GameObject other)
    {
        if (other.CompareTag("Table")) ServeAt(other.GetComponent<Table>());
    }

    public override void OnTick()
    {
        ShootRay_Touch();
        ShootRay_Mouse();
    }

    public void ShootRay_Touch()
    {
        var input = World.Input;
        if (input.TouchCount == 0) return;
        var touch = input.Touches[0];
        if (touch.Phase != TouchPhase.Ended) return;
        if (HudHitTest.IsPointerOverHud(World, touch.Position)) return;
        ShootPointRay(touch.Position);
    }

    /// <summary>The desktop's tap: a click released on the scene, when the press did not start on the HUD.</summary>
    public void ShootRay_Mouse()
    {
        var input = World.Input;
        if (!input.MouseUp || input.TouchCount > 0) return;
        if (IsPointerOverUIObject(out _)) return;
        ShootPointRay(input.MousePosition);
    }

    public bool IsPointerOverUIObject(out bool isNative) =>
        HudHitTest.IsPointerOverHud(World, World.Input.MousePosition, out isNative) || HudHitTest.PressStartedOnHud(World);

    public void ShootPointRay(Vector2 screenPoint)
    {
        var cam = CameraFollow.Main?.GetComponent<CameraRig>();
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(screenPoint, World.Input.ScreenSize);
        if (PhysicsWorld.Of(World).Raycast(ray, out var hit, float.PositiveInfinity) && hit.GameObject != null)
        {
            if (!HitDetectionName(hit.GameObject)) HitDetectionTag(hit.GameObject);
        }
    }

    public bool HitDetectionName(GameObject ht) => ht.Name == "BuyPoint";

    /// <summary>A tap on a waiter spot opens its hire menu, one on a decoration point its panel; taps on the VIP waiter come with that feature.</summary>
    public void HitDetectionTag(GameObject ht)
    {
        if (ht.CompareTag("WaiterSpawner")) ht.GetComponent<WaiterSpawner>()?.ShowMenu(true);
        else if (ht.CompareTag("VIPWaiterSpawner")) ht.GetComponentInParent<VIPWaiterSpawner>()?.onShowSpawnVipWaiterButton();
        else if (ht.CompareTag(Decoration.DecorationBuilder.PointTag)) ht.GetComponent<Decoration.PaintStatue>()?.OnOpenRootViewManager();
        Tapped?.Invoke(ht);
    }

    /// <summary>Raised with the object a tap on the scene hit.</summary>
    public event Action<GameObject>? Tapped;
}
