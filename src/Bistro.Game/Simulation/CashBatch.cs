using System.Numerics;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;

namespace Bistro.Game.Simulation;

/// <summary>The cash a customer leaves: throws its bill out, spinning, and removes itself once the bill is taken.</summary>
public sealed class CashBatch : Component, IChildLeftListener
{
    public Transform[] money = Array.Empty<Transform>();
    public float val = 0.8f;
    public float jumpPower = 1.2f;
    public float duration = 0.45f;
    public float durationRot = 1.6f;
    public float vipAdditionMoney = 1.0f;

    /// <summary>The middle of the table that paid: the bill lands on the far side of the seat from it.</summary>
    public Vector3? awayFrom;

    // The piles on show in each world, in the order they were shown: the built-in player looks for the nearest bill
    // twice a second, which a search of the whole scene made costly.
    private static readonly WorldLocal<List<CashBatch>> ShownLocal = new(_ => new List<CashBatch>());

    /// <summary>The piles on show (their objects shown, the pile enabled), in the order they were shown.</summary>
    public static IReadOnlyList<CashBatch> Shown(World world) => ShownLocal.In(world)!;

    public override void OnShown()
    {
        ShownLocal.In(World)!.Add(this);
        transform.ChildLeftListener = this;
    }

    public override void OnHidden()
    {
        ShownLocal.In(World)!.Remove(this);
        if (transform.ChildLeftListener == this) transform.ChildLeftListener = null;
    }

    public override void OnStart()
    {
        if (money.Length == 0) return;
        var p = money[0].LocalPosition;
        int k = World.Random.Range(0, 100) % 4;
        var (dx, dz, rot) = k switch
        {
            0 => (-val, val, new Vector3(360, 360, 0)),
            1 => (val, val, new Vector3(0, 360, 360)),
            2 => (-val, -val, new Vector3(360, 0, 360)),
            _ => (val, -val, new Vector3(360, 360, 360)),
        };
        if (awayFrom is { } table)
        {
            // Beside the seat, on its side away from the table and a little to the left or right: bills from one
            // table lie together where the chef stands to serve it, never under a table top.
            var out_ = transform.Position - table;
            out_.Y = 0;
            out_ = out_.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(out_);
            var across = new Vector3(out_.Z, 0, -out_.X) * (k % 2 == 0 ? -0.5f : 0.5f);
            var local = Vector3.Transform((out_ + across) * val, Quaternion.Inverse(transform.Rotation));
            (dx, dz) = (local.X, local.Z);
        }
        JumpAndRotate(0, new Vector3(p.X + dx, -0.462f, p.Z + dz), rot);
    }

    // The bill thrown last (one at a time), and its landing call, made once per pile object.
    private int _thrown;
    [OwnCall] private Action? _landedCall;

    public void JumpAndRotate(int index, Vector3 vec, Vector3 rotVec)
    {
        var bill = money[index];
        _thrown = index;
        bill.DOLocalJump(vec, jumpPower, 1, duration).OnComplete(_landedCall ??= BillLanded).SetRecyclable();
        // The endless tumble only looks: the renderer draws it from the clock, so a floor of bills costs nothing a frame.
        bill.GameObject.GetComponent<Renderable>()?.StartSpin(rotVec, durationRot * 0.5f, World.Time.Time);
    }

    // A landed bill can be picked up.
    private void BillLanded()
    {
        var volume = money[_thrown].GameObject.GetComponent<ContactVolume>();
        if (volume != null) volume.IsEnabled = true;
    }

    // A pile with its bill lying there waits, out of the ticks, for the bill to leave: it then ticks where it would
    // have and goes at the end of that frame, as when it looked every frame.
    public override void OnTick()
    {
        if (transform.ChildCount == 0) World.Destroy(gameObject);
        else PauseTicks();
    }

    void IChildLeftListener.ChildLeft(Transform parent)
    {
        if (parent.ChildCount == 0) ResumeTicks();
    }
}
