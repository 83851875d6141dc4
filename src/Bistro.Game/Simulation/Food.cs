using Bistro.Game.Features;
using Bistro.Game.Settings;
using Bistro.Game.State;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;

namespace Bistro.Game.Simulation;

/// <summary>A dish: waits at its counter, jumps onto a carrier's back, and is sent to a table top.</summary>
public sealed class Food : Component
{
    public const float StackStep = 0.26f;

    public Transform? playerBack;
    public float cashYvalue = StackStep;
    public bool goToPlayerBack = true;
    public PlayerManager? _PlayerManager;
    public Waiter? _Waiter;
    public float paySpeed = 0.3f;
    public float jumpPower = 1.5f;
    public Transform? targetPose;
    public string foodName = "";
    public FoodSpawner? _FoodSpawner;
    public int foodIndex;
    public GameObject? vipGameObject;

    /// <summary>Sent to a table: the dish belongs to that table now.</summary>
    public bool IsServed { get; private set; }

    private bool _landed;
    // Made once per dish object (a reused dish keeps its own).
    [OwnCall] private Action? _landedCall;

    public override void OnStart()
    {
        _FoodSpawner ??= GetComponentInParent<FoodSpawner>();
        _PlayerManager = PlayerManager.instance;
        vipGameObject?.SetActive(GameManager.instance != null && GameManager.instance.curGoldenVipTime > 1.0f);
    }

    /// <summary>What a dish's contacts act on: a carrier (the chef or a waiter) and a table.</summary>
    public static readonly string[] MeetTags = { "Player", "Table" };

    public override void OnContactBegin(GameObject other)
    {
        if (other.CompareTag("Player") && goToPlayerBack) PickUp(other);
        if (other.CompareTag("Table"))
        {
            var table = other.GetComponent<Table>();
            var customer = table?._Customer;
            if (customer != null && IsServed)
            {
                customer.food = gameObject;
                customer.Eat();
            }
        }
    }

    /// <summary>A carrier already touching a ready dish asks for it (a waiter whose plan changed while it stood there).</summary>
    public void OfferTo(GameObject carrier)
    {
        if (goToPlayerBack && !IsServed) PickUp(carrier);
    }

    private void PickUp(GameObject carrier)
    {
        if (carrier.Transform.ChildCount < 2) return;
        var back = carrier.Transform.GetChild(1);
        var waiter = carrier.GetComponent<Waiter>();
        if (waiter != null && !waiter.CanTake(this)) return;
        playerBack = targetPose = back;
        var player = carrier.GetComponent<PlayerManager>();
        if (player != null)
        {
            Switches.Vibrate(30);
            AudioManager.instance?.Play("FoodCollect");
            transform.SetParent(carrier.Transform, true);
            player.Carry(this);
        }
        else if (waiter != null)
        {
            _Waiter = waiter;
            transform.SetParent(carrier.Transform, true);
            waiter.TakeDish(this);
        }
        else return;
        goToPlayerBack = false;
        // Carried, a dish touches nothing that matters; its contacts wake again when it is sent to a table.
        SetVolume(false);
        transform.DOLocalJump(back.LocalPosition, jumpPower, 1, paySpeed).OnComplete(_landedCall ??= Landed).SetRecyclable();
    }

    private void Landed()
    {
        if (playerBack == null || _landed) return;
        _landed = true;
        if (!IsServed)
        {
            transform.LocalPosition = playerBack.LocalPosition;
            transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
        playerBack.Position += new System.Numerics.Vector3(0, cashYvalue, 0);
        _FoodSpawner?.SpawnFood(foodIndex);
    }

    public void PayCash(Transform targetPos, bool isVip)
    {
        IsServed = true;
        SetVolume(true);
        World.Tweens.Kill(transform);
        // Served before the pick-up jump landed: the stack and the counter still count it as landed.
        Landed();
        if (transform.Parent != null) transform.SetParent(null, true);
        targetPose = targetPos;
        transform.DOJump(targetPos.Position, 4f, 1, 0.4f).SetRecyclable();
        if (playerBack != null) playerBack.Position -= new System.Numerics.Vector3(0, cashYvalue, 0);
    }

    private void SetVolume(bool on)
    {
        var v = GetComponent<ContactVolume>();
        if (v != null) v.IsEnabled = on;
    }

    public void DownYPose() => transform.Position -= new System.Numerics.Vector3(0, cashYvalue, 0);
}
