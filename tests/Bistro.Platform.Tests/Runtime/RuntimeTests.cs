/*
 * Checks the runtime by building a small World in a test, attaching probe components that write
 * their callbacks, times or counts into fields, and moving time by hand with World.Step. Creation
 * and showing callbacks run at once inside AddComponent or SetActive, whereas start, ticks, timed
 * calls and the end of a Destroy wait for a Step. That is why probes are wired up between
 * AddComponent and the first Step, and why the tests step once before they look for a destroyed
 * object. Tests of services, cloning, transforms, random numbers and the wall clock mostly compare
 * results directly, with little or no stepping.
 */
using System.Collections;
using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tests.Runtime;

public class RuntimeTests
{
    /// <summary>
    /// Turns the lifecycle into a list of words, so a test can compare the exact order and number
    /// of callbacks with one array. A missing, extra or swapped callback changes the list and fails
    /// the comparison.
    /// </summary>
    internal sealed class Recorder : Component
    {
        public List<string> Log = new();
        /// <summary>
        /// Put in front of each word in the log, to tell recorders apart should several write to
        /// one list.
        /// </summary>
        public string Label = "";
        private void Add(string what) => Log.Add(Label + what);
        public override void OnCreate() => Add("create");
        public override void OnShown() => Add("shown");
        public override void OnStart() => Add("start");
        public override void OnFixedStep() => Add("fixed");
        public override void OnTick() => Add("tick");
        public override void OnLateTick() => Add("late");
        public override void OnHidden() => Add("hidden");
        public override void OnDestroyed() => Add("destroyed");
    }

    /// <summary>
    /// Gives the caller a fresh world with a fixed seed and its own log, so no objects, timers or
    /// logged errors carry over between tests. A test that provokes errors calls
    /// TestLog.ExpectErrors() before coming here.
    /// </summary>
    private static World NewWorld() => new(new WorldOptions { Seed = 7, Log = TestLog.New() });

    [Fact]
    public void Lifecycle_runs_in_order_and_start_comes_before_the_first_tick()
    {
        var world = NewWorld();
        var rec = world.CreateObject("a").AddComponent<Recorder>();
        // Both callbacks have run before AddComponent returns, because the object is already
        // active; no Step was needed.
        Assert.Equal(new[] { "create", "shown" }, rec.Log);
        // One frame of 0.02 s is just enough for one fixed step, so the log gets exactly one
        // "fixed" before the tick.
        world.Step(0.02f);
        Assert.Equal(new[] { "create", "shown", "start", "fixed", "tick", "late" }, rec.Log);
        rec.Log.Clear();
        rec.gameObject.SetActive(false);
        // Adds nothing to the log: between "hidden" and "shown" the expected list has no tick
        // words, though a frame passed.
        world.Step(0.02f);
        rec.gameObject.SetActive(true);
        // Only marks the object for removal. The next Step still gives it a whole frame (fixed,
        // tick, late) and hides and destroys it after that, which is the order the expected list
        // pins down.
        world.Destroy(rec.gameObject);
        world.Step(0.02f);
        // Neither "create" nor "start" appears again: showing an object a second time repeats
        // "shown" alone.
        Assert.Equal(new[] { "hidden", "shown", "fixed", "tick", "late", "hidden", "destroyed" }, rec.Log);
        Assert.True(rec.gameObject.IsDestroyed);
    }

    [Fact]
    public void Hidden_object_creates_its_components_only_when_first_shown()
    {
        var world = NewWorld();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        // The child is active itself but sits under a hidden parent, and that is enough to hold
        // back its callbacks, even across a Step.
        var rec = world.CreateObject("child", parent.Transform).AddComponent<Recorder>();
        world.Step(0.02f);
        Assert.Empty(rec.Log);
        parent.SetActive(true);
        // Showing the parent runs the child's held-back callbacks inside SetActive; "start" still
        // waits for the next frame.
        Assert.Equal(new[] { "create", "shown" }, rec.Log);
        world.Step(0.02f);
        Assert.Contains("start", rec.Log);
    }

    /// <summary>
    /// Takes its result during OnCreate and never again, so Found tells what the lookup could see
    /// at that very moment and not what became visible later.
    /// </summary>
    internal sealed class ChildFinder : Component
    {
        public Recorder? Found;
        public override void OnCreate() => Found = GetComponentInChildren<Recorder>();
    }

    [Fact]
    public void A_component_shown_with_its_hierarchy_already_sees_its_children_active()
    {
        var world = NewWorld();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        world.CreateObject("child", parent.Transform).AddComponent<Recorder>();
        var finder = parent.AddComponent<ChildFinder>();
        // Runs the finder's OnCreate. A non-null result means the child could already be found
        // then, so the hierarchy must be made active before callbacks start going out from the
        // parent.
        parent.SetActive(true);
        Assert.NotNull(finder.Found);
    }

    /// <summary>
    /// The expected counts fit a fixed step of 0.02 s with the remainder carried over. For 0.05
    /// then 0.03: the first frame runs 2 steps and leaves 0.01, the second has 0.04 and runs 2
    /// more. For frames of 1/60: 0.0167 runs none, 0.0333 runs one and leaves 0.0133, then 0.03
    /// runs one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.02f, 0.02f, 0.02f }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f, 0.01f }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 0.05f, 0.03f }, new[] { 2, 2 })]
    [InlineData(new[] { 1f / 60, 1f / 60, 1f / 60 }, new[] { 0, 1, 1 })]
    public void Fixed_steps_follow_the_accumulated_time(float[] frames, int[] expectedSteps)
    {
        var world = NewWorld();
        var rec = world.CreateObject("a").AddComponent<Recorder>();
        for (int i = 0; i < frames.Length; i++)
        {
            // Cleared before each frame so the count below belongs to that frame alone and not to
            // the running total.
            rec.Log.Clear();
            world.Step(frames[i]);
            Assert.Equal(expectedSteps[i], rec.Log.Count(l => l == "fixed"));
        }
    }

    /// <summary>
    /// Counts timed calls: Ping in Calls, Pong in Other. With CancelInside set, the second Ping
    /// cancels its own repetition while it is still running.
    /// </summary>
    private sealed class Caller : Component
    {
        public int Calls, Other;
        public bool CancelInside;
        public void Ping()
        {
            Calls++;
            if (CancelInside && Calls == 2) CancelInvoke(Ping);
        }
        public void Pong() => Other++;
    }

    [Fact]
    public void Timed_calls_repeat_and_can_be_cancelled_from_inside()
    {
        var world = NewWorld();
        var c = world.CreateObject("a").AddComponent<Caller>();
        c.CancelInside = true;
        c.InvokeRepeating(c.Ping, 0.1f, 0.1f);
        c.Invoke(c.Pong, 0.25f);
        Assert.True(c.IsInvoking(c.Ping));
        // Runs 0.6 s. Ping comes at about 0.1 and 0.2 and then cancels itself; left alone it would
        // go on well past 2. Pong, due at 0.25, comes after that cancel and must still run.
        for (int i = 0; i < 60; i++) world.Step(0.01f);
        Assert.Equal(2, c.Calls);
        Assert.Equal(1, c.Other);
        // Nothing is left waiting: the repeating call was cancelled and the single call is used
        // up.
        Assert.False(c.IsInvoking());
    }

    // A timed call is known by its method's name, whichever delegate names it; "other" is a second Caller whose
    // Ping is asked for or cancelled on the first one's behalf.
    [Theory]
    [InlineData("fresh delegate of the same method", true)]
    [InlineData("another method of the same object", false)]
    [InlineData("same-named method of another object", true)]
    [InlineData("the method's name", true)]
    public void Timed_calls_are_matched_by_method_name(string how, bool matches)
    {
        var world = NewWorld();
        var c = world.CreateObject("a").AddComponent<Caller>();
        var other = world.CreateObject("b").AddComponent<Caller>();
        c.InvokeRepeating(c.Ping, 0.1f, 0.1f);
        // Asking and cancelling are wrapped in delegates so that both go through the same way of
        // naming the call; the last arm asks whether anything at all is waiting, since Ping is the
        // one call made.
        Func<bool> asked = how switch
        {
            "fresh delegate of the same method" => () => c.IsInvoking(c.Ping),
            "another method of the same object" => () => c.IsInvoking(c.Pong),
            "same-named method of another object" => () => c.IsInvoking(other.Ping),
            _ => () => c.IsInvoking(),
        };
        Action cancel = how switch
        {
            "fresh delegate of the same method" => () => c.CancelInvoke(c.Ping),
            "another method of the same object" => () => c.CancelInvoke(c.Pong),
            "same-named method of another object" => () => c.CancelInvoke(other.Ping),
            _ => () => c.CancelInvoke(nameof(Caller.Ping)),
        };
        Assert.Equal(matches, asked());
        // Cancels before any frame has run, so a match leaves no calls at all. In the case that
        // does not match, Pong has nothing waiting and the cancel must leave Ping alone.
        cancel();
        for (int i = 0; i < 30; i++) world.Step(0.01f);
        // Without a match the repeats at about 0.1 and 0.2 s have run; the third, due around 0.3
        // s, is not expected within these thirty frames.
        Assert.Equal(matches ? 0 : 2, c.Calls);
        Assert.Equal(matches, !c.IsInvoking());
        // The second Caller only lends its delegate; the call must run on the object it was made
        // on, whatever name was used to look it up.
        Assert.Equal(0, other.Calls);
    }

    /// <summary>
    /// Stores the world time with each call's name, so a test can check both the order of the calls
    /// and the frame each one ran in.
    /// </summary>
    internal sealed class Scheduler : Component
    {
        public readonly List<(string call, double at)> Log = new();
        private void Mark(string call) => Log.Add((call, World.Time.Time));
        public void Late() => Mark("late");
        public void Early() => Mark("early");
        public void Inner() => Mark("inner");
        // Made from inside a call, due before every call still waiting.
        public void Outer()
        {
            Mark("outer");
            // Outer runs at about 0.2, so this falls due at about 0.25, ahead of Late at 0.5 which
            // has been waiting longer. A scheduler that only appended new calls, or kept an old
            // next due time, would run it late.
            Invoke(Inner, 0.05f);
        }
    }

    // The frames between calls skip the timed calls altogether; each call still runs in the frame it falls due,
    // including one made from inside a call that is due before the calls already waiting, and a cancelled call is
    // taken out at the next frame even when nothing is due.
    [Fact]
    public void Timed_calls_run_in_the_frame_they_fall_due_whenever_they_were_made()
    {
        var world = NewWorld();
        var s = world.CreateObject("a").AddComponent<Scheduler>();
        // Made in the opposite order to their due times, so running calls in the order they were
        // made would fail the check below.
        s.Invoke(s.Late, 0.5f);
        s.Invoke(s.Outer, 0.2f);
        s.Invoke(s.Early, 0.1f);
        for (int i = 0; i < 60; i++) world.Step(0.01f);
        Assert.Equal(new[] { "early", "outer", "inner", "late" }, s.Log.Select(l => l.call));
        // Each in the first frame at or after its time (frames of 0.01 s).
        var due = new[] { 0.1f, 0.2f, s.Log[1].at + 0.05f, 0.5f };
        // The lower bound allows only for rounding, so a call may not run early; the upper bound
        // is one 0.01 s frame plus a little slack.
        for (int i = 0; i < 4; i++) Assert.InRange(s.Log[i].at, due[i] - 1e-9, due[i] + 0.0101);

        s.Invoke(s.Early, 5f);
        s.Invoke(s.Late, 6f);
        world.Step(0.01f);
        // Both calls are seconds away, so the drop to 1 further down can come only from the cancel
        // and not from a call having run.
        Assert.Equal(2, world.Timers.PendingCount);
        s.CancelInvoke(s.Early);
        world.Step(0.01f);
        Assert.Equal(1, world.Timers.PendingCount);
        // The same method can be scheduled again after a cancel. It must run within the five
        // frames although Late, made earlier, still waits for its 6 s.
        s.Invoke(s.Early, 0.02f);
        for (int i = 0; i < 5; i++) world.Step(0.01f);
        Assert.Equal("early", s.Log[^1].call);
    }

    // A component knows how many of its calls wait, so asking and cancelling cost nothing without one: the count
    // follows calls made, run once, cancelled from inside and outside, and a clone starts with none of its own.
    [Fact]
    public void A_component_s_waiting_calls_are_counted_through_runs_cancels_and_clones()
    {
        var world = NewWorld();
        var c = world.CreateObject("a").AddComponent<Caller>();
        c.Invoke(c.Pong, 0.05f);
        c.InvokeRepeating(c.Ping, 0.01f, 0.01f);
        // Cloned while two calls are waiting on the source. If the count were copied with the
        // other fields, the clone would claim calls that it does not own.
        var clone = world.Instantiate(c.gameObject).GetComponent<Caller>()!;
        Assert.False(clone.IsInvoking());
        // Must reach only the clone's own calls, of which there are none; the next line checks
        // that the source still has both.
        clone.CancelInvoke();
        Assert.True(c.IsInvoking(c.Pong) && c.IsInvoking(c.Ping));
        // Runs 0.08 s, past the single Pong at 0.05. That one leaves the count when it has run,
        // while the repeating Ping stays in it.
        for (int i = 0; i < 8; i++) world.Step(0.01f);
        Assert.Equal(1, c.Other);
        Assert.False(c.IsInvoking(c.Pong));
        Assert.True(c.IsInvoking(c.Ping));
        // A delay of zero does not run the call on the spot: it waits for the next Step, so the
        // clone has one call waiting while the source is cancelled down to none.
        clone.Invoke(clone.Pong, 0f);
        c.CancelInvoke(c.Ping);
        Assert.False(c.IsInvoking());
        Assert.True(clone.IsInvoking());
        c.Invoke(c.Pong, 0f);
        Assert.True(c.IsInvoking(c.Pong));
        world.Step(0.01f);
        // One Pong from the first round and one from now. The clone was taken before either, so
        // its own counter reaches only 1.
        Assert.Equal(2, c.Other);
        Assert.Equal(1, clone.Other);
        Assert.False(c.IsInvoking() || clone.IsInvoking());
        // The cancelled Ping has left the shared timer list too, not just the component's own
        // count.
        Assert.Equal(0, world.Timers.PendingCount);
    }

    /// <summary>
    /// Writes its object's name into a list shared by several tickers, so the list shows the order
    /// of a pass across objects.
    /// </summary>
    internal sealed class Ticker : Component
    {
        public List<string> Log = null!;
        public Ticker? Wakes;
        public bool Sleeps;
        public override void OnTick()
        {
            Log.Add(name);
            // Both switches clear themselves before or after use, so they act in one tick only.
            // The name is logged first: the tick in which a component pauses still counts.
            if (Sleeps) { Sleeps = false; PauseTicks(); }
            if (Wakes != null) { Wakes.Resume(); Wakes = null; }
        }
        public void Resume() => ResumeTicks();
    }

    // A paused component keeps its place among the ticks: resumed by one ticking before it, it ticks in the same pass;
    // by one after it, in the next pass at its old place; hidden and shown again, it ticks last like any newly shown one.
    [Theory]
    [InlineData("resumed from before its place", "a b c | a b c")]
    [InlineData("resumed from after its place", "a c | a b c")]
    [InlineData("resumed between frames", "a b c | a b c")]
    [InlineData("others leave while it sleeps", "b | b")]
    [InlineData("hidden and shown again", "a c b | a c b")]
    public void A_paused_tick_resumes_at_its_place(string how, string expected)
    {
        var world = NewWorld();
        var log = new List<string>();
        var t = new Dictionary<string, Ticker>();
        foreach (var n in new[] { "a", "b", "c" })
        {
            t[n] = world.CreateObject(n).AddComponent<Ticker>();
            t[n].Log = log;
        }
        t["b"].Sleeps = true;
        world.Step(0.01f);
        world.Step(0.01f);
        // b pauses itself in the first pass, so it is in that pass and missing from the second;
        // every case starts from this state with b asleep.
        Assert.Equal("a b c a c", string.Join(" ", log));
        log.Clear();
        switch (how)
        {
            // a ticks before b, so the wake-up arrives while b's place is still ahead in the pass.
            // In the next case c ticks after it, and b has to wait a pass.
            case "resumed from before its place": t["a"].Wakes = t["b"]; break;
            case "resumed from after its place": t["c"].Wakes = t["b"]; break;
            case "resumed between frames": t["b"].Resume(); break;
            case "others leave while it sleeps":
                world.Destroy(t["a"].gameObject);
                world.Destroy(t["c"].gameObject);
                // The destroyed objects still tick in this frame and go at its end, so the log is
                // cleared again before b is woken. b's remembered place must stay valid while its
                // neighbours are removed.
                world.Step(0.01f);
                log.Clear();
                t["b"].Resume();
                break;
            case "hidden and shown again":
                t["b"].gameObject.SetActive(false);
                // Showing the object ends the pause without a Resume, and puts b behind c in both
                // passes.
                t["b"].gameObject.SetActive(true);
                break;
        }
        world.Step(0.01f);
        // Marks the border between two passes, so the expected text shows which pass the component
        // returned in.
        log.Add("|");
        world.Step(0.01f);
        Assert.Equal(expected, string.Join(" ", log));
    }

    private interface IMarkedSystem : IWorldSystem { }
    private class PlainSystem : IWorldSystem { }
    /// <summary>
    /// Can be found as itself, as PlainSystem and as IMarkedSystem, which lets the test ask for one
    /// object by class, by base class and by interface.
    /// </summary>
    private sealed class MarkedSystem : PlainSystem, IMarkedSystem { }
    private interface IGreeter { }
    private sealed class Greeter : IGreeter { }

    // Services and systems are kept per world in slots by type: what one world has, another does not see, a system
    // is the first added of its type (by class or interface, also when asked for before it was added), and a service
    // set again replaces the old one.
    [Fact]
    public void Services_and_systems_are_each_world_s_own_and_found_by_their_type()
    {
        var a = NewWorld();
        var b = NewWorld();
        var greeter = new Greeter();
        a.SetService<IGreeter>(greeter);
        Assert.Same(greeter, a.GetService<IGreeter>());
        // A service is found under the type it was set with; asking by its concrete class gives
        // null although the object is a Greeter.
        Assert.Null(a.GetService<Greeter>());
        Assert.Null(b.GetService<IGreeter>());
        var other = new Greeter();
        a.SetService<IGreeter>(other);
        Assert.Same(other, a.GetService<IGreeter>());

        // Asked before any such system exists, and again after one that does not fit. A remembered
        // null must not hide the matching system added afterwards.
        Assert.Null(a.GetSystem<IMarkedSystem>());
        var plain = new PlainSystem();
        var marked = new MarkedSystem();
        a.AddSystem(plain);
        Assert.Null(a.GetSystem<IMarkedSystem>());
        a.AddSystem(marked);
        Assert.Same(marked, a.GetSystem<IMarkedSystem>());
        // The marked system is a PlainSystem as well, but plain was added earlier and so stays the
        // answer.
        Assert.Same(plain, a.GetSystem<PlainSystem>());
        a.AddSystem(new MarkedSystem());
        Assert.Same(marked, a.GetSystem<MarkedSystem>());
        Assert.Same(marked, a.GetSystem<IMarkedSystem>());
        Assert.Null(b.GetSystem<PlainSystem>());
    }

    // The roots keep their order as objects come, go, gain and lose parents, children included.
    [Fact]
    public void The_roots_keep_their_order_through_destroys_and_new_parents()
    {
        var world = NewWorld();
        var o = "abcdef".ToDictionary(n => n, n => world.CreateObject(n.ToString()));
        var child = world.CreateObject("child", o['b'].Transform);
        // Reads the roots anew at each call, so every check sees the current order.
        string Roots() => string.Join("", world.Roots.Select(r => r.Name));
        Assert.Equal("abcdef", Roots());
        world.Destroy(child);
        world.Destroy(o['c']);
        // Takes d out of the roots by giving it a parent, while c leaves by being destroyed: two
        // ways out in one frame, leaving a, b, e and f in their old order.
        o['d'].Transform.SetParent(o['a'].Transform);
        world.Step(0.01f);
        Assert.Equal("abef", Roots());
        // An object that loses its parent joins at the end and does not get its old place back: a
        // b e f becomes a b e f d, and a b e d once f moves under e.
        o['d'].Transform.SetParent(null);
        o['f'].Transform.SetParent(o['e'].Transform);
        Assert.Equal("abed", Roots());
        // f goes with its parent e and does not come back as a root.
        world.Destroy(o['e']);
        world.Destroy(o['a']);
        world.Step(0.01f);
        Assert.Equal("bd", Roots());
        Assert.Equal(0, o['b'].Transform.ChildCount);
    }

    [Fact]
    public void Cancel_all_and_destroy_stop_timed_calls()
    {
        var world = NewWorld();
        var a = world.CreateObject("a").AddComponent<Caller>();
        var b = world.CreateObject("b").AddComponent<Caller>();
        a.InvokeRepeating(a.Ping, 0f, 0.05f);
        a.Invoke(a.Pong, 0.5f);
        b.InvokeRepeating(b.Ping, 0f, 0.05f);
        // A first delay of zero means due in the first frame, so both repeating calls have run
        // once before one is cancelled and the other's object destroyed.
        world.Step(0.01f);
        a.CancelInvoke();
        world.Destroy(b.gameObject);
        // A full second, enough for many more repeats and for the Pong due at 0.5, had any of them
        // survived.
        for (int i = 0; i < 100; i++) world.Step(0.01f);
        Assert.Equal(1, a.Calls);
        Assert.Equal(0, a.Other);
        Assert.Equal(1, b.Calls);
    }

    /// <summary>
    /// Body marks the time at its start and after each kind of wait: seconds, one frame, and a
    /// nested routine. Inner adds the fourth mark itself, and the final -1 shows that Body went on
    /// after Inner had ended.
    /// </summary>
    internal sealed class Waiter : Component
    {
        public List<double> Marks = new();
        public IEnumerator Body()
        {
            Marks.Add(World.Time.Time);
            yield return new WaitSeconds(0.5f);
            Marks.Add(World.Time.Time);
            yield return null;
            Marks.Add(World.Time.Time);
            yield return Inner();
            Marks.Add(-1);
        }
        private IEnumerator Inner()
        {
            yield return new WaitSeconds(1f);
            Marks.Add(World.Time.Time);
        }
    }

    [Fact]
    public void Routine_waits_seconds_frames_and_nested_routines()
    {
        var world = NewWorld();
        var w = world.CreateObject("a").AddComponent<Waiter>();
        w.StartRoutine(w.Body());
        const float frame = 1f / 64; // exact in binary, so the marks land on whole frames
        // 200 frames make 3.125 s, while the routine needs about 1.5 s. At this length 0.5 s is 32
        // frames and 1 s is 64.
        for (int i = 0; i < 200; i++) world.Step(frame);
        Assert.Equal(5, w.Marks.Count);
        // The first mark is at time 0, so Body runs up to its first wait before the clock has
        // moved.
        Assert.Equal(0, w.Marks[0], 6);
        Assert.Equal(0.5, w.Marks[1], 6);
        Assert.Equal(w.Marks[1] + frame, w.Marks[2], 6);
        Assert.Equal(w.Marks[2] + 1, w.Marks[3], 6);
        Assert.Equal(-1, w.Marks[4]);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("destroy")]
    [InlineData("stopall")]
    public void Routines_stop_when_their_object_is_hidden_or_destroyed(string how)
    {
        var world = NewWorld();
        var w = world.CreateObject("a").AddComponent<Waiter>();
        // The handle is kept because IsDone has to become true for a stopped routine too, not just
        // for one that ran to its end.
        var r = w.StartRoutine(w.Body());
        world.Step(0.1f);
        switch (how)
        {
            case "hide": w.gameObject.SetActive(false); break;
            case "destroy": world.Destroy(w.gameObject); break;
            default: w.StopAllRoutines(); break;
        }
        world.Step(0.1f);
        // Showing the object again must not wake the stopped routine; the 4 s that follow would
        // give it time to finish and add its other marks.
        if (how == "hide") w.gameObject.SetActive(true);
        for (int i = 0; i < 40; i++) world.Step(0.1f);
        Assert.Single(w.Marks);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Reload_destroys_the_scene_but_keeps_kept_alive_objects_and_their_routines()
    {
        var world = NewWorld();
        int builds = 0;
        Waiter? kept = null;
        Recorder? scene = null;
        // Runs once for LoadScene and once for the reload. The null check makes the manager only
        // the first time; without it each reload would add another kept-alive root.
        world.SceneBuilder = w =>
        {
            builds++;
            scene = w.CreateObject("scene").AddComponent<Recorder>();
            if (kept == null)
            {
                kept = w.CreateObject("manager").AddComponent<Waiter>();
                w.KeepAlive(kept.gameObject);
            }
        };
        world.LoadScene();
        // The builder overwrites the scene variable during the reload, so the old recorder is held
        // here to check that it was destroyed.
        var first = scene!;
        kept!.StartRoutine(kept.Body());
        world.Step(0.1f);
        world.ReloadScene();
        Assert.False(first.gameObject.IsDestroyed); // not before the end of the frame
        world.Step(0.1f);
        Assert.Equal(2, builds);
        Assert.True(first.gameObject.IsDestroyed);
        Assert.Contains("destroyed", first.Log);
        Assert.NotSame(first, scene);
        for (int i = 0; i < 30; i++) world.Step(0.1f);
        // All five marks are there, so the routine started before the reload went on across it
        // instead of being stopped or started over.
        Assert.Equal(5, kept.Marks.Count);
        // The manager and the newly built scene object; the old scene object is no longer among
        // the roots.
        Assert.Equal(2, world.Roots.Count);
    }

    /// <summary>
    /// Has one field for each kind of value a clone must handle: an object inside the template, the
    /// component itself, a list of inner parts, an object outside the template and a plain number.
    /// </summary>
    internal sealed class Holder : Component
    {
        public GameObject? Inner;
        public Holder? Self;
        public List<Transform> Parts = new();
        public GameObject? Outside;
        public int Value;
    }

    [Fact]
    public void Cloning_a_template_points_inner_references_at_the_clone()
    {
        var world = NewWorld();
        var outside = world.CreateObject("outside");
        var template = world.CreateTemplate("customer");
        var child = world.CreateObject("body", template.Transform);
        var h = template.AddComponent<Holder>();
        h.Inner = child;
        h.Self = h;
        h.Parts.Add(child.Transform);
        h.Outside = outside;
        h.Value = 5;
        var rec = child.AddComponent<Recorder>();
        Assert.Empty(rec.Log); // templates run no callbacks

        // The parent is active, so the clone's callbacks run during this call even though the
        // template's never do.
        var clone = world.Instantiate(template, outside.Transform);
        var ch = clone.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.Same(clone.Transform.GetChild(0).GameObject, ch.Inner);
        Assert.Same(ch, ch.Self);
        Assert.Same(ch.Inner!.Transform, ch.Parts[0]);
        // The list is a new one, so adding parts to the clone leaves the template's list as it
        // was.
        Assert.NotSame(h.Parts, ch.Parts);
        // This object is not part of the template, so there is no copy to point to and the
        // reference stays as it is.
        Assert.Same(outside, ch.Outside);
        Assert.Equal(5, ch.Value);
        Assert.Equal(new[] { "create", "shown" }, ch.Inner.GetComponent<Recorder>()!.Log);
        Assert.Same(ch, outside.GetComponentInChildren<Holder>());
        // Checked again after cloning: had the two recorders shared one Log list, the clone's
        // "create" and "shown" would appear here.
        Assert.Empty(rec.Log);
    }

    [Fact]
    public void Transform_hierarchy_maps_points_and_keeps_world_place_on_reparent()
    {
        var world = NewWorld();
        var a = world.CreateObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        // A yaw of 90 degrees turns forward from +Z to +X. The child's local (0, 0, 1) thus
        // becomes (1, 0, 0), and adding the parent's (10, 0, 0) gives (11, 0, 0).
        a.Transform.LocalRotation = MathUtil.Yaw(90);
        var b = world.CreateObject("b", a.Transform);
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        AssertNear(new Vector3(11, 0, 0), b.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), a.Transform.Forward);
        // The world position must survive, so the local position has to be worked out again: (0,
        // 0, 1) under the parent becomes (11, 0, 0) at the root.
        b.Transform.SetParent(null);
        AssertNear(new Vector3(11, 0, 0), b.Transform.Position);
        Assert.Equal(2, world.Roots.Count);
        b.Transform.LookAt(new Vector3(11, 0, 5));
        AssertNear(Vector3.UnitZ, b.Transform.Forward);
        Assert.Equal(90f, MathUtil.ToEuler(MathUtil.Yaw(90)).Y, 3);
    }

    [Fact]
    public void Children_given_to_one_object_never_show_under_another()
    {
        // Leaves (clones among them) share nothing: a child given to one is found under it alone, moved or reordered.
        var world = NewWorld();
        var template = world.CreateTemplate("bill");
        var clones = Enumerable.Range(0, 3).Select(_ => world.Instantiate(template)).ToArray();
        var leaf = world.CreateObject("leaf");
        var child = world.CreateObject("child", clones[0].Transform);
        var second = world.CreateObject("second", clones[0].Transform);
        // Moves the later child in front, so the new order can be told from the order of creation.
        second.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { second.Transform, child.Transform }, clones[0].Transform.Children.ToArray());
        child.Transform.SetParent(clones[1].Transform);
        Assert.Equal(new[] { second.Transform }, clones[0].Transform.Children.ToArray());
        Assert.Equal(new[] { child.Transform }, clones[1].Transform.Children.ToArray());
        Assert.Equal(0, clones[2].Transform.ChildCount);
        Assert.Equal(0, leaf.Transform.ChildCount);
        Assert.Equal(0, template.Transform.ChildCount);
        // A clone made after its siblings were given children is still empty, as the template
        // itself never received any.
        Assert.Equal(0, world.Instantiate(template).Transform.ChildCount);
    }

    /// <summary>
    /// Compares by distance, as rotation in floats leaves small errors that an exact comparison
    /// would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Random_follows_the_range_rules_and_repeats_with_the_seed()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        bool sawLow = false;
        for (int i = 0; i < 20000; i++)
        {
            int n = a.Range(0, 3);
            // The upper end is left out for integers, so Range(0, 3) gives 0, 1 or 2; the flag
            // below checks that the lower end really occurs.
            Assert.InRange(n, 0, 2);
            sawLow |= n == 0;
            float f = a.Range(0.7f, 1.3f);
            Assert.InRange(f, 0.7f, 1.3f);
        }
        Assert.True(sawLow);
        // An empty range returns its start instead of failing, and a range one wide can give only
        // that same number.
        Assert.Equal(5, b.Range(5, 5));
        Assert.Equal(5, b.Range(5, 6));
        // Two new generators, because a and b have by now drawn different amounts and would no
        // longer match.
        var c = new GameRandom(42);
        var d = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(c.Value, d.Value);
    }

    private sealed class Thrower : Component
    {
        public override void OnTick() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        TestLog.ExpectErrors();
        var world = NewWorld();
        world.CreateObject("bad").AddComponent<Thrower>();
        // Created after the failing object, so its tick comes later in the same pass and would be
        // lost if the exception ended the frame.
        var rec = world.CreateObject("good").AddComponent<Recorder>();
        world.Step(0.02f);
        Assert.Contains("late", rec.Log);
        Assert.Equal(1, world.Log.ErrorCount);
        Assert.Contains(world.Log.Lines, l => l.Contains("boom"));
    }

    // Writes each callback into a shared list; fails in the ones named, after hiding itself when asked.
    internal sealed class PassProbe : Component
    {
        public List<string> Calls = null!;
        public string Name = "";
        public string FailIn = "";
        public bool HideFirst;

        private void Call(string pass)
        {
            // Written before the failure check, so a pass that throws still shows up in the list.
            Calls.Add(Name + " " + pass);
            if (!FailIn.Contains(pass)) return;
            // Hiding comes before the throw, so the runtime has to handle the exception of a
            // component that has just left the passes it is being run in.
            if (HideFirst) gameObject.SetActive(false);
            throw new InvalidOperationException(Name + " broke in " + pass);
        }

        public override void OnFixedStep() => Call("fixed");
        public override void OnTick() => Call("tick");
        public override void OnLateTick() => Call("late");
    }

    [Fact]
    public void A_failure_in_any_pass_is_logged_for_its_component_and_the_pass_goes_on_in_order()
    {
        TestLog.ExpectErrors();
        var world = NewWorld();
        var calls = new List<string>();
        // Sets up the probe after AddComponent, which is early enough since it overrides only
        // callbacks that wait for a Step.
        PassProbe Probe(string name, string failIn = "", bool hideFirst = false)
        {
            var p = world.CreateObject(name).AddComponent<PassProbe>();
            (p.Calls, p.Name, p.FailIn, p.HideFirst) = (calls, name, failIn, hideFirst);
            return p;
        }
        Probe("a", "fixed tick late");
        Probe("b");
        Probe("c", "tick", hideFirst: true);
        Probe("d", "late");
        world.Step(0.02f);
        // "c late" is missing because c hid itself during its tick, while a is called in all three
        // passes despite failing in each.
        Assert.Equal(new[] { "a fixed", "b fixed", "c fixed", "d fixed", "a tick", "b tick", "c tick", "d tick", "a late", "b late", "d late" }, calls);
        // Three failures from a, one from c and one from d.
        Assert.Equal(5, world.Log.ErrorCount);
        foreach (var (name, pass) in new[] { ("a", "fixed"), ("a", "tick"), ("a", "late"), ("c", "tick"), ("d", "late") })
            Assert.Contains(world.Log.Lines, l => l.Contains($"PassProbe on '{name}' failed") && l.Contains($"{name} broke in {pass}"));
        calls.Clear();
        world.Step(0.02f);
        // Failing does not take a component out: a and d are called again, and only the hidden c
        // is gone.
        Assert.Equal(new[] { "a fixed", "b fixed", "d fixed", "a tick", "b tick", "d tick", "a late", "b late", "d late" }, calls);
    }

    [Fact]
    public void Wall_clock_is_settable()
    {
        var clock = new ManualWallClock(new DateTime(2026, 3, 3, 10, 0, 0));
        var world = new World(new WorldOptions { WallClock = clock });
        // Moved after the world was built and with no Step, so the world has to ask the clock at
        // each reading. March has 31 days, which takes 3 March to 3 April.
        clock.Advance(TimeSpan.FromDays(31));
        Assert.Equal(new DateTime(2026, 4, 3, 10, 0, 0), world.WallClock.Now);
    }
}
