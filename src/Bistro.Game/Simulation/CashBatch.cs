using System.Numerics;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;

namespace Bistro.Game.Simulation;

/// <summary>The cash a customer leaves: throws its bill out, spinning, and removes itself once the bill is taken.</summary>
public sealed class CashBatch : Component
{
    public Transform[] money = Array.Empty<Transform>();
    public float val = 0.8f;
    public float jumpPower = 1.2f;
    public float duration = 0.45f;
    public float durationRot = 1.6f;
    public float vipAdditionMoney = 1.0f;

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
        JumpAndRotate(0, new Vector3(p.X + dx, -0.462f, p.Z + dz), rot);
    }

    public void JumpAndRotate(int index, Vector3 vec, Vector3 rotVec)
    {
        var bill = money[index];
        bill.DOLocalJump(vec, jumpPower, 1, duration).OnComplete(() =>
        {
            var volume = bill.GameObject.GetComponent<ContactVolume>();
            if (volume != null) volume.IsEnabled = true;
        });
        // The endless tumble only looks: the renderer draws it from the clock, so a floor of bills costs nothing a frame.
        bill.GameObject.GetComponent<Renderable>()?.StartSpin(rotVec, durationRot * 0.5f, World.Time.Time);
    }

    public override void OnTick()
    {
        if (transform.ChildCount == 0) World.Destroy(gameObject);
    }
}
