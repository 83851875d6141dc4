using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;

namespace Bistro.Bench;

/// <summary>
/// One frame of the tween manager with 1,000 running tweens, the mix a full restaurant has: bills spinning and jumping,
/// icons flying, counters punching, pulsing buttons (two-step scale sequences), shakes and a price counter. All loop
/// without end, so every frame is a steady-state frame. Budget: under 100 microseconds and no allocation.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int Objects = 125;   // eight tweens each
    private const float Frame = 1f / 60f;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1, Log = new Logger(echoToStandardError: false) });
        var hud = _world.CreateObject("hud").Transform;
        for (int i = 0; i < Objects; i++)
        {
            var bill = _world.CreateObject("bill" + i).Transform;
            bill.Position = new Vector3(i % 10, 0, i / 10);
            bill.DOJump(bill.Position + new Vector3(1, 0, 0), 2f, 1, 0.4f).SetLoops(-1, LoopType.Yoyo);
            bill.DORotate(new Vector3(360, 360, 360), 0.5f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear);

            var icon = _world.CreateObject("icon" + i, hud).Transform;
            icon.DOLocalMove(new Vector3(300, 600, 0), 0.6f).SetEase(Ease.InQuad).SetLoops(-1);
            icon.DOLocalRotate(new Vector3(0, 0, -360), 1.8f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Incremental);
            icon.DOPunchScale(new Vector3(0.1f, 1f, 0.1f), 0.5f, 7, 1f).SetLoops(-1);

            var button = _world.CreateObject("button" + i, hud).Transform;
            button.LocalScale = new Vector3(0.95f);
            _world.Tweens.Sequence()
                .Append(button.DOScale(1.05f, 0.3f))
                .Append(button.DOScale(0.95f, 0.3f))
                .SetLoops(-1)
                .SetTarget(button);
            button.DOShakeRotation(2f, new Vector3(0, 0, 13)).SetLoops(-1).SetUnscaled();

            float price = 0f;
            _world.Tweens.To(500f, 0f, 1.5f, v => price = v).SetLoops(-1, LoopType.Yoyo);
        }
        // Let every tween start and read its start values before measuring.
        for (int i = 0; i < 120; i++) _world.Tweens.Update(Frame, Frame);
        if (_world.Tweens.ActiveCount != Objects * 8) throw new InvalidOperationException("The bench expects 1,000 running tweens.");
    }

    /// <summary>One frame's update of every tween.</summary>
    [Benchmark]
    public void UpdateOneFrame() => _world.Tweens.Update(Frame, Frame);
}
