/*
 * Checks when a World commits its preference store, by reading back the order of calls.
 * JournalStore notes writes and commits in one list, and Buyer produces writes from its tick, late
 * tick, focus, quit and destroy callbacks. Each test first steps the world once and clears the
 * journal, so that start-up entries don't count, then plays one scenario and compares the whole
 * list, which makes a missing, extra or misplaced commit fail.
 */
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Platform.Tests.Runtime;

/// <summary>The runtime commits the preference store once a frame, after everything the frame wrote, and at every way out of it.</summary>
public sealed class FrameCommitTests
{
    /// <summary>A store that writes down every write and commit in order.</summary>
    private sealed class JournalStore : IPreferenceStore
    {
        /// <summary>
        /// Holds the values, so reads behave as in a real store; the journal beside it gets only
        /// keys and markers, not the values written.
        /// </summary>
        private readonly MemoryPreferenceStore _inner = new();
        public List<string> Journal { get; } = new();
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Journal.Add(key); _inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Journal.Add(key); _inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Journal.Add(key); _inner.SetString(key, value); }
        public bool HasKey(string key) => _inner.HasKey(key);
        /// <summary>
        /// The minus sign sets a deletion apart from a write of the same key.
        /// </summary>
        public void DeleteKey(string key) { Journal.Add("-" + key); _inner.DeleteKey(key); }
        /// <summary>
        /// Save and Commit leave different words, so a Save where a Commit is expected fails the
        /// comparison.
        /// </summary>
        public void Save() => Journal.Add("save");
        public void Commit() => Journal.Add("commit");
    }

    /// <summary>One action spread over the frame: money in the tick, the price left in the late tick.</summary>
    private sealed class Buyer : Component
    {
        public bool Buying;
        public bool ReloadAfter;
        public override void OnTick()
        {
            if (Buying) World.Prefs.SetInt("money", 1);
        }

        public override void OnLateTick()
        {
            if (!Buying) return;
            World.Prefs.SetInt("price left", 2);
            // Called in the middle of the late tick, after the price is written: the entry "price
            // left" must still come before the commit that precedes the unloading.
            if (ReloadAfter) World.ReloadScene();
            // Ends the purchase, so one setting of Buying gives one pair of writes.
            Buying = false;
        }

        public override void OnFocusChanged(bool focused) => World.Prefs.SetString("focus", focused.ToString());
        public override void OnQuit() => World.Prefs.SetString("stamp", "quit");
        public override void OnDestroyed() => World.Prefs.SetInt("destroyed", 1);
    }

    [Fact]
    public void The_writes_of_a_frame_are_committed_together_at_its_end()
    {
        var store = new JournalStore();
        var world = new World(new WorldOptions { Prefs = store, Log = TestLog.New() });
        var buyer = world.CreateObject("buyer").AddComponent<Buyer>();
        world.Step(1 / 60f);
        store.Journal.Clear();

        buyer.Buying = true;
        world.Step(1 / 60f);
        Assert.Equal(["money", "price left", "commit"], store.Journal);

        store.Journal.Clear();
        world.NotifyFocus(false);
        world.NotifyQuit();
        // Focus loss and quit each commit by themselves, with no Step between them. Quitting runs
        // OnQuit but not OnDestroyed, or "destroyed" would be listed.
        Assert.Equal(["focus", "commit", "stamp", "commit"], store.Journal);
    }

    [Fact]
    public void A_reload_starts_from_the_committed_frame_and_commits_what_the_unloading_wrote()
    {
        var store = new JournalStore();
        var world = new World(new WorldOptions { Prefs = store, Log = TestLog.New() });
        Buyer? buyer = null;
        world.SceneBuilder = w =>
        {
            // Written by hand, not by the store, to show where the builder runs among the writes
            // and commits.
            store.Journal.Add("build");
            buyer = w.CreateObject("buyer").AddComponent<Buyer>();
        };
        world.LoadScene();
        world.Step(1 / 60f);
        store.Journal.Clear();

        buyer!.Buying = true;
        buyer.ReloadAfter = true;
        world.Step(1 / 60f);

        // The first commit closes the old frame; "destroyed" comes from the old buyer's
        // OnDestroyed, and the last commit covers that write once the new scene is built.
        Assert.Equal(["money", "price left", "commit", "destroyed", "build", "commit"], store.Journal);
    }
}
