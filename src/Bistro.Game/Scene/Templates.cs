using System.Numerics;
using Bistro.Game.Simulation;
using Bistro.Platform.Navigation;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Scene;

/// <summary>The object templates the scene clones: customers, dishes, cash piles and the money icon.</summary>
public sealed class Templates
{
    public required GameObject Customer { get; init; }
    public required GameObject CashPile { get; init; }
    public required GameObject MoneyIcon { get; init; }
    /// <summary>
    /// Keyed by the dish's own name, the same text that a counter's dish list uses to look it up.
    /// </summary>
    public required Dictionary<string, GameObject> Dishes { get; init; }
    public required GameObject Waiter { get; init; }
    public required GameObject VipWaiter { get; init; }

    public static Templates Create(World world, GameContent content)
    {
        var t = content.Tuning;
        // Made first because the customer template keeps a reference to it; the same object is
        // also returned as CashPile.
        var cash = CreateCashPile(world, t);
        var dishes = new Dictionary<string, GameObject>();
        foreach (var dish in content.Dishes.Values) dishes[dish.name] = CreateDish(world, dish, t);
        var icon = HudBuilder.MoneyIconTemplate(world);
        return new Templates
        {
            Customer = CreateCustomer(world, t, cash), CashPile = cash, MoneyIcon = icon, Dishes = dishes,
            Waiter = CreateWaiter(world, t, false), VipWaiter = CreateWaiter(world, t, true),
        };
    }

    /// <summary>
    /// Makes, before play, spare clones for as many customers, bills, dishes, waiters and flying money icons as a
    /// grown restaurant of <paramref name="tables"/> tables has about at once, so that the first busy stretch makes no
    /// new objects (they outlive the scene: the next restaurant's clones reuse them). Bills pile up while the chef is
    /// away, ten visits a table covers that; a room hires two waiters a table at most; the chef can carry a tall stack.
    /// Spare tweens for their flights are made too.
    /// </summary>
    public void Warm(World world, int tables)
    {
        world.Warm(Customer, 2 * tables);
        world.Warm(CashPile, 10 * tables);
        world.Warm(MoneyIcon, 2 * tables);
        world.Warm(Waiter, 2 * tables);
        world.Warm(VipWaiter, 2 * tables);
        // Every dish is one kind of object: the spares serve whichever dish is made.
        foreach (var dish in Dishes.Values)
        {
            world.Warm(dish, 4 * tables);
            break;
        }
        // Their flights: every bill and dish moving at once, every icon flying, and the money counter's punch (a new
        // one starts in the update the last one ends, before that one is free).
        world.Tweens.WarmMoves(14 * tables);
        world.Tweens.WarmPointTweens(2 * tables);
        world.Tweens.WarmPunches(2);
    }

    private static GameObject CreateCustomer(World world, Tuning t, GameObject cash)
    {
        var root = world.CreateTemplate("Customer");
        root.Tag = "Customer";
        var agent = root.AddComponent<NavAgent>();
        agent.speed = t.customerSpeed;
        agent.stoppingDistance = t.customerStoppingDistance;
        agent.acceleration = 16f;
        agent.angularSpeed = 540f;
        agent.radius = 0.3f;
        // A guest acts on reaching the way out only, and nothing it brushes acts on it: it meets nothing else.
        root.AddComponent<ContactVolume>().SetSphere(new Vector3(0, 0.9f, 0), 0.35f).MeetTags = Simulation.Customer.MeetTags;
        var customer = root.AddComponent<Customer>();
        customer.eatingTime = t.eatingTime;
        customer.moneyPrefab = cash;

        var body = world.CreateObject("Body", root.Transform);
        var look = body.AddComponent<Renderable>();
        look.Model = "customer";
        look.BlobShadow = true;
        body.AddComponent<AnimationFlags>();
        var vip = world.CreateObject("VipBody", root.Transform);
        var vipLook = vip.AddComponent<Renderable>();
        vipLook.Model = "customer_vip";
        vipLook.Color = 0x7E57C2;
        vipLook.Accent = 0xFFD54F;
        vipLook.BlobShadow = true;
        vip.AddComponent<AnimationFlags>();
        vip.SetActive(false);
        var bubble = world.CreateObject("Bubble", root.Transform);
        bubble.Transform.LocalPosition = new Vector3(0, 2.45f, 0);
        bubble.AddComponent<OrderBubble>();
        bubble.AddComponent<Renderable>().Model = "bubble";
        bubble.SetActive(false);

        customer.originCharacter = body;
        customer.vipCharacter = vip;
        customer.orderedFoodSprite = bubble.GetComponent<OrderBubble>();
        return root;
    }

    /// <summary>Where a waiter's dish rides: on the tray it holds up (the waiter model draws the tray there).</summary>
    public static readonly Vector3 WaiterTrayTop = new(0.46f, 1.5f, 0.28f);

    private static GameObject CreateWaiter(World world, Tuning t, bool vip)
    {
        var root = world.CreateTemplate(vip ? "VipWaiter" : "Waiter");
        // Dishes treat every "Player" as a carrier.
        root.Tag = "Player";
        var agent = root.AddComponent<NavAgent>();
        agent.speed = t.waiterSpeed;
        agent.stoppingDistance = t.waiterStoppingDistance;
        agent.acceleration = 16f;
        agent.angularSpeed = 540f;
        agent.radius = 0.3f;
        // A sphere (cheap to test however the waiter turns), wide enough to reach the ready dish from the pick-up point.
        var volume = root.AddComponent<ContactVolume>().SetSphere(new Vector3(0, 0.9f, 0), 0.78f);
        // A waiter acts on its stays at tables and by dishes only; the bills, guests and colleagues it brushes are many.
        volume.StayTags = Simulation.Waiter.StayTags;
        volume.MeetTags = Simulation.Waiter.MeetTags;
        var body = world.CreateObject("Body", root.Transform);
        var look = body.AddComponent<Renderable>();
        look.Model = vip ? "waiter_vip" : "waiter";
        look.Color = vip ? 0xFFC83Du : 0x3D4F7Au;
        look.Accent = vip ? 0x2B2436u : 0x2EAD8Bu;
        look.BlobShadow = true;
        var flags = body.AddComponent<AnimationFlags>();
        var tray = world.CreateObject("Tray", root.Transform);
        tray.Transform.LocalPosition = WaiterTrayTop;
        var waiter = root.AddComponent<Waiter>();
        waiter.baseSpeed = t.waiterSpeed;
        waiter.animator = flags;
        waiter.isVipWaiter = vip;
        return root;
    }

    private static GameObject CreateDish(World world, DishData data, Tuning t)
    {
        var root = world.CreateTemplate("Dish " + data.name);
        root.Tag = "Food";
        var look = root.AddComponent<Renderable>();
        look.Model = "dish:" + data.name;
        look.Color = data.Color;
        look.Accent = data.Accent;
        root.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.25f).MeetTags = Food.MeetTags;
        var food = root.AddComponent<Food>();
        food.foodName = data.name;
        food.paySpeed = t.dishPaySpeed;
        food.jumpPower = t.dishJumpPower;
        var golden = world.CreateObject("Golden", root.Transform);
        golden.AddComponent<Renderable>().Model = "golden";
        golden.SetActive(false);
        food.vipGameObject = golden;
        return root;
    }

    private static GameObject CreateCashPile(World world, Tuning t)
    {
        var root = world.CreateTemplate("CashPile");
        root.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var pile = root.AddComponent<CashBatch>();
        pile.val = t.cashThrow;
        pile.jumpPower = t.cashJumpPower;
        pile.duration = t.cashJumpDuration;
        pile.durationRot = t.cashSpin;
        var bill = world.CreateObject("Bill", root.Transform);
        bill.Tag = "Money";
        bill.AddComponent<Renderable>().Model = "bill";
        // A sphere about the bill's middle: its endless spin then moves nothing, and costs no contact tests.
        var volume = bill.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.42f);
        // Off in the template, so a bill takes part in no contacts until other code enables the
        // volume.
        volume.IsEnabled = false;
        // The pile reaches its bills only through this array, so a further bill needs an entry
        // here as well as a place under the root.
        pile.money = new[] { bill.Transform };
        return root;
    }
}
