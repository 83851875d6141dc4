using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Physics;

/// <summary>Contact groups: volumes carried below one root, looked at as one box until something reaches it.</summary>
public sealed partial class PhysicsWorld
{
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
        // The members' tag bits together, as of TagBits.Changes MemberTagsAt, and whether every member's tag has a bit.
        public ulong MemberTags;
        public int MemberTagsAt;
        public bool MemberTagsKnown, MemberTagsExact;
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
        var members = _groups[index].Members ?? new int[64];
        var own = _groups[index].Own ?? new int[4];
        var carried = _groups[index].Carried ?? new int[64];
        var keys = _groups[index].CarriedKeys ?? new float[64];
        _groups[index] = new GroupState
        {
            Group = g, Root = g.transform, Members = members, Own = own, Carried = carried, CarriedKeys = keys,
            Fresh = true, MovedStep = -1, Changed = true,
        };
        g.Owner = g;
        g.Physics = this;
        g.Index = index;
        g.transform.ContactGroup = g;
        // Loose volumes below the new root join it at their next look.
        for (int i = 0; i < _looseCount; i++) PoseChanged(_loose[i]);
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
        MarkChanged(slot);
    }

    private static void AddMember(ref GroupState gs, int slot, ref SlotState s)
    {
        if (gs.MemberCount == gs.Members.Length) Array.Resize(ref gs.Members, gs.MemberCount * 2);
        gs.Members[gs.MemberCount++] = slot;
        gs.MemberTagsKnown = false;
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
        _broad[slot].Fresh = false;
        _broad[slot].EverMoved = true;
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
        for (int i = 0; i < gs.MemberCount; i++) MarkChanged(gs.Members[i]);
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
        // A guest walking past a carried stack meets none of it: no member is looked at.
        if (MeetsNoMember(ref _groups[g], _slots[slot].MeetTags.Bits)) return 1;
        return 1 + MembersAgainst(g, slot, shape);
    }

    // Whether a volume's meet list (its bits, when they alone decide) lets in none of a group's members.
    private bool MeetsNoMember(ref GroupState gs, ulong meets)
    {
        if (meets == 0) return false;
        int changes = TagBits.Changes;
        if (!gs.MemberTagsKnown || gs.MemberTagsAt != changes)
        {
            ulong tags = 0;
            bool exact = true;
            for (int i = 0; i < gs.MemberCount; i++)
            {
                ulong bit = _slots[gs.Members[i]].Object?.TagBit ?? 0UL;
                tags |= bit;
                if (bit == 0) exact = false;
            }
            gs.MemberTags = tags;
            gs.MemberTagsExact = exact;
            gs.MemberTagsAt = changes;
            gs.MemberTagsKnown = true;
        }
        return gs.MemberTagsExact && (gs.MemberTags & meets) == 0;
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
        if (!Meet(member, other)) return 0;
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
}
