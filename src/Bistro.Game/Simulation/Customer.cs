using System.Numerics;
using Bistro.Game.Decoration;
using Bistro.Game.State;
using Bistro.Platform.Navigation;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>A customer: takes a free table, orders, eats what is served, leaves cash and walks out.</summary>
public sealed class Customer : Component
{
    /// <summary>The room's tables, found again while the customer waits for one (a table may open meanwhile).</summary>
    public Table[] tables = Array.Empty<Table>();
    public AnimationFlags? anim;
    public float eatingTime = 4f;
    public NavAgent agent = null!;
    public Transform? exitTransform;
    public GameObject? food;
    public Table? table;
    public int yRotationPos;
    public float rotationSpeed;
    /// <summary>The order bubble over the head; null once removed.</summary>
    public OrderBubble? orderedFoodSprite;
    public CustomerSpawner? _CustomerSpawner;
    public GameObject moneyPrefab = null!;
    public GameObject? originCharacter;
    public GameObject? vipCharacter;

    /// <summary>Game time at which this customer started waiting for a table or a dish; -1 while neither.</summary>
    public double WaitingSince { get; private set; } = -1;
    /// <summary>Game time at which the customer took its table, or got up to leave; -1 before.</summary>
    public double WalkingSince { get; private set; } = -1;
    public bool IsVip { get; private set; }
    public bool IsEating { get; private set; }
    public bool IsLeaving { get; private set; }

    public override void OnStart()
    {
        var room = transform.Parent?.GameObject ?? gameObject;
        _CustomerSpawner = RoomContents.SpawnerOf(room);
        agent = GetComponent<NavAgent>()!;
        agent.updateRotation = true;
        tables = RoomContents.TablesOf(room);
        table = CheckTableAvalable();
        if (table != null) TakeTable(table);
        else
        {
            // No free table: wait by the entrance and look again every second.
            WaitingSince = World.Time.Time;
            InvokeRepeating(_retryCall ??= RetryTable, 1f, 1f);
        }

        IsVip = GameManager.instance != null && GameManager.instance.curVipCutomerTime > 1.0f;
        originCharacter?.SetActive(!IsVip);
        vipCharacter?.SetActive(IsVip);
        anim = (IsVip ? vipCharacter : originCharacter)?.GetComponent<AnimationFlags>() ?? GetComponentInChildren<AnimationFlags>();
        anim?.SetBool("isWalking", true);
        OnRefreshWaiterSpeed();
    }

    private void TakeTable(Table t)
    {
        table = t;
        agent.SetDestination(t.chairTransform.Position);
        // The table is reserved when it is chosen, not on arrival; otherwise another customer
        // could pick it during the walk.
        t.isFull = true;
        WaitingSince = -1;
        WalkingSince = World.Time.Time;
    }

    // The timed calls, made once per customer object (a reused customer keeps its own).
    [OwnCall] private Action? _retryCall, _eatCall, _exitCall;

    public void RetryTable()
    {
        var room = transform.Parent?.GameObject ?? gameObject;
        // A table opened during the wait joins the list.
        tables = RoomContents.TablesOf(room);
        var t = CheckTableAvalable();
        if (t == null) return;
        CancelInvoke(_retryCall ??= RetryTable);
        TakeTable(t);
    }

    /// <summary>A random free table; null when every table is taken.</summary>
    public Table? CheckTableAvalable()
    {
        // This scan guarantees that the random draw below can end: it loops until it hits a free
        // table, and would spin forever if there were none. An empty array also returns null here,
        // before a draw from zero tables.
        bool anyFree = false;
        foreach (var t in tables) anyFree |= !t.isFull;
        if (!anyFree) return null;
        while (true)
        {
            var t = tables[World.Random.Range(0, tables.Length)];
            if (!t.isFull) return t;
        }
    }

    public void OnRefreshWaiterSpeed() =>
        agent.speed += Upgrades.Value(UPGRADE_TYPE.CUSTOMER_SPEED, true);

    /// <summary>
    /// Being within the stopping distance is not enough: the agent must also have no path left or
    /// stand still, and a path still being computed never counts as arrival.
    /// </summary>
    public bool ReachedDestinationOrGaveUp() =>
        !agent.pathPending && agent.remainingDistance <= agent.stoppingDistance &&
        (!agent.hasPath || agent.velocity.LengthSquared() == 0f);

    // The double-speed boost doubles the pace of every customer while it runs, those already walking too.
    private float _speedFactor = 1f;

    private void FollowSpeedBoost()
    {
        float factor = Economy.Of(World).CustomerSpeedFactor;
        if (factor == _speedFactor) return;
        agent.speed *= factor / _speedFactor;
        _speedFactor = factor;
    }

    public override void OnTick()
    {
        // Ticking again while listed as seated: shown again after being hidden, which resumes every tick.
        if (_seatedOut) Unlist();
        FollowSpeedBoost();
        if (table != null && !table.isCustomerSit && !IsLeaving && ReachedDestinationOrGaveUp()) Sit();
        TurnToSeat();
        if (orderedFoodSprite != null) FaceBubbleToCamera();
        else if (Settled) LeaveTicks();
    }

    // Past the order bubble and either seated and turned to the table (eating, then cheering) or walking out: a tick
    // does nothing but follow the speed boost, so the customer leaves the ticks. The boost's start or end, getting up
    // and sitting again bring it back where polling would have acted. Over half of customers' ticks an hour.
    private bool Settled => IsLeaving
        ? rotationSpeed <= 0f
        : _facingReached && rotationSpeed > 0f && _facingYaw == yRotationPos && table is { isCustomerSit: true };

    private bool _seatedOut;

    /// <summary>Settled in its seat or walking out, and out of the ticks (for tests).</summary>
    internal bool OutOfTicks => _seatedOut;

    // The settled customers of a world out of the ticks; the speed boost changing wakes them all.
    private sealed class SeatedCustomers
    {
        public readonly List<Customer> Out = new();

        public void WakeAll()
        {
            foreach (var c in Out)
            {
                c._seatedOut = false;
                c.ResumeTicks();
            }
            Out.Clear();
        }
    }

    private static readonly WorldLocal<SeatedCustomers> Seated = new(world =>
    {
        var seated = new SeatedCustomers();
        Economy.Of(world).SpeedFactorChanged += seated.WakeAll;
        return seated;
    });

    private void LeaveTicks()
    {
        _seatedOut = true;
        Seated.In(World)!.Out.Add(this);
        PauseTicks();
    }

    private void Unlist()
    {
        if (!_seatedOut) return;
        _seatedOut = false;
        var list = Seated.In(World)!.Out;
        int i = list.LastIndexOf(this);
        if (i >= 0) list.RemoveAt(i);
    }

    // Back in the ticks, from where it would have ticked: it got up, or sits down again.
    private void RejoinTicks()
    {
        if (!_seatedOut) return;
        Unlist();
        ResumeTicks();
    }

    /// <inheritdoc />
    public override void OnHidden() => Unlist();

    /// <inheritdoc />
    public override void OnDestroyed() => Unlist();

    // Cached so that a seated customer who already faces its table costs nothing per frame.
    private int _facingYaw = int.MinValue;
    private Quaternion _facingTarget;
    private bool _facingReached;
    private bool _bubbleDirty = true;
    private Quaternion _bubbleCameraRotation;

    private void TurnToSeat()
    {
        // Zero speed leaves the rotation to the agent; Sit turns this on and GotoExit turns it off
        // again.
        if (rotationSpeed <= 0f) return;
        if (_facingYaw != yRotationPos)
        {
            _facingYaw = yRotationPos;
            _facingTarget = MathUtil.Yaw(yRotationPos);
            _facingReached = false;
        }
        if (_facingReached) return;
        var next = MathUtil.RotateTowards(transform.Rotation, _facingTarget, rotationSpeed * World.Time.DeltaTime);
        transform.Rotation = next;
        // Exact equality, so the turn counts as finished only when a step lands on the target
        // itself.
        _facingReached = next == _facingTarget;
        _bubbleDirty = true;
    }

    private void FaceBubbleToCamera()
    {
        var cam = CameraFollow.MainOf(World);
        if (cam == null) return;
        var camRotation = cam.transform.Rotation;
        if (!_bubbleDirty && camRotation == _bubbleCameraRotation) return;
        _bubbleDirty = false;
        _bubbleCameraRotation = camRotation;
        var bubble = orderedFoodSprite!.transform;
        bubble.LookAt(bubble.Position + cam.transform.Forward, cam.transform.Up);
    }

    public void Sit()
    {
        RejoinTicks();
        var t = table!;
        t.isCustomerSit = true;
        anim?.SetBool("isWalking", false);
        anim?.SetBool("isSitting", true);
        agent.isStopped = true;
        t._Customer = this;
        DrawOn(t.chairTransform);
        float yaw = MathUtil.Wrap360(MathF.Round(t.chairTransform.EulerAngles.Y * 1000f) / 1000f);
        if (yaw == 270f) yRotationPos = 90;
        else if (yaw == 0f) yRotationPos = 180;
        else if (yaw == 90f) yRotationPos = -90;
        rotationSpeed = 150;
        _facingYaw = int.MinValue;
        _bubbleDirty = true;
        var spawner = _CustomerSpawner;
        if (spawner != null && spawner.foodNames.Length > 0)
        {
            int i = World.Random.Range(0, spawner.foodNames.Length);
            t.orderedFoodName = spawner.foodNames[i];
            orderedFoodSprite?.Show(i < spawner.orderedFoodSprites.Length ? spawner.orderedFoodSprites[i] : t.orderedFoodName);
        }
        WaitingSince = World.Time.Time;
    }

    public void Eat()
    {
        // One dish per customer: a second dish arriving later is not eaten again.
        if (IsEating || IsLeaving) return;
        IsEating = true;
        WaitingSince = -1;
        if (orderedFoodSprite != null)
        {
            World.Destroy(orderedFoodSprite.gameObject);
            orderedFoodSprite = null;
        }
        anim?.SetBool("isEating", true);
        Invoke(_eatCall ??= EatingTime, eatingTime);
    }

    public void EatingTime()
    {
        if (food != null) World.Destroy(food);
        anim?.SetBool("isEating", false);
        anim?.SetBool("isVictory", true);
        anim?.SetBool("isWalking", true);
        Invoke(_exitCall ??= GotoExit, 2.0f);
    }

    public void GotoExit()
    {
        RejoinTicks();
        IsLeaving = true;
        WalkingSince = World.Time.Time;
        // From the seat, where the customer is drawn (the walk may have stopped short of it).
        var pos = table != null ? table.chairTransform.Position : transform.Position;
        var pile = World.Instantiate(moneyPrefab, new Vector3(pos.X, moneyPrefab.Transform.LocalPosition.Y, pos.Z), transform.Rotation);
        var cash = pile.GetComponent<CashBatch>()!;
        cash.vipAdditionMoney = GameManager.OnGetUserVIPAddition();
        if (table != null) cash.awayFrom = table.transform.Position;
        rotationSpeed = 0;
        anim?.SetBool("isVictory", false);
        anim?.SetBool("isSitting", false);
        DrawOn(null);
        if (exitTransform != null) agent.SetDestination(exitTransform.Position);
        agent.isStopped = false;
        agent.updateRotation = true;
        var t = table!;
        t.isFoodDelivered = false;
        t.isFull = false;
        t.isCustomerSit = false;
        t._Customer = null;
        t.orderedFoodName = Table.NoOrder;
        UQRTask_Config_ver1.instance?.NotfiyCountTask(TaskItem.COUNT_TASK.Serve_Client, 1);
        UserDataManager.AddExp(1.0f);
    }

    // The window draws a seated customer on its chair: the walk may stop up to the stopping distance short of it.
    private void DrawOn(Transform? chair)
    {
        if (originCharacter?.GetComponent<Renderable>() is { } look) look.DrawAt = chair;
        if (vipCharacter?.GetComponent<Renderable>() is { } vipLook) vipLook.DrawAt = chair;
    }

    /// <summary>What a guest's contacts act on: the way out (nothing else acts on touching a guest).</summary>
    public static readonly string[] MeetTags = { "ExitPoint" };

    public override void OnContactBegin(GameObject other)
    {
        // Arriving customers may touch the exit too, so only one that is leaving is removed and
        // replaced.
        if (!other.CompareTag("ExitPoint") || !IsLeaving) return;
        _CustomerSpawner?.SpawnCustomer();
        World.Destroy(gameObject);
    }
}
