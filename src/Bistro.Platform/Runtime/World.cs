using System.Collections;
using Bistro.Platform.Storage;
using Bistro.Platform.Tweening;

namespace Bistro.Platform.Runtime;

/// <summary>A system of the runtime stepped alongside the components (contacts, navigation, UI layout).</summary>
public interface IWorldSystem
{
    /// <summary>Runs at the start of every fixed step, before the components' fixed steps.</summary>
    void FixedStep(float dt) { }

    /// <summary>Runs once a frame after the late ticks.</summary>
    void AfterLateTick(float dt) { }
}

/// <summary>Settings a world starts with.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the game's random numbers.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>The local wall clock; tests pass a <see cref="ManualWallClock"/>.</summary>
    public IWallClock? WallClock { get; init; }
    /// <summary>The log; a fresh one writing to standard error when null.</summary>
    public Logger? Log { get; init; }
    /// <summary>The preference store; an in-memory store when null.</summary>
    public IPreferenceStore? Prefs { get; init; }
    /// <summary>The data directory for the record file and other files.</summary>
    public string DataDirectory { get; init; } = Path.GetTempPath();
}

/// <summary>
/// The component runtime: the scene, the clock, timed calls, routines, tweens and the services the game reaches.
/// One frame runs: input, fixed steps (systems, then components), ticks, timed calls and routines, tweens, late ticks.
/// </summary>
public sealed class World
{
    // Counts the objects made, for GameObject.Serial.
    internal int ObjectsMade;
    private readonly List<GameObject> _roots = new();
    private readonly ComponentList _fixed = new(c => c.FixedSlot, (c, i) => c.FixedSlot = i);
    private readonly ComponentList _tick = new(c => c.TickSlot, (c, i) => c.TickSlot = i);
    private readonly ComponentList _late = new(c => c.LateSlot, (c, i) => c.LateSlot = i);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<(GameObject obj, double at)> _delayedDestroy = new();
    private List<GameObject> _destroyQueue = new();
    private List<GameObject> _destroyBatch = new();
    private readonly List<IWorldSystem> _systems = new();
    private readonly Dictionary<object, object> _cloneMap = new(ReferenceEqualityComparer.Instance);
    private bool _reloadRequested;

    [ThreadStatic] private static World? _current;

    /// <summary>
    /// Bumped whenever an object here that had a contact volume changes its tag or gains a kind of callback, or a
    /// volume's tag lists change: what the contacts keep of objects is then read again. Kept per world, so another
    /// world's changes (the start-up warm-up's, another test's) cost this one nothing.
    /// </summary>
    internal int TagChanges;

    /// <summary>
    /// The world most recently created on the running thread; the game's static names reach their world through it.
    /// Each thread has its own, so games on two threads never see each other's state.
    /// </summary>
    public static World Current => _current!;

    // Per-world values of each WorldLocal, by the local's index.
    private object?[] _locals = Array.Empty<object?>();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal object? GetLocal(int index) => (uint)index < (uint)_locals.Length ? _locals[index] : null;

    internal void SetLocal(int index, object? value)
    {
        if (index >= _locals.Length) Array.Resize(ref _locals, Math.Max(index + 1, _locals.Length * 2));
        _locals[index] = value;
    }

    /// <summary>Creates a world with the given options and makes it <see cref="Current"/>.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Random = new GameRandom(options.Seed);
        WallClock = options.WallClock ?? new SystemWallClock();
        Log = options.Log ?? new Logger();
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        DataDirectory = options.DataDirectory;
        Timers = new Timers(this);
        Routines = new Routines(this);
        Tweens = new TweenManager(this);
        _current = this;
    }

    /// <summary>The game clock.</summary>
    public GameTime Time { get; } = new();
    /// <summary>The game's seeded random numbers.</summary>
    public GameRandom Random { get; }
    /// <summary>The local wall clock.</summary>
    public IWallClock WallClock { get; set; }
    /// <summary>The info and error log.</summary>
    public Logger Log { get; }
    /// <summary>The preference store.</summary>
    public IPreferenceStore Prefs { get; set; }
    /// <summary>The data directory.</summary>
    public string DataDirectory { get; set; }
    /// <summary>Pointer and keyboard state of this frame, filled by the back end.</summary>
    public InputState Input { get; } = new();
    /// <summary>Timed calls.</summary>
    public Timers Timers { get; }
    /// <summary>Delayed routines.</summary>
    public Routines Routines { get; }
    /// <summary>Tweens.</summary>
    public TweenManager Tweens { get; }
    /// <summary>Builds the scene on load and on every reload.</summary>
    public Action<World>? SceneBuilder { get; set; }
    /// <summary>Number of scene builds so far.</summary>
    public int SceneLoads { get; private set; }
    /// <summary>Raised just before a reload destroys the scene.</summary>
    public event Action? SceneUnloading;
    /// <summary>Raised after every scene build.</summary>
    public event Action? SceneLoaded;
    /// <summary>Objects at the top of the hierarchy.</summary>
    public ListView<GameObject> Roots => new(_roots);

    // Services and found systems live in slots of the world's locals, one per type: asked for many times a frame,
    // they cost an array read rather than a hash lookup or a walk with type tests.
    private static class ServiceSlot<T> where T : class
    {
        public static readonly int Index = WorldLocalIndex.Next();
    }

    private static class SystemSlot<T> where T : class
    {
        public static readonly int Index = WorldLocalIndex.Next();
    }

    /// <summary>Registers a service the game can look up by type.</summary>
    public void SetService<T>(T service) where T : class => SetLocal(ServiceSlot<T>.Index, service);

    /// <summary>The service of type T, or null.</summary>
    public T? GetService<T>() where T : class
    {
        var s = GetLocal(ServiceSlot<T>.Index);
        return s == null ? null : System.Runtime.CompilerServices.Unsafe.As<T>(s);
    }

    /// <summary>Adds a system stepped with the world.</summary>
    public void AddSystem(IWorldSystem system) => _systems.Add(system);

    /// <summary>The first system of type T, or null.</summary>
    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        // Systems are only ever added, at the end: the first of a type, once found, stays the first.
        var found = GetLocal(SystemSlot<T>.Index);
        if (found != null) return System.Runtime.CompilerServices.Unsafe.As<T>(found);
        foreach (var s in _systems)
            if (s is T t)
            {
                SetLocal(SystemSlot<T>.Index, t);
                return t;
            }
        return null;
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Creates an object in the scene, under <paramref name="parent"/> when given.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, parent?.GameObject.IsTemplate ?? false);
        if (!go.IsTemplate) _roots.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        else go.RefreshActive();
        return go;
    }

    /// <summary>Creates an object template, kept outside the scene until cloned.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, true);

    /// <summary>
    /// Clones <paramref name="original"/> (a template or a scene object) into the scene with all its components. A
    /// template's clone reuses, part for part, objects of earlier clones destroyed at least a frame and two fixed steps
    /// ago (of any template object with the same components, this scene's or an earlier one's) or made spare by
    /// <see cref="Warm"/>, refilled from the template so that they are exactly what a new clone would be.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        // One map serves every clone: nothing in here calls game code, so no clone starts inside another.
        var map = _cloneMap;
        GameObject clone;
        try
        {
            clone = CloneHierarchy(original, map, null, original.IsTemplate);
            foreach (var pair in map)
            {
                if (pair.Value is not Component c) continue;
                if (!c.Reused) RemapReferences(c, map);
                else
                {
                    c.Reused = false;
                    foreach (var remap in CloneCopiers.ReuseOf(c.GetType())!.Remap) remap(c, map);
                }
            }
        }
        finally
        {
            map.Clear();
        }
        _roots.Add(clone);
        if (parent != null) clone.Transform.SetParent(parent, false);
        else clone.RefreshActive();
        return clone;
    }

    /// <summary>Clones <paramref name="original"/> at a world position and rotation.</summary>
    public GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var clone = Instantiate(original, parent);
        clone.Transform.Position = position;
        clone.Transform.Rotation = rotation;
        return clone;
    }

    private GameObject CloneHierarchy(GameObject src, Dictionary<object, object> map, GameObject? root, bool fromTemplate, bool fresh = false)
    {
        var go = fromTemplate && !fresh ? TakeReusable(src) : null;
        bool reused = go != null;
        if (go != null) go.ReuseAs(src);
        else go = new GameObject(this, src.Name, false) { Tag = src.Tag, UserData = src.UserData };
        root ??= go;
        if (fromTemplate)
        {
            go.TemplateNode = src;
            go.CloneRoot = root;
        }
        map[src] = go;
        map[src.Transform] = go.Transform;
        go.SetActiveQuiet(src.ActiveSelf);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        // Sized once: a clone's components are known, and growing the list by doubling leaves spare arrays behind.
        if (!reused) go.Components.Capacity = src.Components.Count;
        int j = 0;
        foreach (var c in src.Components)
        {
            if (c.Destroyed) continue;
            Component copy;
            if (reused)
            {
                copy = go.Components[j++];
                foreach (var into in CloneCopiers.ReuseOf(c.GetType())!.Into) into(c, copy);
                copy.Reused = true;
            }
            else
            {
                copy = c.CloneShallow();
                go.Components.Add(copy);
            }
            copy.StartAsCloneOf(c, go);
            map[c] = copy;
            go.ComponentMasks |= copy.Mask;
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CloneHierarchy(child.GameObject, map, root, fromTemplate, fresh);
            cc.Transform.SetParentQuiet(go.Transform);
        }
        return go;
    }

    // ---------------------------------------------------------------- reuse of destroyed clones

    // Destroyed clones by kind, oldest first: a kind is a top object or a part with a given list of component classes,
    // so clones of this scene's templates reuse those of the last scene's (same components, refilled all the same).
    private readonly Dictionary<ReuseKind, Queue<GameObject>> _reusable = new();
    // The queue of each template object, found once (again when its components change); dropped with a scene.
    private readonly Dictionary<GameObject, (Queue<GameObject> queue, int version)> _queueOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>Destroyed clones waiting to be reused, counted over every kind.</summary>
    public int ReusableCount
    {
        get
        {
            int n = 0;
            foreach (var q in _reusable.Values) n += q.Count;
            return n;
        }
    }

    private Queue<GameObject> QueueOf(GameObject template)
    {
        if (_queueOf.TryGetValue(template, out var known) && known.version == template.ComponentsVersion) return known.queue;
        int n = 0;
        foreach (var c in template.Components) if (!c.Destroyed) n++;
        var types = new Type[n];
        n = 0;
        foreach (var c in template.Components) if (!c.Destroyed) types[n++] = c.GetType();
        var key = new ReuseKind(template.Transform.Parent == null, types);
        if (!_reusable.TryGetValue(key, out var queue)) _reusable[key] = queue = new Queue<GameObject>();
        _queueOf[template] = (queue, template.ComponentsVersion);
        return queue;
    }

    // A top object or a part, and its component classes in order.
    private readonly record struct ReuseKind(bool Top, Type[] Types)
    {
        public bool Equals(ReuseKind other) => Top == other.Top && Types.AsSpan().SequenceEqual(other.Types);

        public override int GetHashCode()
        {
            var h = new HashCode();
            h.Add(Top);
            foreach (var t in Types) h.Add(t);
            return h.ToHashCode();
        }
    }

    /// <summary>
    /// Makes spare clones of <paramref name="template"/> before play needs them, so that the first time that many are
    /// about at once (bills piling up while the chef is away) costs no new objects: afterwards at least
    /// <paramref name="count"/> objects of its kind wait for reuse, destroyed clones counted. A spare is refilled from
    /// the template it is given out for, as any reused clone; it never runs a callback before.
    /// </summary>
    public void Warm(GameObject template, int count)
    {
        if (!template.IsTemplate || template.IsDestroyed || !Refillable(template)) return;
        var queue = QueueOf(template);
        while (queue.Count < count)
        {
            var map = _cloneMap;
            GameObject spare;
            try
            {
                spare = CloneHierarchy(template, map, null, true, fresh: true);
                foreach (var pair in map)
                    if (pair.Value is Component c) RemapReferences(c, map);
            }
            finally
            {
                map.Clear();
            }
            MarkSpare(spare);
            int before = queue.Count;
            KeepForReuse(spare, ready: true);
            if (queue.Count == before) return;
        }
    }

    // A spare is kept as a destroyed clone is: nothing was ever registered for it, so it may be given out at once.
    private static void MarkSpare(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components) c.Destroyed = true;
        foreach (var child in obj.Transform.Children) MarkSpare(child.GameObject);
    }

    private GameObject? TakeReusable(GameObject src)
    {
        var queue = QueueOf(src);
        while (queue.Count > 0)
        {
            var go = queue.Peek();
            // Until then, contacts and timed calls of its last life may still be on their way to it.
            if (go.ReusableAtFrame > Time.FrameCount || go.ReusableAtStep > Time.FixedStepCount) return null;
            queue.Dequeue();
            // The template changed its components since: that one is left to the collector.
            if (go.HasComponentsOf(src)) return go;
        }
        return null;
    }

    // Called for each object of a tree just destroyed, its parts first: every part that is still what its template
    // object made is detached and kept for reuse. A part destroyed before the top object of its clone waits for it.
    private void KeepForReuse(GameObject obj, bool ready = false)
    {
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) KeepForReuse(t.GetChild(i).GameObject, ready);
        for (var p = obj.ParkedHead; p != null;)
        {
            var next = p.NextParked;
            p.NextParked = null;
            Enqueue(p, false);
            p = next;
        }
        obj.ParkedHead = null;
        if (obj.TemplateNode == null || obj.TemplateNode.IsDestroyed || !obj.HasComponentsOf(obj.TemplateNode) || !Refillable(obj)) return;
        for (int i = t.ChildCount - 1; i >= 0; i--) t.GetChild(i).SetParentQuiet(null);
        if (t.Parent != null) t.SetParentQuiet(null);
        var root = obj.CloneRoot;
        if (root != null && root != obj && !root.IsDestroyed)
        {
            obj.NextParked = root.ParkedHead;
            root.ParkedHead = obj;
        }
        else Enqueue(obj, ready);
    }

    // Every component class has the build's refill copiers (a class with a field they cannot reach has none).
    private static bool Refillable(GameObject obj)
    {
        foreach (var c in obj.Components)
            if (CloneCopiers.ReuseOf(c.GetType()) == null) return false;
        return true;
    }

    private void Enqueue(GameObject obj, bool ready)
    {
        obj.ReusableAtFrame = ready ? 0 : Time.FrameCount + 1;
        obj.ReusableAtStep = ready ? 0 : Time.FixedStepCount + 2;
        QueueOf(obj.TemplateNode!).Enqueue(obj);
    }

    // References into the cloned hierarchy point at the clone; references outside it stay as they are.
    private static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        foreach (var copy in CloneCopiers.Of(c.GetType())) copy(c, map);
    }

    internal void RootChanged(GameObject obj, bool wasRoot, bool isRoot)
    {
        if (obj.IsTemplate || wasRoot == isRoot) return;
        if (isRoot) _roots.Add(obj);
        else Transform.RemoveSame(_roots, obj);
    }

    /// <summary>Destroys an object and everything below it at the end of this frame, or after a delay in seconds.</summary>
    public void Destroy(GameObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0f) { _delayedDestroy.Add((obj, Time.Time + delay)); return; }
        if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at once (its object stays).</summary>
    public void Destroy(Component component)
    {
        if (component.Destroyed) return;
        if (component.ShownState) { component.ShownState = false; SafeCallHidden(component); }
        Unregister(component);
        FinishComponent(component);
        component.gameObject.RemoveComponent(component);
    }

    /// <summary>Destroys an object and its children now, running their hidden and destroyed callbacks.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Hide first so the whole subtree sees "hidden" before any "destroyed".
        obj.SetActive(false);
        DestroyTree(obj);
        // Only an object without a parent is among the roots (a parent set or cleared moves it in or out).
        if (obj.Transform.Parent != null) obj.Transform.SetParentQuiet(null);
        else Transform.RemoveSame(_roots, obj);
        KeepForReuse(obj);
        // A destroy of the old object, delayed or asked again while it was going, must never reach the one it becomes.
        if (_delayedDestroy.Count > 0) _delayedDestroy.RemoveAll(static d => d.obj.IsDestroyed);
        if (_destroyQueue.Count > 0) _destroyQueue.RemoveAll(static o => o.IsDestroyed);
    }

    private void DestroyTree(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.Children) DestroyTree(child.GameObject);
        foreach (var c in obj.Components) FinishComponent(c);
        Routines.StopOwnedBy(obj);
        Tweens.KillOwnedBy(obj);
    }

    private void FinishComponent(Component c)
    {
        if (c.Destroyed) return;
        Unregister(c);
        c.Destroyed = true;
        c.gameObject.TreeChanged();
        Timers.Cancel(c, null);
        Routines.StopOwnedBy(c);
        if (c.Created) SafeCall(c, static x => x.OnDestroyed());
    }

    /// <summary>Keeps <paramref name="obj"/> (a root) alive across scene reloads.</summary>
    public void KeepAlive(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.KeepAlive = true;
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Builds the scene now with <see cref="SceneBuilder"/>.</summary>
    public void LoadScene()
    {
        SceneLoads++;
        SceneBuilder?.Invoke(this);
        SceneLoaded?.Invoke();
    }

    /// <summary>Asks for a reload at the end of this frame: everything not kept alive is destroyed and the scene built again.</summary>
    public void ReloadScene() => _reloadRequested = true;

    /// <summary>Whether a reload waits for the end of the frame.</summary>
    public bool ReloadPending => _reloadRequested;

    private void DoReload()
    {
        _reloadRequested = false;
        SceneUnloading?.Invoke();
        foreach (var root in _roots.ToArray())
            if (!root.KeepAlive) DestroyImmediate(root);
        _destroyQueue.Clear();
        _delayedDestroy.RemoveAll(static d => d.obj.IsDestroyed);
        // The new scene makes its own templates; its clones reuse the destroyed ones of this scene by kind.
        _queueOf.Clear();
        Compact();
        LoadScene();
    }

    // ---------------------------------------------------------------- app events

    /// <summary>Tells every component the app was paused or resumed, then commits the preference store.</summary>
    public void NotifyPause(bool paused) => Broadcast(c => c.OnAppPause(paused));

    /// <summary>Tells every component the app gained or lost focus, then commits the preference store.</summary>
    public void NotifyFocus(bool focused) => Broadcast(c => c.OnFocusChanged(focused));

    /// <summary>Tells every component the app is quitting, then commits the preference store.</summary>
    public void NotifyQuit() => Broadcast(c => c.OnQuit());

    private void Broadcast(Action<Component> call)
    {
        var all = new List<Component>();
        foreach (var root in _roots.ToArray()) root.CollectInChildren(all, true);
        foreach (var c in all)
            if (c.Created && !c.Destroyed) SafeCall(c, call);
        Prefs.Commit();
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Steps one frame of <paramref name="dt"/> seconds of real time.</summary>
    public void Step(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        dt = MathF.Min(dt, GameTime.MaxFrame);
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = dt;
        t.UnscaledTime += dt;
        float scaled = dt * t.TimeScale;

        RunStarts();
        t.Accumulator += scaled;
        t.InFixedStep = true;
        t.DeltaTime = GameTime.FixedStep;
        while (t.Accumulator >= GameTime.FixedStep - 1e-6f)
        {
            t.Accumulator -= GameTime.FixedStep;
            t.FixedStepCount++;
            for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(GameTime.FixedStep);
            for (int i = 0; i < _fixed.Count; i++)
            {
                var c = _fixed[i];
                if (c != null && c.Started) SafeFixed(c);
            }
            _fixed.Compact();
        }
        t.InFixedStep = false;
        t.DeltaTime = scaled;
        t.Time += scaled;

        RunStarts();
        for (int i = 0; i < _tick.Count; i++)
        {
            var c = _tick[i];
            if (c != null && c.Started) SafeTick(c);
        }
        _tick.Compact();

        Timers.Run();
        Routines.Run();
        Tweens.Update(scaled, dt);

        for (int i = 0; i < _late.Count; i++)
        {
            var c = _late[i];
            if (c != null && c.Started) SafeLate(c);
        }
        _late.Compact();
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterLateTick(scaled);

        EndOfFrame();
    }

    private void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].at > Time.Time) continue;
                var obj = _delayedDestroy[i].obj;
                _delayedDestroy.RemoveAt(i);
                if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
            }
        }
        if (_destroyQueue.Count > 0)
        {
            // Destroying runs game code, which may ask for more destroys: those wait for the next frame, as before.
            (_destroyQueue, _destroyBatch) = (_destroyBatch, _destroyQueue);
            foreach (var obj in _destroyBatch) DestroyImmediate(obj);
            _destroyBatch.Clear();
            Compact();
        }
        // The writes of this frame land together; a reload starts from them.
        Prefs.Commit();
        if (_reloadRequested)
        {
            DoReload();
            Prefs.Commit();
        }
    }

    private void Compact()
    {
        _fixed.Compact();
        _tick.Compact();
        _late.Compact();
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Starts may create objects whose own starts then run in the same pass.
        int guard = 0;
        while (_startQueue.Count > 0 && guard++ < 32)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Destroyed || c.Started) continue;
                if (!c.isActiveAndEnabled) continue; // starts when shown again
                c.Started = true;
                SafeCall(c, static x => x.OnStart());
            }
        }
        _startBatch.Clear();
    }

    // ---------------------------------------------------------------- lifecycle plumbing

    private readonly Stack<List<GameObject>> _objectLists = new();

    internal List<GameObject> RentObjectList() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<GameObject>();

    internal void ReturnObjectList(List<GameObject> list)
    {
        list.Clear();
        _objectLists.Push(list);
    }

    // Which callbacks a class overrides is written at build time, so a native build needs no reflection here.
    internal CallbackMask MaskOf(Type t) => ComponentTypes.Of(t).Mask;

    internal void ObjectShown(GameObject obj)
    {
        // The first show of a component runs its creation; components added during a creation are handled as they come.
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Activate(comps[i]);
    }

    internal void ObjectHidden(GameObject obj)
    {
        Routines.StopOwnedBy(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Deactivate(comps[i]);
    }

    internal void ComponentAdded(Component c) => Activate(c);

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.gameObject.ActiveInHierarchy || c.Destroyed) return;
        if (c.enabled) Activate(c);
        else Deactivate(c);
    }

    private void Activate(Component c)
    {
        if (c.Destroyed || !c.gameObject.ActiveInHierarchy) return;
        if (!c.Created)
        {
            c.Created = true;
            SafeCall(c, static x => x.OnCreate());
            if (c.Destroyed || !c.gameObject.ActiveInHierarchy) return;
        }
        if (!c.enabled || c.ShownState) return;
        c.ShownState = true;
        SafeCall(c, static x => x.OnShown());
        if (!c.ShownState) return;
        if ((c.Mask & CallbackMask.Fixed) != 0) _fixed.Add(c);
        if ((c.Mask & CallbackMask.Tick) != 0) _tick.Add(c);
        if ((c.Mask & CallbackMask.Late) != 0) _late.Add(c);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.ShownState) return;
        c.ShownState = false;
        Unregister(c);
        SafeCallHidden(c);
    }

    private void SafeCallHidden(Component c) => SafeCall(c, static x => x.OnHidden());

    internal void PauseTicks(Component c) => _tick.Pause(c);

    internal void ResumeTicks(Component c) => _tick.Resume(c);

    private void Unregister(Component c)
    {
        _fixed.Remove(c);
        _tick.Remove(c);
        _late.Remove(c);
    }

    internal void SafeCall(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { ReportFailure(c, ex); }
    }

    internal void SafeCall(Action method, Component owner)
    {
        try { method(); }
        catch (Exception ex) { ReportFailure(owner, ex); }
    }

    private void SafeFixed(Component c)
    {
        try { c.OnFixedStep(); }
        catch (Exception ex) { ReportFailure(c, ex); }
    }

    private void SafeTick(Component c)
    {
        try { c.OnTick(); }
        catch (Exception ex) { ReportFailure(c, ex); }
    }

    private void SafeLate(Component c)
    {
        try { c.OnLateTick(); }
        catch (Exception ex) { ReportFailure(c, ex); }
    }

    private void ReportFailure(Component c, Exception ex) =>
        Log.Error($"{c.GetType().Name} on '{c.gameObject.Name}' failed: {ex}");

    /// <summary>Starts a routine owned by <paramref name="owner"/>.</summary>
    public Routine StartRoutine(Component owner, IEnumerator routine) => Routines.Start(owner, routine);
}
