using System.Diagnostics.Tracing;
using Bistro.Game;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Bench;

/// <summary>
/// A whole autoplay run as the headless program plays it (the SQLite store, frames of 1/60 s), counting the bytes the
/// game's thread allocates by the runtime's own counter, after a first stretch in which the restaurant settles in.
/// The runtime's allocation samples (one about every 100 KB) name the types that take the most.
/// </summary>
public static class AllocationRun
{
    public static int Run(double seconds, double settle, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bistro-alloc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = new Logger(capture: false, echoToStandardError: false);
            using var store = new SqlitePreferenceStore(dir, log, new ManualWallClock(new DateTime(2026, 12, 22, 12, 0, 0)));
            var game = BistroGame.Start(new GameOptions
            {
                DataDirectory = dir,
                Seed = seed,
                WallClock = new ManualWallClock(new DateTime(2026, 12, 22, 12, 0, 0)),
                Log = log,
                Prefs = store,
                Autoplay = true,
            });
            const float frame = 1f / 60f;
            long settleFrames = (long)Math.Round(settle * 60), frames = (long)Math.Round(seconds * 60);
            for (long i = 0; i < settleFrames; i++) game.Step(frame);
            using var samples = new AllocationSamples();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            // A frame that builds a new scene (a move to another restaurant) is counted apart: a new scene is new objects.
            long sceneBytes = 0;
            int sceneFrames = 0;
            for (long i = settleFrames; i < frames; i++)
            {
                int loads = game.World.SceneLoads;
                long at = GC.GetAllocatedBytesForCurrentThread();
                game.Step(frame);
                if (game.World.SceneLoads == loads) continue;
                sceneBytes += GC.GetAllocatedBytesForCurrentThread() - at;
                sceneFrames++;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int collections = GC.CollectionCount(0) - gen0;
            long counted = frames - settleFrames;
            game.Quit();
            Console.WriteLine($"seed {seed}, frames {settleFrames}..{frames} ({counted} frames after {settle:0} game seconds): "
                + $"{bytes} bytes, {(double)bytes / counted:0.0} B a frame, {collections} gen0 collections");
            long played = counted - sceneFrames;
            Console.WriteLine($"  of which {sceneBytes} bytes in {sceneFrames} frames that built a new scene; "
                + $"{(double)(bytes - sceneBytes) / Math.Max(1, played):0.0} B a frame in the other {played}");
            foreach (var (type, share) in samples.Top(8)) Console.WriteLine($"  {share,6:0.0}%  {type}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // Listens to the runtime's allocation ticks: each names the type of the object that crossed the next ~100 KB.
    private sealed class AllocationSamples : EventListener
    {
        private readonly Dictionary<string, long> _bytes = new();
        private long _total;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int nameAt = e.PayloadNames!.IndexOf("TypeName");
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            string type = nameAt >= 0 ? e.Payload[nameAt] as string ?? "?" : "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 100_000;
            lock (_bytes)
            {
                _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
                _total += amount;
            }
        }

        public IEnumerable<(string type, double share)> Top(int n)
        {
            lock (_bytes)
                return _bytes.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, 100.0 * kv.Value / Math.Max(1, _total))).ToList();
        }
    }
}
