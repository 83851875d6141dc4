using BenchmarkDotNet.Attributes;
using Bistro.Game;
using Bistro.Game.Features;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Bench;

/// <summary>
/// A frame of a new player's first minutes, with the first-session guide pointing the way, beside the same frame once
/// the guide is over (the next-goal chip shows instead): the difference is what the guide costs a frame.
/// </summary>
[MemoryDiagnoser]
public class GuideBench
{
    private BistroGame _game = null!;
    private string _dir = "";

    [Params(true, false)]
    public bool Guide;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bistro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        var prefs = new MemoryPreferenceStore();
        if (!Guide) prefs.SetInt(FirstSessionGuide.DoneKey, 1);
        _game = BistroGame.Start(new GameOptions
        {
            DataDirectory = _dir,
            Seed = 5,
            WallClock = new ManualWallClock(new DateTime(2026, 12, 22, 12, 0, 0)),
            Log = new Logger(capture: true, echoToStandardError: false),
            Prefs = prefs,
        });
        // Customers seated and ordering, the guide pointing at the counter.
        _game.RunSeconds(20);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark]
    public void Frame() => _game.Step(1f / 60f);
}
