using System.Numerics;
using System.Runtime.CompilerServices;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Physics;

/// <summary>
/// Contacts between <see cref="ContactVolume"/>s, ray casts, and the registry of solid boxes. This part
/// registers volumes and keeps their poses in the grid; the pairs and events, the groups and the ray casts have theirs.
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
        // What pair upkeep reads of both sides of every pair each step comes first.
        public ContactVolume? Volume;
        public GameObject Object;
        public TagFilter StayTags;
        // In a contact group: its index, the shape in the group root's space, and the step Shape was computed at.
        public int Group;
        // The one component of the object that hears stays, found again when its components change (null: several).
        public Component? StayListener;
        public int StayListenerVersion;
        public Transform Transform;
        public TagFilter MeetTags;
        // The candidates of MeetTags, when it lists few (see CandidatesOf).
        public TagCandidates? ByTag;
        public ulong Stamp;
        public WorldShape Shape;
        public bool Dirty, Posed;
        public GridCells Cells;
        public WorldShape Local;
        public long ShapeStep;
        // Place in the list of volumes outside any group, or -1.
        public int LooseIndex;
    }

    // What the search for new pairs reads of each volume, packed apart from the rest of its slot: a moved waiter
    // passes over a dozen neighbours a step, and each costs one short read instead of several across a long slot.
    private struct Broad
    {
        // The surrounding box of a loose volume's world shape.
        public Vector3 Center, Extent;
        public long MovedStep;
        // The object's tag bit as of _broadTagsAt, and the meet list's bits (see TagFilter).
        public ulong TagBit, MeetBits;
        public int VisitMark;
        public bool Fresh, EverMoved, MeetsAll;
    }

    // Room from the start for the volumes, pairs and grid entries of a grown restaurant (about 260 volumes and 270
    // pairs at the most over an autoplay hour): played frames then never grow an array, and more only grow them once.
    private const int RoomForVolumes = 512;

    private readonly World _world;
    private Broad[] _broad = new Broad[RoomForVolumes];
    private NearState[] _near = new NearState[RoomForVolumes];
    private int[] _nearSlots = new int[RoomForVolumes * NearRoom];
    // TagBits.Changes when the broad entries' tag bits were last read from their objects.
    private int _broadTagsAt = TagBits.Changes - 1;
    private readonly SpatialHash _grid = new(CellSize, nodes: 4 * RoomForVolumes);
    private SlotState[] _slots = new SlotState[RoomForVolumes];
    private int _slotCount;
    private int[] _freeSlots = new int[RoomForVolumes];
    private int _freeCount;
    private int[] _pendingRelease = new int[RoomForVolumes];
    private int _pendingCount;
    private int[] _loose = new int[RoomForVolumes];
    private int _looseCount;
    private GroupState[] _groups = new GroupState[4];
    private int _groupCount;
    private readonly List<int> _freeGroups = new(4);
    private readonly List<int> _pendingGroups = new(4);
    private int[] _moved = new int[RoomForVolumes];
    // One bit a slot (see MarkChanged).
    private ulong[] _changedSlots = new ulong[RoomForVolumes / 64 + 1];
    // TagBits.Changes when the pairs' stay flags were last read from their objects.
    private int _stayFlagsAt = TagBits.Changes - 1;
    // Loose volumes to look at in the next step (see PoseChanged), and the ones being looked at in this one.
    private int[] _posed = new int[RoomForVolumes], _looking = new int[RoomForVolumes];
    private int _posedCount;
    private readonly List<int> _oversized = new(8);
    private Pair[] _pairs = new Pair[RoomForVolumes];
    private int _pairCount;
    // The keys of the pairs in contact: a pair's place in the list is not kept, so ending one moves nothing else.
    private readonly HashSet<long> _pairKeys = new(RoomForVolumes);
    private EndEvent[] _ends = new EndEvent[RoomForVolumes];
    // The pairs this step queues a while-in contact for, by their place in the pair list (which holds until the next step).
    private int[] _stays = new int[RoomForVolumes];
    private int _endCount, _stayCount;
    // This step's new pairs are the tail of the pair list from here.
    private int _beginFrom;
    // Held in a struct so that filling the snapshot stores no object into an array of a class type (a checked store).
    private struct Callee { public Component Component; }
    private Callee[] _callees = new Callee[8];
    private long _step;
    private int _visit;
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
            if (_slotCount == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
                Array.Resize(ref _broad, _slots.Length);
                Array.Resize(ref _near, _slots.Length);
                Array.Resize(ref _nearSlots, _slots.Length * NearRoom);
                Array.Resize(ref _changedSlots, _slots.Length / 64 + 1);
            }
            slot = _slotCount++;
        }
        v.Owner = v;
        v.Physics = this;
        v.Slot = slot;
        v.gameObject.ContactWatched = true;
        _slots[slot] = new SlotState { Volume = v, Transform = v.transform, Object = v.gameObject, StayTags = v.StayFilter, MeetTags = v.MeetFilter, Group = -1, LooseIndex = -1 };
        _near[slot] = default;
        _broad[slot] = new Broad { Fresh = true, MovedStep = -1, TagBit = v.gameObject.TagBit, MeetBits = v.MeetFilter.Mask, MeetsAll = v.MeetFilter.Names == null };
        AddLoose(slot);
    }

    // A loose volume hears its transform's changes and is looked at first as it joins.
    private void AddLoose(int slot)
    {
        CountByTag(slot, +1);
        if (_looseCount == _loose.Length) Array.Resize(ref _loose, _looseCount * 2);
        ref var s = ref _slots[slot];
        s.LooseIndex = _looseCount;
        _loose[_looseCount++] = slot;
        s.Transform.AddPoseListener(s.Volume!);
        PoseChanged(slot);
    }

    // A loose volume whose transform or a parent changed, or that needs a look for another reason: RefreshPoses
    // looks at these only. Marks made while a step delivers are looked at in the next.
    internal void PoseChanged(int slot)
    {
        ref var s = ref _slots[slot];
        if (s.Posed) return;
        s.Posed = true;
        if (_posedCount == _posed.Length) Array.Resize(ref _posed, _posedCount * 2);
        _posed[_posedCount++] = slot;
    }

    private void RemoveLoose(int slot)
    {
        int i = _slots[slot].LooseIndex;
        if (i < 0) return;
        CountByTag(slot, -1);
        DropNear(slot);
        _near[slot].HasFat = _near[slot].InGrid = false;
        int last = _loose[--_looseCount];
        _loose[i] = last;
        _slots[last].LooseIndex = i;
        _slots[slot].LooseIndex = -1;
        _slots[slot].Transform.RemovePoseListener(_slots[slot].Volume!);
    }

    internal void Unregister(ContactVolume v)
    {
        if (!v.IsRegistered) return;
        ref var s = ref _slots[v.Slot];
        Unplace(v.Slot, ref s.Cells);
        if (s.Group >= 0) _groups[s.Group].Changed = true;
        RemoveLoose(v.Slot);
        s.Volume = null;
        MarkChanged(v.Slot);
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
        else if (s.LooseIndex >= 0) PoseChanged(slot);
    }

    internal void TagListsChanged(int slot, TagFilter stays, TagFilter meets)
    {
        _slots[slot].StayTags = stays;
        _slots[slot].MeetTags = meets;
        _broad[slot].MeetBits = meets.Mask;
        _broad[slot].MeetsAll = meets.Names == null;
        NearStale(slot);
    }

    internal void Register(SolidBox box)
    {
        if (!_solids.Contains(box)) _solids.Add(box);
        SolidChanged();
    }

    internal void Unregister(SolidBox box)
    {
        _solids.Remove(box);
        SolidChanged();
    }

    // Where each solid box reaches, in the list's order and packed together: the mover passes over the far ones
    // without reading the boxes. Made again after any box was added, removed, moved or resized.
    internal struct SolidReach
    {
        public float X, Z, Reach, Top, Bottom;
    }

    private SolidReach[] _solidReach = new SolidReach[64];
    private bool _solidsChanged = true;

    internal void SolidChanged()
    {
        _solidsChanged = true;
        SolidsVersion++;
    }

    // Bumped with every change of the solid boxes: a mover keeps the boxes near it until this moves.
    internal int SolidsVersion { get; private set; }

    internal ReadOnlySpan<SolidReach> SolidReaches
    {
        get
        {
            if (_solidsChanged)
            {
                if (_solidReach.Length < _solids.Count) _solidReach = new SolidReach[Math.Max(_solids.Count, _solidReach.Length * 2)];
                for (int i = 0; i < _solids.Count; i++)
                {
                    ref readonly var fp = ref _solids[i].Footprint;
                    _solidReach[i] = new SolidReach { X = fp.Center.X, Z = fp.Center.Z, Reach = fp.ReachXZ, Top = fp.Top, Bottom = fp.Bottom };
                }
                _solidsChanged = false;
            }
            return _solidReach.AsSpan(0, _solids.Count);
        }
    }

    // ---------------------------------------------------------------- the step

    void IWorldSystem.FixedStep(float dt) => Step();

    /// <summary>Finds this step's contacts and delivers them; the world calls this at the start of every fixed step.</summary>
    internal void Step()
    {
        _step++;
        _endCount = _stayCount = 0;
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
        // The neighbour lists are kept by the tags' bits as of now.
        ReadTagBits();
        FindStaleNear();
        int epoch = _nearEpoch;
        var slots = _slots;
        // Only the loose volumes told of a change since their last look; a look may mark one for the next step.
        (_looking, _posed) = (_posed, _looking);
        int count = _posedCount;
        _posedCount = 0;
        for (int i = 0; i < count; i++)
        {
            int slot = _looking[i];
            ref var s = ref slots[slot];
            ref var b = ref _broad[slot];
            s.Posed = false;
            // Gone, or in a group already, since it was marked.
            if (s.Volume == null || s.LooseIndex < 0) continue;
            var volume = s.Volume;
            ulong stamp = Walk(s.Transform, out int group);
            if (group >= 0)
            {
                Join(slot, ref s, group, stamp);
                continue;
            }
            bool moved;
            if (b.Fresh && b.MovedStep < 0)
            {
                s.Shape = volume.ComputeWorldShape();
                moved = true;
                // Looked at again next step, when it stops counting as just appeared.
                PoseChanged(slot);
            }
            else
            {
                b.Fresh = false;
                if (stamp == s.Stamp && !s.Dirty) continue;
                var shape = volume.ComputeWorldShape();
                moved = s.Dirty || !shape.SameAs(s.Shape);
                s.Shape = shape;
                if (moved) b.EverMoved = true;
            }
            s.Stamp = stamp;
            s.Dirty = false;
            if (!moved) continue;
            b.MovedStep = _step;
            b.Center = s.Shape.Center;
            b.Extent = s.Shape.Extent;
            // In the grid by its grown box, placed and searched again only once its box leaves that. As it first
            // appears its box is not grown: most volumes never move (tables, bills), and a grown box would only put
            // them in more cells and more lists; one that does move takes a grown box at its first move.
            ref var n = ref _near[slot];
            var lo = b.Center - b.Extent;
            var hi = b.Center + b.Extent;
            if (!n.HasFat || !(lo.X >= n.FatMin.X && lo.Y >= n.FatMin.Y && lo.Z >= n.FatMin.Z && hi.X <= n.FatMax.X && hi.Y <= n.FatMax.Y && hi.Z <= n.FatMax.Z))
            {
                var margin = new Vector3(n.HasFat ? NearMargin : 0f);
                n.FatMin = lo - margin;
                n.FatMax = hi + margin;
                n.HasFat = true;
                Place(slot, b.Center, b.Extent + margin, ref s.Cells);
                FindNear(slot);
            }
            else if (n.At != epoch) FindNear(slot);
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
        if (item < GroupItem) MarkChanged(item);
    }

    // A volume that moved, left, or joined a group since pair upkeep last ran: only its pairs are looked at again.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkChanged(int slot) => _changedSlots[slot >> 6] |= 1UL << slot;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Changed(int slot) => (_changedSlots[slot >> 6] & (1UL << slot)) != 0;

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
}
