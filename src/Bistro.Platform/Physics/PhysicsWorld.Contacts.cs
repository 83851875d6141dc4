using System.Numerics;
using System.Runtime.CompilerServices;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Physics;

/// <summary>Contact pairs: which volumes touch this step, and the end, begin and while-in events delivered for them.</summary>
public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { End, Begin, Stay }

    private struct Pair
    {
        public GameObject ObjA, ObjB;
        public int SlotA, SlotB;
        public long Key;
        public bool Delivered;
        // Whether each side's object hears this pair's stays, as last read (see UpdatePairs).
        public bool StaysA, StaysB;
    }

    // An ended pair: its slots may be reused before the end is delivered, so it keeps its objects.
    private struct EndEvent
    {
        public GameObject ObjA, ObjB;
    }

    // A volume's slot is emptied as it leaves (and reused only after the next step), so this answers whether it is still here.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Live(int slot) => _slots[slot].Volume != null;

    // Existing contacts: end those whose volumes are gone, apart or now in one group; keep the rest (as while-in
    // contacts). Only a pair with a side marked changed (moved, gone, joined a group) is looked at; whether its
    // objects hear its stays is read again only after such an object changed its tag or callbacks (TagBits.Changes).
    private int UpdatePairs()
    {
        int tests = 0, write = 0;
        var slots = _slots;
        int changes = TagBits.Changes;
        bool reread = changes != _stayFlagsAt;
        for (int i = 0; i < _pairCount; i++)
        {
            ref var p = ref _pairs[i];
            if (Changed(p.SlotA) || Changed(p.SlotB))
            {
                ref var a = ref slots[p.SlotA];
                ref var b = ref slots[p.SlotB];
                bool live = a.Volume != null && b.Volume != null;
                if (live)
                {
                    if (a.Group >= 0 && a.Group == b.Group) live = false;
                    else if (MovedNow(ref a, p.SlotA) || MovedNow(ref b, p.SlotB))
                    {
                        tests++;
                        live = Shapes.Overlap(ShapeOf(p.SlotA), ShapeOf(p.SlotB));
                    }
                }
                if (!live)
                {
                    _pairKeys.Remove(p.Key);
                    if (p.Delivered) PushEnd(p);
                    continue;
                }
            }
            if (reread) ReadStays(ref p);
            if (write != i) _pairs[write] = p;
            // Most long contacts (a waiter among tables, customers and bills) have nobody hearing stays on either side.
            if (p.StaysA || p.StaysB) PushStay(write);
            write++;
        }
        Array.Clear(_pairs, write, _pairCount - write);
        _pairCount = write;
        _stayFlagsAt = changes;
        Array.Clear(_changedSlots);
        return tests;
    }

    private void ReadStays(ref Pair p)
    {
        ref var a = ref _slots[p.SlotA];
        ref var b = ref _slots[p.SlotB];
        p.StaysA = HearsStay(ref a, p.ObjB);
        p.StaysB = HearsStay(ref b, p.ObjA);
    }

    // Whether the object of volume s hears a while-in contact with other: a component takes stays, and other's tag passes the volume's list.
    private static bool HearsStay(ref SlotState s, GameObject other) =>
        (s.Object.ComponentMasks & CallbackMask.ContactStay) != 0 && s.StayTags.Passes(other);

    private void PushEnd(in Pair p)
    {
        if (_endCount == _ends.Length) Array.Resize(ref _ends, _endCount * 2);
        _ends[_endCount++] = new EndEvent { ObjA = p.ObjA, ObjB = p.ObjB };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PushStay(int pair)
    {
        if (_stayCount == _stays.Length) Array.Resize(ref _stays, _stayCount * 2);
        _stays[_stayCount++] = pair;
    }

    // A loose volume's neighbours: the loose volumes in the grid whose grown boxes (the volume's box and NearMargin
    // around it) overlap its own and that its meet list and theirs let in, as of _nearEpoch At. Kept on both
    // sides: a volume whose box leaves its grown box takes a new one and finds its neighbours again; between, a move
    // tests only these, since nothing outside can reach it. A list with no room left is Full and not relied on.
    private struct NearState
    {
        public Vector3 FatMin, FatMax;
        public int Count, At, Mark;
        // HasFat: it has a grown box; InGrid: the grid holds it by that box (not oversized).
        public bool Full, HasFat, InGrid;
    }

    private const int NearRoom = 16;
    // Moved when every neighbour list is to be found again (see ReadTagBits).
    private int _nearEpoch;
    private bool _bitless;
    private int[] _stale = new int[RoomForVolumes];
    private int _staleCount;
    private const float NearMargin = 0.25f;

    // Finds a volume's neighbours afresh, from its short list by tag when it has one, else from its grid cells.
    private void FindNear(int slot)
    {
        DropNear(slot);
        ref var n = ref _near[slot];
        n.At = _nearEpoch;
        n.Full = false;
        ref var s = ref _slots[slot];
        // Out of the grid (oversized): searched the long way, and in nobody's list.
        n.InGrid = s.Cells.InGrid;
        if (!n.InGrid)
        {
            n.Full = true;
            return;
        }
        ref var b = ref _broad[slot];
        int mark = ++_visit;
        var few = CandidatesOf(ref s);
        if (few != null)
        {
            for (int i = 0; i < few.Matching; i++) TryNear(slot, ref b, ref n, few.Slots[i], mark);
            return;
        }
        ref var c = ref s.Cells;
        for (int z = c.Z0; z <= c.Z1; z++)
        for (int x = c.X0; x <= c.X1; x++)
        for (int node = _grid.First(x, z); node >= 0; node = _grid.Next(node))
        {
            if (!_grid.Matches(node, x, z)) continue;
            int o = _grid.ItemOf(node);
            if (o < GroupItem) TryNear(slot, ref b, ref n, o, mark);
        }
    }

    private void TryNear(int slot, ref Broad b, ref NearState n, int o, int mark)
    {
        if (o == slot) return;
        // Only the neighbour's grown box is read until the boxes overlap.
        ref var no = ref _near[o];
        if (no.Mark == mark) return;
        no.Mark = mark;
        if (!no.InGrid) return;
        if (n.FatMin.X > no.FatMax.X || n.FatMin.Y > no.FatMax.Y || n.FatMin.Z > no.FatMax.Z
            || no.FatMin.X > n.FatMax.X || no.FatMin.Y > n.FatMax.Y || no.FatMin.Z > n.FatMax.Z) return;
        ref var bo = ref _broad[o];
        if (!Lets(ref b, slot, ref bo, o) || !Lets(ref bo, o, ref b, slot)) return;
        if (n.Count == NearRoom || no.Count == NearRoom)
        {
            n.Full = no.Full = true;
            return;
        }
        _nearSlots[slot * NearRoom + n.Count++] = o;
        _nearSlots[o * NearRoom + no.Count++] = slot;
    }

    // Takes a volume out of its neighbours' lists and empties its own.
    private void DropNear(int slot)
    {
        ref var n = ref _near[slot];
        int from = slot * NearRoom;
        for (int i = 0; i < n.Count; i++)
        {
            int o = _nearSlots[from + i];
            ref var no = ref _near[o];
            int at = o * NearRoom;
            for (int k = 0; k < no.Count; k++)
            {
                if (_nearSlots[at + k] != slot) continue;
                _nearSlots[at + k] = _nearSlots[at + --no.Count];
                break;
            }
        }
        n.Count = 0;
    }

    private int FindNewPairs(int movedCount)
    {
        int tests = 0;
        int first = _pairCount;
        if (movedCount > 0) ReadTagBits();
        for (int k = 0; k < movedCount; k++)
        {
            int m = _moved[k];
            int mark = ++_visit;
            VisitMark(m) = mark;
            ref var cells = ref CellsOf(m);
            if (m < GroupItem && !_near[m].Full)
            {
                // Its neighbours, and the groups whose boxes reach its box (a group's test begins with that).
                ref var bm = ref _broad[m];
                int from = m * NearRoom, count = _near[m].Count;
                for (int i = 0; i < count; i++) tests += ConsiderLoose(m, ref bm, _nearSlots[from + i], mark);
                for (int g = 0; g < _groupCount; g++)
                {
                    ref var gs = ref _groups[g];
                    if ((gs.Cells.InGrid || gs.Cells.Oversized) && BoxesReach(gs.Bounds.Center, gs.Bounds.Half, bm.Center, bm.Extent))
                        tests += Consider(m, GroupItem + g, mark);
                }
                for (int i = 0; i < _oversized.Count; i++) tests += Consider(m, _oversized[i], mark);
                continue;
            }
            // A volume that meets a few tags only looks at the volumes carrying them, wherever they are.
            var few = m < GroupItem ? CandidatesOf(ref _slots[m]) : null;
            if (cells.Oversized || few != null)
            {
                if (few != null) for (int o = 0; o < few.Matching; o++) tests += ConsiderLoose(m, ref _broad[m], few.Slots[o], mark);
                else for (int o = 0; o < _looseCount; o++) tests += Consider(m, _loose[o], mark);
                for (int g = 0; g < _groupCount; g++)
                    if (_groups[g].Cells.InGrid || _groups[g].Cells.Oversized) tests += Consider(m, GroupItem + g, mark);
                continue;
            }
            for (int z = cells.Z0; z <= cells.Z1; z++)
            for (int x = cells.X0; x <= cells.X1; x++)
            for (int n = _grid.First(x, z); n >= 0; n = _grid.Next(n))
            {
                if (!_grid.Matches(n, x, z)) continue;
                int o = _grid.ItemOf(n);
                // A volume spanning several cells is found in each: itself, most often.
                if (o == m) continue;
                // Most neighbours of a moved volume are volumes too: their test skips the item kinds' branches.
                tests += o < GroupItem && m < GroupItem ? ConsiderLoose(m, ref _broad[m], o, mark) : Consider(m, o, mark);
            }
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
        _beginFrom = first;
        return tests;
    }

    // The loose volumes whose objects carry one of a list's tags: counted as volumes join and leave the loose ones,
    // listed while few, counted afresh after a watched object's tag changed.
    private sealed class TagCandidates
    {
        public ulong Bits;
        public readonly int[] Slots = new int[MaxTagCandidates];
        public int Matching;
        public bool Listed;
        public int TagChanges;
    }

    // More candidates than this and the grid's neighbours are fewer.
    private const int MaxTagCandidates = 8;

    private readonly List<TagCandidates> _byTag = new();

    // The candidates of a volume's meet list, found once for the list (a new list clears it).
    private TagCandidates? CandidatesOf(ref SlotState s)
    {
        ulong bits = s.MeetTags.Bits;
        if (bits == 0) return null;
        var c = s.ByTag;
        if (c == null || c.Bits != bits) s.ByTag = c = CandidatesFor(bits);
        return Few(c);
    }

    private TagCandidates CandidatesFor(ulong bits)
    {
        for (int i = 0; i < _byTag.Count; i++)
            if (_byTag[i].Bits == bits) return _byTag[i];
        var c = new TagCandidates { Bits = bits, TagChanges = TagBits.Changes - 1 };
        _byTag.Add(c);
        return c;
    }

    private TagCandidates? Few(TagCandidates c)
    {
        if (c.TagChanges != TagBits.Changes) Recount(c);
        if (c.Matching > MaxTagCandidates) return null;
        if (!c.Listed) Recount(c);
        return c;
    }

    private void Recount(TagCandidates c)
    {
        c.TagChanges = TagBits.Changes;
        c.Matching = 0;
        for (int i = 0; i < _looseCount; i++)
        {
            int slot = _loose[i];
            if ((_slots[slot].Object.TagBit & c.Bits) == 0) continue;
            if (c.Matching < MaxTagCandidates) c.Slots[c.Matching] = slot;
            c.Matching++;
        }
        c.Listed = c.Matching <= MaxTagCandidates;
    }

    // A volume joins (+1) or leaves (-1) the loose ones: the counts and short lists of its tag follow.
    private void CountByTag(int slot, int change)
    {
        if (_byTag.Count == 0) return;
        ulong bit = _slots[slot].Object.TagBit;
        int changes = TagBits.Changes;
        foreach (var c in _byTag)
        {
            if ((bit & c.Bits) == 0 || c.TagChanges != changes) continue;
            if (change > 0)
            {
                if (c.Listed && c.Matching < MaxTagCandidates) c.Slots[c.Matching] = slot;
                else c.Listed = false;
                c.Matching++;
                continue;
            }
            c.Matching--;
            if (!c.Listed) continue;
            int at = Array.IndexOf(c.Slots, slot, 0, c.Matching + 1);
            if (at < 0) { c.Listed = false; continue; }
            c.Slots[at] = c.Slots[c.Matching];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool MovedNow(ref SlotState s, int slot) => (s.Group >= 0 ? _groups[s.Group].MovedStep : _broad[slot].MovedStep) == _step;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref int VisitMark(int item) => ref item >= GroupItem ? ref _groups[item - GroupItem].VisitMark : ref _broad[item].VisitMark;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref GridCells CellsOf(int item) => ref item >= GroupItem ? ref _groups[item - GroupItem].Cells : ref _slots[item].Cells;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long MovedStepOf(int item) => item >= GroupItem ? _groups[item - GroupItem].MovedStep : _broad[item].MovedStep;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool FreshOf(int item) => item >= GroupItem ? _groups[item - GroupItem].Fresh : _broad[item].Fresh;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool EverMovedOf(int item) => item >= GroupItem ? _groups[item - GroupItem].EverMoved : _broad[item].EverMoved;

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
            if (!Meet(m, o)) return 0;
            ref var a = ref _slots[m].Shape;
            ref var b = ref _slots[o].Shape;
            // A pair in contact already was tested by UpdatePairs this step: near ones are not tested again.
            if (Shapes.BoxesApart(a, b) || _pairKeys.Contains(PairKey(m, o))) return 1;
            if (Shapes.Overlap(a, b)) AddPair(m, o);
            return 1;
        }
        if (mGroup && oGroup) return GroupAgainstGroup(m - GroupItem, o - GroupItem);
        return mGroup ? GroupAgainstVolume(m - GroupItem, o) : GroupAgainstVolume(o - GroupItem, m);
    }

    // Consider for two volumes outside any group, the same tests in the same order, on their packed entries.
    private int ConsiderLoose(int m, ref Broad bm, int o, int mark)
    {
        ref var bo = ref _broad[o];
        if (bo.VisitMark == mark) return 0;
        bo.VisitMark = mark;
        bool oMoved = bo.MovedStep == _step;
        if (oMoved && o < m) return 0;
        if (bm.Fresh && !(oMoved && !bo.Fresh) && !bo.EverMoved) return 0;
        if (!Lets(ref bm, m, ref bo, o) || !Lets(ref bo, o, ref bm, m)) return 0;
        var d = Vector3.Abs(bm.Center - bo.Center);
        var reach = bm.Extent + bo.Extent;
        if (d.X >= reach.X || d.Y >= reach.Y || d.Z >= reach.Z || _pairKeys.Contains(PairKey(m, o))) return 1;
        if (Shapes.Overlap(_slots[m].Shape, _slots[o].Shape)) AddPair(m, o);
        return 1;
    }

    // Whether volume a's meet list lets b's object in: by the bits, or by name for a tag without one.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Lets(ref Broad a, int slotA, ref Broad b, int slotB) =>
        a.MeetsAll || (b.TagBit != 0 ? (a.MeetBits & b.TagBit) != 0 : LetsByName(slotA, slotB));

    private bool LetsByName(int slotA, int slotB) => _slots[slotA].MeetTags.Passes(_slots[slotB].Object);

    // The broad entries' tag bits, read again after any watched object's tag changed. A volume whose object's bit
    // changed finds its neighbours again (both sides of each pair are judged anew); while any tag has no bit (it is
    // compared by name), every neighbour list is found again instead.
    private void ReadTagBits()
    {
        int changes = TagBits.Changes;
        if (changes == _broadTagsAt) return;
        _broadTagsAt = changes;
        bool bitless = _bitless;
        _bitless = false;
        for (int i = 0; i < _slotCount; i++)
        {
            if (_slots[i].Object is not { } o) continue;
            ulong bit = o.TagBit;
            if (bit == 0) _bitless = true;
            if (bit == _broad[i].TagBit) continue;
            _broad[i].TagBit = bit;
            NearStale(i);
        }
        if (bitless || _bitless) _nearEpoch++;
    }

    // A volume whose neighbours are to be found again at the next look at the poses, wherever it stands.
    private void NearStale(int slot)
    {
        if (_staleCount == _stale.Length) Array.Resize(ref _stale, _staleCount * 2);
        _stale[_staleCount++] = slot;
    }

    private void FindStaleNear()
    {
        for (int i = 0; i < _staleCount; i++)
        {
            int slot = _stale[i];
            ref var s = ref _slots[slot];
            if (s.Volume != null && s.LooseIndex >= 0 && _near[slot].InGrid) FindNear(slot);
        }
        _staleCount = 0;
    }

    // Whether two volumes' tag lists let them begin a contact; a pair left out costs no shape test.
    private bool Meet(int a, int b)
    {
        ref var sa = ref _slots[a];
        ref var sb = ref _slots[b];
        return sa.MeetTags.Passes(sb.Object) && sb.MeetTags.Passes(sa.Object);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long PairKey(int m, int o) => ((long)Math.Min(m, o) << 32) | (uint)Math.Max(m, o);

    private void AddPair(int m, int o)
    {
        if (ReferenceEquals(_slots[m].Object, _slots[o].Object)) return;
        int a = Math.Min(m, o), b = Math.Max(m, o);
        long key = PairKey(a, b);
        // Pairs already in contact were settled by UpdatePairs.
        if (!_pairKeys.Add(key)) return;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairCount * 2);
        ref var p = ref _pairs[_pairCount++];
        p = new Pair { ObjA = _slots[a].Object, ObjB = _slots[b].Object, SlotA = a, SlotB = b, Key = key };
        ReadStays(ref p);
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
        // This step's new pairs, in the order of their volumes' slots; callbacks add or remove no pairs.
        for (int i = _beginFrom; i < _pairCount; i++)
        {
            ref var p = ref _pairs[i];
            // A pair broken before its begin was delivered ends silently.
            if (!Live(p.SlotA) || !Live(p.SlotB)) continue;
            p.Delivered = true;
            Notify(p.ObjA, p.ObjB, EventKind.Begin);
            Notify(p.ObjB, p.ObjA, EventKind.Begin);
        }
        for (int i = 0; i < _stayCount; i++)
        {
            ref var p = ref _pairs[_stays[i]];
            if (!Live(p.SlotA) || !Live(p.SlotB)) continue;
            // A side whose volume lists the tags it hears is not called for the others (it would ignore them). While no
            // object's tag or callbacks changed since upkeep, a side that heard nothing then (a table) hears nothing now.
            if ((p.StaysA || TagBits.Changes != _stayFlagsAt) && _slots[p.SlotA].StayTags.Passes(p.ObjB)) NotifyStay(p.SlotA, p.ObjB);
            if ((p.StaysB || TagBits.Changes != _stayFlagsAt) && _slots[p.SlotB].StayTags.Passes(p.ObjA)) NotifyStay(p.SlotB, p.ObjA);
        }
        if (_endCount > 0) Array.Clear(_ends, 0, _endCount);
    }

    // A stay for the object of a volume: most listen with one component (a waiter), called without a snapshot.
    private void NotifyStay(int slot, GameObject other)
    {
        ref var s = ref _slots[slot];
        var target = s.Object;
        if ((target.ComponentMasks & CallbackMask.ContactStay) == 0 || !target.ActiveInHierarchy) return;
        if (s.StayListenerVersion != target.ComponentsVersion + 1)
        {
            s.StayListener = SoleListener(target.Components, CallbackMask.ContactStay);
            s.StayListenerVersion = target.ComponentsVersion + 1;
        }
        var c = s.StayListener;
        if (c == null)
        {
            Notify(target, other, EventKind.Stay);
            return;
        }
        if (c.Destroyed || !c.Created || !c.isActiveAndEnabled) return;
        try { c.OnContactStay(other); }
        catch (Exception ex) { Failed(c, target, other, ex); }
    }

    private static Component? SoleListener(List<Component> comps, CallbackMask wanted)
    {
        Component? found = null;
        foreach (var c in comps)
        {
            if ((c.Mask & wanted) == 0) continue;
            if (found != null) return null;
            found = c;
        }
        return found;
    }

    private void Failed(Component c, GameObject target, GameObject other, Exception ex) =>
        _world.Log.Error($"{c.GetType().Name} on '{target.Name}' failed in a contact with '{other.Name}': {ex}");

    private void Notify(GameObject target, GameObject other, EventKind kind)
    {
        var wanted = kind switch { EventKind.Begin => CallbackMask.ContactBegin, EventKind.Stay => CallbackMask.ContactStay, _ => CallbackMask.ContactEnd };
        // Most objects hear no contacts at all (a bill, a table's while-in contacts): they cost one test.
        if ((target.ComponentMasks & wanted) == 0 || !target.ActiveInHierarchy) return;
        // The snapshot holds only the listeners: a waiter's body and parts are not copied for every stay it has.
        var comps = target.Components;
        int n = 0;
        if (_callees.Length < comps.Count) _callees = new Callee[Math.Max(comps.Count, _callees.Length * 2)];
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].Mask & wanted) != 0) _callees[n++].Component = comps[i];
        for (int i = 0; i < n; i++)
        {
            var c = _callees[i].Component;
            _callees[i].Component = null!;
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
                Failed(c, target, other, ex);
            }
        }
    }
}
