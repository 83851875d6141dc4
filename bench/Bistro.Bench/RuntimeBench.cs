using BenchmarkDotNet.Attributes;
using Bistro.Platform.Runtime;

namespace Bistro.Bench;

/// <summary>
/// One frame of the runtime with 1,000 components, each with a frame tick, a fixed step and a repeating timed call.
/// Frames of 0.02 s, so every frame runs exactly one fixed step. Budget: under 100 microseconds, no allocation.
/// </summary>
[MemoryDiagnoser]
public class RuntimeBench
{
    private sealed class Busy : Component
    {
        public int Ticks, Steps, Calls;
        public override void OnTick() => Ticks++;
        public override void OnFixedStep() => Steps++;
        public void Pulse() => Calls++;
        public override void OnStart() => InvokeRepeating(Pulse, 0.05f, 0.05f);
    }

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1, Log = new Logger(echoToStandardError: false) });
        for (int i = 0; i < 1000; i++) _world.CreateObject("c" + i).AddComponent<Busy>();
        for (int i = 0; i < 100; i++) _world.Step(0.02f);
    }

    [Benchmark]
    public void Frame() => _world.Step(0.02f);
}
