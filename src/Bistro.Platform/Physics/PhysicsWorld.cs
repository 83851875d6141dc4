using Bistro.Platform.Runtime;

namespace Bistro.Platform.Physics;

/// <summary>
/// Contacts between <see cref="ContactVolume"/>s, ray casts, and the registry of solid boxes and cameras.
/// At the start of every fixed step it compares the volumes that moved since the last step against the others
/// (a uniform grid of 2 m cells keeps this cheap) and delivers, in this order, the ends, the begins and the
/// while-in contacts of the step to every component of both objects. Two volumes that never move are never
/// compared; a volume that has just appeared is compared against volumes that have moved at some time.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem
{
    /// <summary>Side of a grid cell in metres.</summary>
    public const float CellSize = 2f;

    // A volume spanning more cells than this is kept out of the grid and checked against every moved volume.
    private const int MaxCellsPerVolume = 64;

    private enum EventKind : byte { End, Begin, Stay }

    // What the step needs of each registered volume, kept together so that the scan over all volumes stays in cache.
    private struct SlotState
    {
        public ContactVolume? Volume;
        public Transform Transform;
        public GameObject Object;
        public ulong Stamp;
        public WorldShape Shape;
        public long MovedStep;
        public int VisitMark;
        public bool Fresh, EverMoved, Dirty, InGrid, Oversized;
        public int X0, Z0, X1, Z1;
    }

    private struct Pair
    {
        public ContactVolume A, B;
        public int SlotA, SlotB;
        public int SerialA, SerialB;
        public long Key;
        public bool Delivered;
    }

    private struct ContactEvent
    {
        public ContactVolume A, B;
        public GameObject ObjA, ObjB;
        public int SerialA, SerialB;
        public long Key;
    }

    private readonly World _world;
    private readonly SpatialHash _grid = new(CellSize);
    private SlotState[] _slots = new SlotState[64];
    private int _slotCount;
    private int[] _freeSlots = new int[64];
    private int _freeCount;
    private int[] _pendingRelease = new int[16];
    private int _pendingCount;
    private int[] _moved = new int[64];
    private readonly List<int> _oversized = new();
    private Pair[] _pairs = new Pair[64];
    private int _pairCount;
    private readonly Dictionary<long, int> _pairIndex = new(256);
    private ContactEvent[] _ends = new ContactEvent[16], _begins = new ContactEvent[16], _stays = new ContactEvent[64];
    private int _endCount, _beginCount, _stayCount;
    private Component[] _callees = new Component[8];
    private long _step;
    private int _visit;
    private int _serial;
    private readonly List<SolidBox> _solids = new();
    private readonly List<CameraRig> _cameras = new();

    private PhysicsWorld(World world) => _world = world;

    /// <summary>The physics world of <paramref name="world"/>, added to it on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        var existing = world.GetSystem<PhysicsWorld>();
        if (existing != null) return existing;
        var created = new PhysicsWorld(world);
        world.AddSystem(created);
        return created;
    }

    /// <summary>Number of volumes taking part in contacts.</summary>
    public int VolumeCount => _slotCount - _freeCount - _pendingCount;

    /// <summary>Number of pairs of volumes in contact as of the last fixed step.</summary>
    public int ContactCount => _pairCount;

    /// <summary>Number of volume pairs tested for overlap in the last fixed step.</summary>
    public int LastStepTests { get; private set; }

    /// <summary>Solid boxes of shown objects, in the order they were shown.</summary>
    public IReadOnlyList<SolidBox> SolidBoxes => _solids;

    // ---------------------------------------------------------------- registration

    internal void Register(ContactVolume v)
    {
        if (v.IsRegistered) return;
        int slot;
        if (_freeCount > 0) slot = _freeSlots[--_freeCount];
        else
        {
            if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            slot = _slotCount++;
        }
        v.Owner = v;
        v.Physics = this;
        v.Slot = slot;
        v.Serial = ++_serial;
        _slots[slot] = new SlotState { Volume = v, Transform = v.transform, Object = v.gameObject, Fresh = true, MovedStep = -1 };
    }

    internal void Unregister(ContactVolume v)
    {
        if (!v.IsRegistered) return;
        ref var s = ref _slots[v.Slot];
        RemoveFromGrid(v.Slot, ref s);
        s.Volume = null;
        // The slot is reused only after the next step has ended this volume's contacts.
        if (_pendingCount == _pendingRelease.Length) Array.Resize(ref _pendingRelease, _pendingCount * 2);
        _pendingRelease[_pendingCount++] = v.Slot;
        v.Owner = null;
    }

    internal void Reshaped(int slot) => _slots[slot].Dirty = true;

    internal void Register(SolidBox box)
    {
        if (!_solids.Contains(box)) _solids.Add(box);
    }

    internal void Unregister(SolidBox box) => _solids.Remove(box);

    internal void Register(CameraRig cam)
    {
        if (!_cameras.Contains(cam)) _cameras.Add(cam);
    }

    internal void Unregister(CameraRig cam) => _cameras.Remove(cam);

    /// <summary>The first shown camera marked as main, else the first shown camera, else null.</summary>
    public CameraRig? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.IsMain) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    // ---------------------------------------------------------------- the step

    void IWorldSystem.FixedStep(float dt) => Step();

    /// <summary>Finds this step's contacts and delivers them; the world calls this at the start of every fixed step.</summary>
    internal void Step()
    {
        _step++;
        _endCount = _beginCount = _stayCount = 0;
        int movedCount = RefreshPoses();
        int tests = UpdatePairs();
        tests += FindNewPairs(movedCount);
        LastStepTests = tests;
        ReleaseSlots();
        Deliver();
    }

    private int RefreshPoses()
    {
        int movedCount = 0;
        var slots = _slots;
        for (int slot = 0; slot < _slotCount; slot++)
        {
            ref var s = ref slots[slot];
            if (s.Volume == null) continue;
            ulong stamp = Shapes.ChainStamp(s.Transform);
            bool moved;
            if (s.Fresh && s.MovedStep < 0)
            {
                s.Shape = s.Volume.ComputeWorldShape();
                moved = true;
            }
            else
            {
                s.Fresh = false;
                if (stamp == s.Stamp && !s.Dirty) continue;
                var shape = s.Volume.ComputeWorldShape();
                moved = s.Dirty || !shape.SameAs(s.Shape);
                s.Shape = shape;
                if (moved) s.EverMoved = true;
            }
            s.Stamp = stamp;
            s.Dirty = false;
            if (!moved) continue;
            s.MovedStep = _step;
            PlaceInGrid(slot, ref s);
            if (movedCount == _moved.Length) Array.Resize(ref _moved, movedCount * 2);
            _moved[movedCount++] = slot;
        }
        return movedCount;
    }

    private void PlaceInGrid(int slot, ref SlotState s)
    {
        var half = s.Shape.AabbHalf();
        var min = s.Shape.Center - half;
        var max = s.Shape.Center + half;
        bool finite = float.IsFinite(min.X) && float.IsFinite(min.Z) && float.IsFinite(max.X) && float.IsFinite(max.Z);
        int x0 = 0, z0 = 0, x1 = 0, z1 = 0;
        bool oversized = !finite;
        if (finite)
        {
            x0 = _grid.CellOf(min.X); z0 = _grid.CellOf(min.Z);
            x1 = _grid.CellOf(max.X); z1 = _grid.CellOf(max.Z);
            oversized = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerVolume;
        }
        if (oversized)
        {
            if (s.Oversized) return;
            RemoveFromGrid(slot, ref s);
            s.Oversized = true;
            _oversized.Add(slot);
            return;
        }
        if (s.InGrid && s.X0 == x0 && s.Z0 == z0 && s.X1 == x1 && s.Z1 == z1) return;
        RemoveFromGrid(slot, ref s);
        s.X0 = x0; s.Z0 = z0; s.X1 = x1; s.Z1 = z1;
        s.InGrid = true;
        _grid.Insert(slot, x0, z0, x1, z1);
    }

    private void RemoveFromGrid(int slot, ref SlotState s)
    {
        if (s.InGrid) _grid.Remove(slot, s.X0, s.Z0, s.X1, s.Z1);
        if (s.Oversized) _oversized.Remove(slot);
        s.InGrid = s.Oversized = false;
    }

    // Existing contacts: end those whose volumes are gone or apart, keep the rest (as while-in contacts).
    private int UpdatePairs()
    {
        int tests = 0, write = 0;
        for (int i = 0; i < _pairCount; i++)
        {
            var p = _pairs[i];
            bool live = p.A.IsLive(p.SerialA) && p.B.IsLive(p.SerialB);
            if (live)
            {
                ref var a = ref _slots[p.SlotA];
                ref var b = ref _slots[p.SlotB];
                if (a.MovedStep == _step || b.MovedStep == _step)
                {
                    tests++;
                    live = Shapes.Overlap(a.Shape, b.Shape);
                }
            }
            if (!live)
            {
                _pairIndex.Remove(p.Key);
                if (p.Delivered) Push(ref _ends, ref _endCount, p);
                continue;
            }
            if (write != i) _pairIndex[p.Key] = write;
            _pairs[write++] = p;
            Push(ref _stays, ref _stayCount, p);
        }
        Array.Clear(_pairs, write, _pairCount - write);
        _pairCount = write;
        return tests;
    }

    private int FindNewPairs(int movedCount)
    {
        int tests = 0;
        int first = _pairCount;
        for (int k = 0; k < movedCount; k++)
        {
            int m = _moved[k];
            ref var ms = ref _slots[m];
            int mark = ++_visit;
            ms.VisitMark = mark;
            if (ms.Oversized)
            {
                for (int o = 0; o < _slotCount; o++)
                    if (_slots[o].Volume != null) tests += Consider(m, ref ms, o, mark);
                continue;
            }
            for (int z = ms.Z0; z <= ms.Z1; z++)
            for (int x = ms.X0; x <= ms.X1; x++)
            for (int n = _grid.First(x, z); n >= 0; n = _grid.Next(n))
                if (_grid.Matches(n, x, z)) tests += Consider(m, ref ms, _grid.ItemOf(n), mark);
            for (int i = 0; i < _oversized.Count; i++) tests += Consider(m, ref ms, _oversized[i], mark);
        }
        // New contacts begin in the order of their volumes' slots, whatever order the grid found them in.
        for (int i = first + 1; i < _pairCount; i++)
        {
            var p = _pairs[i];
            int k = i - 1;
            while (k >= first && _pairs[k].Key > p.Key) { _pairs[k + 1] = _pairs[k]; k--; }
            _pairs[k + 1] = p;
        }
        for (int i = first; i < _pairCount; i++)
        {
            _pairIndex[_pairs[i].Key] = i;
            Push(ref _begins, ref _beginCount, _pairs[i]);
        }
        return tests;
    }

    private int Consider(int m, ref SlotState ms, int o, int mark)
    {
        ref var os = ref _slots[o];
        if (os.VisitMark == mark) return 0;
        os.VisitMark = mark;
        bool oMoved = os.MovedStep == _step;
        // A pair of two moved volumes is handled once, from the lower slot.
        if (oMoved && o < m) return 0;
        // A volume that has just appeared meets only volumes that move or have moved; two that never move never meet.
        if (ms.Fresh && !(oMoved && !os.Fresh) && !os.EverMoved) return 0;
        if (!Shapes.Overlap(ms.Shape, os.Shape)) return 1;
        if (ReferenceEquals(ms.Object, os.Object)) return 1;
        int a = Math.Min(m, o), b = Math.Max(m, o);
        long key = ((long)a << 32) | (uint)b;
        // Pairs already in contact were settled by UpdatePairs.
        if (_pairIndex.ContainsKey(key)) return 1;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairCount * 2);
        var va = _slots[a].Volume!;
        var vb = _slots[b].Volume!;
        _pairIndex[key] = _pairCount;
        _pairs[_pairCount++] = new Pair { A = va, B = vb, SlotA = a, SlotB = b, SerialA = va.Serial, SerialB = vb.Serial, Key = key };
        return 1;
    }

    private void ReleaseSlots()
    {
        for (int i = 0; i < _pendingCount; i++)
        {
            int slot = _pendingRelease[i];
            _slots[slot] = default;
            if (_freeCount == _freeSlots.Length) Array.Resize(ref _freeSlots, _freeCount * 2);
            _freeSlots[_freeCount++] = slot;
        }
        _pendingCount = 0;
        // Trailing free slots shrink the scanned range.
        while (_slotCount > 0 && _slots[_slotCount - 1].Volume == null && RemoveFree(_slotCount - 1)) _slotCount--;
    }

    private bool RemoveFree(int slot)
    {
        for (int i = 0; i < _freeCount; i++)
        {
            if (_freeSlots[i] != slot) continue;
            _freeSlots[i] = _freeSlots[--_freeCount];
            return true;
        }
        return false;
    }

    private static void Push(ref ContactEvent[] list, ref int count, in Pair p)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = new ContactEvent
        {
            A = p.A, B = p.B, ObjA = p.A.gameObject, ObjB = p.B.gameObject,
            SerialA = p.SerialA, SerialB = p.SerialB, Key = p.Key,
        };
    }

    // ---------------------------------------------------------------- delivery

    // The event lists are this step's snapshot: callbacks may show, hide, move or destroy anything meanwhile.
    private void Deliver()
    {
        for (int i = 0; i < _endCount; i++)
        {
            ref var e = ref _ends[i];
            Notify(e.ObjA, e.ObjB, EventKind.End);
            Notify(e.ObjB, e.ObjA, EventKind.End);
        }
        for (int i = 0; i < _beginCount; i++)
        {
            ref var e = ref _begins[i];
            // A pair broken before its begin was delivered ends silently.
            if (!e.A.IsLive(e.SerialA) || !e.B.IsLive(e.SerialB)) continue;
            if (!_pairIndex.TryGetValue(e.Key, out int index)) continue;
            _pairs[index].Delivered = true;
            Notify(e.ObjA, e.ObjB, EventKind.Begin);
            Notify(e.ObjB, e.ObjA, EventKind.Begin);
        }
        for (int i = 0; i < _stayCount; i++)
        {
            ref var e = ref _stays[i];
            if (!e.A.IsLive(e.SerialA) || !e.B.IsLive(e.SerialB)) continue;
            Notify(e.ObjA, e.ObjB, EventKind.Stay);
            Notify(e.ObjB, e.ObjA, EventKind.Stay);
        }
        if (_endCount > 0) Array.Clear(_ends, 0, _endCount);
        if (_beginCount > 0) Array.Clear(_begins, 0, _beginCount);
        if (_stayCount > 0) Array.Clear(_stays, 0, _stayCount);
    }

    private static bool AnyListens(List<Component> comps, CallbackMask listens)
    {
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].Mask & listens) != 0) return true;
        return false;
    }

    private void Notify(GameObject target, GameObject other, EventKind kind)
    {
        if (!target.ActiveInHierarchy) return;
        var comps = target.Components;
        int n = comps.Count;
        // Most objects in contact do not listen for every kind of event: those cost them only this look.
        var listens = kind switch { EventKind.Stay => CallbackMask.Stay, EventKind.Begin => CallbackMask.Begin, _ => CallbackMask.End };
        if (!AnyListens(comps, listens)) return;
        if (_callees.Length < n) _callees = new Component[Math.Max(n, _callees.Length * 2)];
        comps.CopyTo(0, _callees, 0, n);
        for (int i = 0; i < n; i++)
        {
            var c = _callees[i];
            _callees[i] = null!;
            if (c.Destroyed || !c.Created || !c.isActiveAndEnabled) continue;
            if ((c.Mask & listens) == 0) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Begin: c.OnContactBegin(other); break;
                    case EventKind.Stay: c.OnContactStay(other); break;
                    default: c.OnContactEnd(other); break;
                }
            }
            catch (Exception ex)
            {
                _world.Log.Error($"{c.GetType().Name} on '{target.Name}' failed in a contact with '{other.Name}': {ex}");
            }
        }
    }
}
