using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Physics;

/// <summary>
/// Contacts between <see cref="ContactVolume"/>s, ray casts, and the registry of solid boxes.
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

    // Items in the grid and in the moved list: a volume's slot, or GroupItem plus the index of a contact group.
    private const int GroupItem = 1 << 30;

    private struct GridCells
    {
        public bool InGrid, Oversized;
        public int X0, Z0, X1, Z1;
    }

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
        public bool Fresh, EverMoved, Dirty;
        public GridCells Cells;
        // In a contact group: its index, the shape in the group root's space, and the step Shape was computed at.
        public int Group;
        public WorldShape Local;
        public long ShapeStep;
        // Place in the list of volumes outside any group, or -1.
        public int LooseIndex;
    }

    private struct GroupState
    {
        public ContactGroup? Group;
        public Transform Root;
        public ulong Stamp;
        public int[] Members;
        public int MemberCount;
        // Members are only looked at when something below the root changed: the root's children's version moved,
        // or a member may sit deeper than a child of the root.
        public int ChildrenVersion;
        public bool AllDirect;
        // The volumes on the root itself, and a box (in the root's space) around the ones it carries.
        public int[] Own;
        public int OwnCount;
        public Vector3 CarriedMin, CarriedMax;
        // The carried members sorted by the bottom of their boxes, rebuilt when a member changed.
        public int[] Carried;
        public float[] CarriedKeys;
        public int CarriedCount;
        public float CarriedTallest;
        public bool CarriedSorted;
        public Vector3 LocalMin, LocalMax;
        public bool HasLocalBox;
        public bool Changed;
        // An axis-aligned box around the members; with a uniform scale, members are screened in the root's space.
        public WorldShape Bounds;
        public bool Screen;
        public Vector3 RootPosition, RootLossyScale;
        public Quaternion RootRotation, RootInverse;
        public float RootScale;
        public long MovedStep;
        public int VisitMark;
        public bool Fresh, EverMoved;
        public GridCells Cells;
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
    private int[] _loose = new int[64];
    private int _looseCount;
    private GroupState[] _groups = new GroupState[4];
    private int _groupCount;
    private readonly List<int> _freeGroups = new();
    private readonly List<int> _pendingGroups = new();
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

    /// <summary>Number of shape tests in the last fixed step (pairs of volumes, and a contact group's box against a volume or another group's box).</summary>
    public int LastStepTests { get; private set; }

    /// <summary>Number of while-in-contact events the last fixed step delivered: only pairs where either object hears them.</summary>
    public int LastStepStays { get; private set; }

    /// <summary>Solid boxes of shown objects, in the order they were shown.</summary>
    public IReadOnlyList<SolidBox> SolidBoxes => _solids;

    internal List<SolidBox> SolidList => _solids;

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
        _slots[slot] = new SlotState { Volume = v, Transform = v.transform, Object = v.gameObject, Fresh = true, MovedStep = -1, Group = -1, LooseIndex = -1 };
        AddLoose(slot);
    }

    private void AddLoose(int slot)
    {
        if (_looseCount == _loose.Length) Array.Resize(ref _loose, _looseCount * 2);
        _slots[slot].LooseIndex = _looseCount;
        _loose[_looseCount++] = slot;
    }

    private void RemoveLoose(int slot)
    {
        int i = _slots[slot].LooseIndex;
        if (i < 0) return;
        int last = _loose[--_looseCount];
        _loose[i] = last;
        _slots[last].LooseIndex = i;
        _slots[slot].LooseIndex = -1;
    }

    internal void Unregister(ContactVolume v)
    {
        if (!v.IsRegistered) return;
        ref var s = ref _slots[v.Slot];
        Unplace(v.Slot, ref s.Cells);
        if (s.Group >= 0) _groups[s.Group].Changed = true;
        RemoveLoose(v.Slot);
        s.Volume = null;
        // The slot is reused only after the next step has ended this volume's contacts.
        if (_pendingCount == _pendingRelease.Length) Array.Resize(ref _pendingRelease, _pendingCount * 2);
        _pendingRelease[_pendingCount++] = v.Slot;
        v.Owner = null;
    }

    internal void Reshaped(int slot)
    {
        ref var s = ref _slots[slot];
        s.Dirty = true;
        if (s.Group >= 0) _groups[s.Group].Changed = true;
    }

    internal void Register(ContactGroup g)
    {
        if (g.IsRegisteredWith(this)) return;
        int index;
        if (_freeGroups.Count > 0)
        {
            index = _freeGroups[^1];
            _freeGroups.RemoveAt(_freeGroups.Count - 1);
        }
        else
        {
            if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
            index = _groupCount++;
        }
        var members = _groups[index].Members ?? new int[16];
        var own = _groups[index].Own ?? new int[4];
        var carried = _groups[index].Carried ?? new int[16];
        var keys = _groups[index].CarriedKeys ?? new float[16];
        _groups[index] = new GroupState
        {
            Group = g, Root = g.transform, Members = members, Own = own, Carried = carried, CarriedKeys = keys,
            Fresh = true, MovedStep = -1, Changed = true,
        };
        g.Owner = g;
        g.Physics = this;
        g.Index = index;
        g.transform.ContactGroup = g;
    }

    internal void Unregister(ContactGroup g)
    {
        if (!g.IsRegisteredWith(this)) return;
        ref var gs = ref _groups[g.Index];
        Unplace(GroupItem + g.Index, ref gs.Cells);
        gs.Group = null;
        if (ReferenceEquals(g.transform.ContactGroup, g)) g.transform.ContactGroup = null;
        // Its members leave it at the next step; the index is reused only after that.
        _pendingGroups.Add(g.Index);
        g.Owner = null;
    }

    internal void Register(SolidBox box)
    {
        if (!_solids.Contains(box)) _solids.Add(box);
    }

    internal void Unregister(SolidBox box) => _solids.Remove(box);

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
        LastStepStays = _stayCount;
        ReleaseSlots();
        Deliver();
    }

    // The stamp of the transforms from the volume up to its group's root (not included), or to the top.
    private ulong Walk(Transform t, out int group)
    {
        ulong h = 14695981039346656037UL;
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p.ContactGroup is ContactGroup g && g.IsRegisteredWith(this))
            {
                group = g.Index;
                return h;
            }
            h = (h ^ (uint)p.Version) * 1099511628211UL;
        }
        group = -1;
        return h;
    }

    private int RefreshPoses()
    {
        int movedCount = 0;
        // Groups first: a volume that leaves one is then looked at with the others outside any group.
        for (int g = 0; g < _groupCount; g++) ScanMembers(g);
        var slots = _slots;
        for (int i = 0; i < _looseCount; i++)
        {
            int slot = _loose[i];
            ref var s = ref slots[slot];
            var volume = s.Volume!;
            ulong stamp = Walk(s.Transform, out int group);
            if (group >= 0)
            {
                Join(slot, ref s, group, stamp);
                i--;    // the last loose volume took this place
                continue;
            }
            bool moved;
            if (s.Fresh && s.MovedStep < 0)
            {
                s.Shape = volume.ComputeWorldShape();
                moved = true;
            }
            else
            {
                s.Fresh = false;
                if (stamp == s.Stamp && !s.Dirty) continue;
                var shape = volume.ComputeWorldShape();
                moved = s.Dirty || !shape.SameAs(s.Shape);
                s.Shape = shape;
                if (moved) s.EverMoved = true;
            }
            s.Stamp = stamp;
            s.Dirty = false;
            if (!moved) continue;
            s.MovedStep = _step;
            Place(slot, s.Shape.Center, s.Shape.AabbHalf(), ref s.Cells);
            AddMoved(ref movedCount, slot);
        }
        for (int g = 0; g < _groupCount; g++)
            if (RefreshGroup(g)) AddMoved(ref movedCount, GroupItem + g);
        return movedCount;
    }

    private void AddMoved(ref int movedCount, int item)
    {
        if (movedCount == _moved.Length) Array.Resize(ref _moved, movedCount * 2);
        _moved[movedCount++] = item;
    }

    // A volume below a group's root joins it: out of the grid, its shape kept in the root's space.
    private void Join(int slot, ref SlotState s, int group, ulong stamp)
    {
        RemoveLoose(slot);
        Unplace(slot, ref s.Cells);
        ref var gs = ref _groups[group];
        s.Group = group;
        s.Local = s.Volume!.ComputeShapeIn(gs.Root);
        s.Stamp = stamp;
        s.Dirty = false;
        s.ShapeStep = -1;
        AddMember(ref gs, slot, ref s);
        gs.Changed = true;
    }

    private static void AddMember(ref GroupState gs, int slot, ref SlotState s)
    {
        if (gs.MemberCount == gs.Members.Length) Array.Resize(ref gs.Members, gs.MemberCount * 2);
        gs.Members[gs.MemberCount++] = slot;
        if (ReferenceEquals(s.Transform, gs.Root))
        {
            if (gs.OwnCount == gs.Own.Length) Array.Resize(ref gs.Own, gs.OwnCount * 2);
            gs.Own[gs.OwnCount++] = slot;
        }
        else if (!ReferenceEquals(s.Transform.Parent, gs.Root)) gs.AllDirect = false;
    }

    // A volume leaves its group (moved out from under the root, or the group went): it meets the world afresh.
    private void Leave(ref SlotState s, int slot)
    {
        s.Group = -1;
        s.Dirty = true;
        s.Fresh = false;
        s.EverMoved = true;
        AddLoose(slot);
    }

    // Looks at a group's members only when something below its root may have changed.
    private void ScanMembers(int g)
    {
        ref var gs = ref _groups[g];
        if (gs.Group == null)
        {
            for (int i = 0; i < gs.MemberCount; i++)
            {
                int slot = gs.Members[i];
                ref var s = ref _slots[slot];
                if (s.Volume != null && s.Group == g) Leave(ref s, slot);
            }
            gs.MemberCount = gs.OwnCount = 0;
            return;
        }
        int children = gs.Root.ChildrenVersion;
        if (!gs.Changed && gs.AllDirect && children == gs.ChildrenVersion) return;
        gs.ChildrenVersion = children;
        int count = gs.MemberCount;
        var members = gs.Members;
        gs.MemberCount = gs.OwnCount = 0;
        gs.AllDirect = true;
        for (int i = 0; i < count; i++)
        {
            int slot = members[i];
            ref var s = ref _slots[slot];
            var volume = s.Volume;
            if (volume == null || s.Group != g)
            {
                gs.Changed = true;
                continue;
            }
            ulong stamp = Walk(s.Transform, out int group);
            if (group != g)
            {
                Leave(ref s, slot);
                gs.Changed = true;
                continue;
            }
            if (stamp != s.Stamp || s.Dirty)
            {
                var local = volume.ComputeShapeIn(gs.Root);
                if (s.Dirty || !local.SameAs(s.Local))
                {
                    s.Local = local;
                    gs.Changed = true;
                }
            }
            s.Stamp = stamp;
            s.Dirty = false;
            AddMember(ref gs, slot, ref s);
        }
    }

    // Whether the group as a whole moved this step; its members then count as moved.
    private bool RefreshGroup(int g)
    {
        ref var gs = ref _groups[g];
        if (gs.Group == null || gs.MemberCount == 0)
        {
            if (gs.Cells.InGrid || gs.Cells.Oversized) Unplace(GroupItem + g, ref gs.Cells);
            // An empty group that gains members starts over, as when it first appeared.
            if (gs.Group != null && gs.Changed) gs.HasLocalBox = false;
            return false;
        }
        ulong stamp = Shapes.ChainStamp(gs.Root);
        bool first = gs.Fresh && gs.MovedStep < 0;
        if (!first)
        {
            gs.Fresh = false;
            if (stamp == gs.Stamp && !gs.Changed) return false;
        }
        gs.Stamp = stamp;
        var root = gs.Root;
        var position = root.Position;
        var rotation = root.Rotation;
        var scale = root.LossyScale;
        bool inside = first || gs.Changed;
        bool moved = inside || position != gs.RootPosition || rotation != gs.RootRotation || scale != gs.RootLossyScale;
        gs.Changed = false;
        if (!moved) return false;
        gs.RootPosition = position;
        gs.RootRotation = rotation;
        gs.RootLossyScale = scale;
        gs.Bounds = GroupBounds(ref gs, inside);
        if (inside) gs.CarriedSorted = false;
        if (!first) gs.EverMoved = true;
        // Its members count as moved and their world shapes as out of date: both are read through the group.
        gs.MovedStep = _step;
        Place(GroupItem + g, gs.Bounds.Center, gs.Bounds.Half, ref gs.Cells);
        return true;
    }

    // An axis-aligned box around every member, from their boxes in the root's space when the root's scale is uniform.
    private WorldShape GroupBounds(ref GroupState gs, bool membersChanged)
    {
        var root = gs.Root;
        var scale = Vector3.Abs(gs.RootLossyScale);
        gs.Screen = MathF.Abs(scale.X - scale.Y) <= 1e-5f * scale.X && MathF.Abs(scale.X - scale.Z) <= 1e-5f * scale.X && scale.X > 0f;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        if (gs.Screen && !membersChanged && gs.HasLocalBox)
        {
            // Only the root moved: the members' box in its space still holds.
            min = gs.LocalMin;
            max = gs.LocalMax;
        }
        else if (gs.Screen)
        {
            Vector3 carriedMin = min, carriedMax = max;
            for (int i = 0; i < gs.MemberCount; i++)
            {
                ref var m = ref _slots[gs.Members[i]];
                var half = m.Local.AabbHalf();
                var lo = m.Local.Center - half;
                var hi = m.Local.Center + half;
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
                if (ReferenceEquals(m.Transform, root)) continue;
                carriedMin = Vector3.Min(carriedMin, lo);
                carriedMax = Vector3.Max(carriedMax, hi);
            }
            gs.CarriedMin = carriedMin;
            gs.CarriedMax = carriedMax;
            gs.LocalMin = min;
            gs.LocalMax = max;
            gs.HasLocalBox = true;
        }
        if (gs.Screen)
        {
            gs.RootInverse = Quaternion.Conjugate(gs.RootRotation);
            gs.RootScale = scale.X;
            var box = WorldShape.Box(root.TransformPoint((min + max) * 0.5f), gs.RootRotation, (max - min) * 0.5f * scale.X);
            return WorldShape.Box(box.Center, Quaternion.Identity, box.AabbHalf());
        }
        gs.HasLocalBox = false;
        for (int i = 0; i < gs.MemberCount; i++)
        {
            ref var shape = ref ShapeOf(gs.Members[i]);
            var half = shape.AabbHalf();
            min = Vector3.Min(min, shape.Center - half);
            max = Vector3.Max(max, shape.Center + half);
        }
        return WorldShape.Box((min + max) * 0.5f, Quaternion.Identity, (max - min) * 0.5f);
    }

    // The world shape of a volume; a group's members are brought up to date only when a test needs them.
    private ref WorldShape ShapeOf(int slot)
    {
        ref var s = ref _slots[slot];
        if (s.Group >= 0 && s.ShapeStep < _groups[s.Group].MovedStep)
        {
            s.Shape = s.Volume!.ComputeWorldShape();
            s.ShapeStep = _step;
        }
        return ref s.Shape;
    }

    private void Place(int item, Vector3 center, Vector3 half, ref GridCells c)
    {
        var min = center - half;
        var max = center + half;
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
            if (c.Oversized) return;
            Unplace(item, ref c);
            c.Oversized = true;
            _oversized.Add(item);
            return;
        }
        if (c.InGrid && c.X0 == x0 && c.Z0 == z0 && c.X1 == x1 && c.Z1 == z1) return;
        Unplace(item, ref c);
        c.X0 = x0; c.Z0 = z0; c.X1 = x1; c.Z1 = z1;
        c.InGrid = true;
        _grid.Insert(item, x0, z0, x1, z1);
    }

    private void Unplace(int item, ref GridCells c)
    {
        if (c.InGrid) _grid.Remove(item, c.X0, c.Z0, c.X1, c.Z1);
        if (c.Oversized) _oversized.Remove(item);
        c.InGrid = c.Oversized = false;
    }

    // Existing contacts: end those whose volumes are gone, apart or now in one group; keep the rest (as while-in contacts).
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
                if (a.Group >= 0 && a.Group == b.Group) live = false;
                else if (MovedNow(ref a) || MovedNow(ref b))
                {
                    tests++;
                    live = Shapes.Overlap(ShapeOf(p.SlotA), ShapeOf(p.SlotB));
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
            // Most long contacts (a waiter among tables, customers and bills) have nobody hearing stays on either side.
            if (((p.A.gameObject.ComponentMasks | p.B.gameObject.ComponentMasks) & CallbackMask.ContactStay) != 0)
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
            int mark = ++_visit;
            VisitMark(m) = mark;
            ref var cells = ref CellsOf(m);
            if (cells.Oversized)
            {
                for (int o = 0; o < _looseCount; o++) tests += Consider(m, _loose[o], mark);
                for (int g = 0; g < _groupCount; g++)
                    if (_groups[g].Cells.InGrid || _groups[g].Cells.Oversized) tests += Consider(m, GroupItem + g, mark);
                continue;
            }
            for (int z = cells.Z0; z <= cells.Z1; z++)
            for (int x = cells.X0; x <= cells.X1; x++)
            for (int n = _grid.First(x, z); n >= 0; n = _grid.Next(n))
                if (_grid.Matches(n, x, z)) tests += Consider(m, _grid.ItemOf(n), mark);
            for (int i = 0; i < _oversized.Count; i++) tests += Consider(m, _oversized[i], mark);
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

    private bool MovedNow(ref SlotState s) => (s.Group >= 0 ? _groups[s.Group].MovedStep : s.MovedStep) == _step;

    private ref int VisitMark(int item) => ref item >= GroupItem ? ref _groups[item - GroupItem].VisitMark : ref _slots[item].VisitMark;

    private ref GridCells CellsOf(int item) => ref item >= GroupItem ? ref _groups[item - GroupItem].Cells : ref _slots[item].Cells;

    private long MovedStepOf(int item) => item >= GroupItem ? _groups[item - GroupItem].MovedStep : _slots[item].MovedStep;

    private bool FreshOf(int item) => item >= GroupItem ? _groups[item - GroupItem].Fresh : _slots[item].Fresh;

    private bool EverMovedOf(int item) => item >= GroupItem ? _groups[item - GroupItem].EverMoved : _slots[item].EverMoved;

    // A moved item m against an item o found near it: two volumes, a volume and a group, or two groups.
    private int Consider(int m, int o, int mark)
    {
        ref int visit = ref VisitMark(o);
        if (visit == mark) return 0;
        visit = mark;
        bool oMoved = MovedStepOf(o) == _step;
        // A pair of two moved items is handled once, from the lower one.
        if (oMoved && o < m) return 0;
        // An item that has just appeared meets only items that move or have moved; two that never move never meet.
        if (FreshOf(m) && !(oMoved && !FreshOf(o)) && !EverMovedOf(o)) return 0;
        bool mGroup = m >= GroupItem, oGroup = o >= GroupItem;
        if (!mGroup && !oGroup)
        {
            if (!Shapes.Overlap(_slots[m].Shape, _slots[o].Shape)) return 1;
            AddPair(m, o);
            return 1;
        }
        if (mGroup && oGroup) return GroupAgainstGroup(m - GroupItem, o - GroupItem);
        return mGroup ? GroupAgainstVolume(m - GroupItem, o) : GroupAgainstVolume(o - GroupItem, m);
    }

    // A group's bounds are an axis-aligned box, so its test against anything is a test of boxes.
    private static bool ReachesBounds(in WorldShape bounds, in WorldShape shape) =>
        BoxesReach(bounds.Center, bounds.Half, shape.Center, shape.AabbHalf());

    // Two axis-aligned boxes, by centre and half size, overlap (touching does not count).
    private static bool BoxesReach(Vector3 centerA, Vector3 halfA, Vector3 centerB, Vector3 halfB)
    {
        var d = Vector3.Abs(centerA - centerB);
        var reach = halfA + halfB;
        return d.X < reach.X && d.Y < reach.Y && d.Z < reach.Z;
    }

    private int GroupAgainstVolume(int g, int slot)
    {
        ref var shape = ref ShapeOf(slot);
        if (!ReachesBounds(_groups[g].Bounds, shape)) return 1;
        return 1 + MembersAgainst(g, slot, shape);
    }

    private int GroupAgainstGroup(int g, int h)
    {
        if (!ReachesBounds(_groups[g].Bounds, _groups[h].Bounds)) return 1;
        int tests = 1;
        ref var gs = ref _groups[g];
        for (int i = 0; i < gs.MemberCount; i++)
        {
            int a = gs.Members[i];
            ref var shape = ref ShapeOf(a);
            if (!ReachesBounds(_groups[h].Bounds, shape)) continue;
            tests += MembersAgainst(h, a, shape);
        }
        return tests;
    }

    // The members of group g whose boxes (in the root's space) reach the other volume are tested against it.
    private int MembersAgainst(int g, int other, in WorldShape shape)
    {
        ref var gs = ref _groups[g];
        if (!gs.Screen)
        {
            int all = 0;
            for (int i = 0; i < gs.MemberCount; i++) all += TestMember(gs.Members[i], other, shape);
            return all;
        }
        var center = Vector3.Transform(shape.Center - gs.RootPosition, gs.RootInverse) / gs.RootScale;
        var half = WorldShape.Box(center, gs.RootInverse, shape.AabbHalf() / gs.RootScale).AabbHalf();
        var lo = center - half;
        var hi = center + half;
        // The box of lo and hi, as each member's test takes it: worked out once, not per member.
        var mid = (lo + hi) * 0.5f;
        var extent = (hi - lo) * 0.5f;
        int tests = 0;
        for (int i = 0; i < gs.OwnCount; i++)
            if (Reaches(gs.Own[i], mid, extent)) tests += TestMember(gs.Own[i], other, shape);
        // Out of reach of everything carried: only the root's own volumes can touch it.
        if (lo.X >= gs.CarriedMax.X || hi.X <= gs.CarriedMin.X || lo.Y >= gs.CarriedMax.Y || hi.Y <= gs.CarriedMin.Y
            || lo.Z >= gs.CarriedMax.Z || hi.Z <= gs.CarriedMin.Z) return tests;
        // A stack is tall: only the carried volumes whose height range meets the other's are looked at.
        if (!gs.CarriedSorted) SortCarried(ref gs);
        int from = LowerBound(gs.CarriedKeys, gs.CarriedCount, lo.Y - gs.CarriedTallest);
        int to = LowerBound(gs.CarriedKeys, gs.CarriedCount, hi.Y);
        for (int i = from; i < to; i++)
            if (Reaches(gs.Carried[i], mid, extent)) tests += TestMember(gs.Carried[i], other, shape);
        return tests;
    }

    private bool Reaches(int member, Vector3 mid, Vector3 extent)
    {
        ref var local = ref _slots[member].Local;
        return BoxesReach(local.Center, local.AabbHalf(), mid, extent);
    }

    private int TestMember(int member, int other, in WorldShape shape)
    {
        if (Shapes.Overlap(ShapeOf(member), shape)) AddPair(member, other);
        return 1;
    }

    // The carried members by the bottom of their boxes in the root's space. They join in the order they are stacked,
    // so an insertion sort has next to nothing to move.
    private void SortCarried(ref GroupState gs)
    {
        int n = 0;
        float tallest = 0f;
        if (gs.Carried.Length < gs.MemberCount)
        {
            gs.Carried = new int[Math.Max(gs.MemberCount, gs.Carried.Length * 2)];
            gs.CarriedKeys = new float[gs.Carried.Length];
        }
        for (int i = 0; i < gs.MemberCount; i++)
        {
            int slot = gs.Members[i];
            ref var s = ref _slots[slot];
            if (ReferenceEquals(s.Transform, gs.Root)) continue;
            float halfY = s.Local.AabbHalf().Y;
            float key = s.Local.Center.Y - halfY;
            tallest = MathF.Max(tallest, 2f * halfY);
            int k = n - 1;
            while (k >= 0 && gs.CarriedKeys[k] > key)
            {
                gs.CarriedKeys[k + 1] = gs.CarriedKeys[k];
                gs.Carried[k + 1] = gs.Carried[k];
                k--;
            }
            gs.CarriedKeys[k + 1] = key;
            gs.Carried[k + 1] = slot;
            n++;
        }
        gs.CarriedCount = n;
        gs.CarriedTallest = tallest;
        gs.CarriedSorted = true;
    }

    // The first index whose key is at least value.
    private static int LowerBound(float[] keys, int count, float value)
    {
        int a = 0, b = count;
        while (a < b)
        {
            int m = (a + b) >> 1;
            if (keys[m] < value) a = m + 1;
            else b = m;
        }
        return a;
    }

    private void AddPair(int m, int o)
    {
        if (ReferenceEquals(_slots[m].Object, _slots[o].Object)) return;
        int a = Math.Min(m, o), b = Math.Max(m, o);
        long key = ((long)a << 32) | (uint)b;
        // Pairs already in contact were settled by UpdatePairs.
        if (_pairIndex.ContainsKey(key)) return;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairCount * 2);
        var va = _slots[a].Volume!;
        var vb = _slots[b].Volume!;
        _pairIndex[key] = _pairCount;
        _pairs[_pairCount++] = new Pair { A = va, B = vb, SlotA = a, SlotB = b, SerialA = va.Serial, SerialB = vb.Serial, Key = key };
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
        foreach (int g in _pendingGroups) _freeGroups.Add(g);
        _pendingGroups.Clear();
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

    private void Notify(GameObject target, GameObject other, EventKind kind)
    {
        var wanted = kind switch { EventKind.Begin => CallbackMask.ContactBegin, EventKind.Stay => CallbackMask.ContactStay, _ => CallbackMask.ContactEnd };
        // Most objects hear no contacts at all (a bill, a table's while-in contacts): they cost one test.
        if ((target.ComponentMasks & wanted) == 0 || !target.ActiveInHierarchy) return;
        // The snapshot holds only the listeners: a waiter's body and parts are not copied for every stay it has.
        var comps = target.Components;
        int n = 0;
        if (_callees.Length < comps.Count) _callees = new Component[Math.Max(comps.Count, _callees.Length * 2)];
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].Mask & wanted) != 0) _callees[n++] = comps[i];
        for (int i = 0; i < n; i++)
        {
            var c = _callees[i];
            _callees[i] = null!;
            if (c.Destroyed || !c.Created || !c.isActiveAndEnabled) continue;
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
