using System.Numerics;

namespace Bistro.Platform.Navigation;

public sealed partial class NavGrid
{
    private const float Sqrt2 = 1.41421356f;
    private static readonly int[] Di = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dj = { 0, 0, 1, -1, 1, -1, 1, -1 };

    // Search state, sized to the grid on first use; stamps spare clearing between searches.
    private Node[] _nodes = Array.Empty<Node>();
    private float[] _heapKey = Array.Empty<float>();
    private int[] _heap = Array.Empty<int>();
    private int _heapCount;
    private SearchArrays? _arrays;

    // A cell's search state side by side, so that a search looking at a cell reads one cache line: its mark (twice
    // the search's stamp once seen, one more once closed), its cost so far, the jump point before it and its place
    // in the heap.
    private struct Node
    {
        public int Mark;
        public float G;
        public int Parent, HeapPos;
    }

    // The search arrays of one grid size, shared by the grids of that size on a thread (one search runs at a time):
    // a grid baked again as the restaurant grows takes them over instead of allocating its own. The stamp is shared
    // with them, so marks left by another grid's search are old, never taken for this one's.
    private sealed class SearchArrays
    {
        public int Cells, Stamp;
        public Node[] Nodes = Array.Empty<Node>();
        public float[] HeapKey = Array.Empty<float>();
        public int[] Heap = Array.Empty<int>(), Chain = Array.Empty<int>();

        [ThreadStatic] private static List<SearchArrays>? t_kept;

        public static SearchArrays For(int cells)
        {
            var kept = t_kept ??= new List<SearchArrays>();
            // Every cell is read only after a search of this set's stamp wrote it, so grids of any size up to the
            // set's share it; a grown restaurant takes a larger set, leaving headroom for the next growth.
            for (int i = 0; i < kept.Count; i++)
                if (kept[i].Cells >= cells) return kept[i];
            int size = (int)Math.Min(BitOperations.RoundUpToPowerOf2((uint)cells), (uint)MaxSide * MaxSide);
            var made = new SearchArrays
            {
                Cells = size,
                Nodes = new Node[size], Heap = new int[size], HeapKey = new float[size], Chain = new int[size],
            };
            kept.Clear();
            kept.Add(made);
            return made;
        }
    }
    // Per cell, its eight runs side by side (straight directions 0 to 3, then the diagonals): a search looks at the
    // runs of a cell's neighbours, which then share a few cache lines instead of one per direction.
    private ushort[] _runs = Array.Empty<ushort>();
    // Made in the constructor (or taken over from the grid baked over).
    private int[] _cells;
    private Vector2[] _candidates;

    /// <summary>
    /// Writes the path from <paramref name="from"/> towards <paramref name="to"/> into <paramref name="path"/>
    /// (grown when too small): the start, then each turn, then the end.
    /// </summary>
    internal bool ComputePath(Vector2 from, Vector2 to, ref Vector2[] path, out int count)
    {
        count = 0;
        int startCell = NearestCell(from, 0);
        if (startCell < 0) return false;
        int region = _region[startCell];
        int goalCell = NearestCell(to, region);
        var start = _region.Length > 0 && CellAt(from) == startCell ? from : PointInCell(from, startCell);
        var goal = CellAt(to) == goalCell ? to : PointInCell(to, goalCell);

        Add(ref path, ref count, from);
        if (start != from) Add(ref path, ref count, start);
        if (startCell == goalCell || Clear(start, goal))
        {
            Add(ref path, ref count, goal);
            return true;
        }

        int end = Search(startCell, goalCell);
        if (end != goalCell) goal = CenterOf(end % Width, end / Width);

        // The cell chain, end to start, filling in the straight and diagonal runs between jump points.
        int n = 0;
        for (int c = end; ; )
        {
            AddCell(ref n, c);
            if (c == startCell) break;
            int p = _nodes[c].Parent;
            int ci = c % Width, cj = c / Width;
            int sx = Math.Sign(p % Width - ci), sz = Math.Sign(p / Width - cj);
            for (int i = ci + sx, j = cj + sz; j * Width + i != p; i += sx, j += sz) AddCell(ref n, j * Width + i);
            c = p;
        }
        Array.Reverse(_cells, 0, n);

        // Candidate corners: the start, the cells where the chain turns or passes an obstacle's corner, and the end.
        // The centres of the first and last cells join the ends to the chain, so that each candidate is in sight of
        // the next.
        int m = 0;
        AddCandidate(ref m, start);
        AddCandidate(ref m, CenterOf(startCell % Width, startCell / Width));
        for (int k = 1; k < n - 1; k++)
        {
            int a = _cells[k - 1], b = _cells[k], c = _cells[k + 1];
            if (b - a != c - b || AtCorner(b)) AddCandidate(ref m, CenterOf(b % Width, b / Width));
        }
        AddCandidate(ref m, CenterOf(end % Width, end / Width));
        AddCandidate(ref m, goal);

        // Pull the string: from each corner, go to the furthest candidate in sight.
        var anchor = _candidates[0];
        for (int k = 2; k < m; k++)
        {
            if (Clear(anchor, _candidates[k])) continue;
            anchor = _candidates[k - 1];
            Add(ref path, ref count, anchor);
        }
        Add(ref path, ref count, goal);
        return true;
    }

    // A cell at the outer corner of an obstacle: a diagonal move is closed though both of its sides are open.
    // Shortest paths bend only at such cells.
    private bool AtCorner(int c)
    {
        int m = _moves[c];
        for (int d = 4; d < 8; d++)
        {
            if ((m & (1 << d)) != 0) continue;
            int sideX = Di[d] > 0 ? 0 : 1, sideZ = Dj[d] > 0 ? 2 : 3;
            if ((m & (1 << sideX)) != 0 && (m & (1 << sideZ)) != 0) return true;
        }
        return false;
    }

    private void AddCell(ref int n, int c)
    {
        if (n == _cells.Length) Array.Resize(ref _cells, n * 2);
        _cells[n++] = c;
    }

    private void AddCandidate(ref int m, Vector2 p)
    {
        if (m == _candidates.Length) Array.Resize(ref _candidates, m * 2);
        _candidates[m++] = p;
    }

    private static void Add(ref Vector2[] path, ref int count, Vector2 p)
    {
        if (count > 0 && path[count - 1] == p) return;
        if (count == path.Length) Array.Resize(ref path, count * 2);
        path[count++] = p;
    }

    /// <summary>
    /// A* over jump points from one cell to another: straight and diagonal runs are scanned without queueing the cells
    /// on them, and only cells where a run must turn are expanded. Returns the goal, or the closest cell reached when
    /// the expansion cap cut the search short; <see cref="Node.Parent"/> links each jump point to the one before.
    /// </summary>
    private int Search(int start, int goal)
    {
        int n = _region.Length;
        // Taken from this thread's arrays at every search, so that a grid searched on another thread shares nothing.
        var arrays = SearchArrays.For(n);
        if (!ReferenceEquals(arrays, _arrays))
        {
            _arrays = arrays;
            _nodes = arrays.Nodes;
            _heap = arrays.Heap;
            _heapKey = arrays.HeapKey;
            // A chain of cells never holds more than every cell once.
            _cells = arrays.Chain;
        }
        if (++arrays.Stamp == int.MaxValue / 2)
        {
            Array.Clear(_nodes);
            arrays.Stamp = 1;
        }
        int seen = 2 * arrays.Stamp, closed = seen + 1;
        var nodes = _nodes;
        int w = Width;
        int gi = goal % w, gj = goal / w;
        _heapCount = 0;
        nodes[start].G = 0f;
        nodes[start].Parent = start;
        nodes[start].Mark = seen;
        float bestH = Heuristic(start % w, start / w, gi, gj);
        Push(start, bestH);
        int best = start;
        int expansions = 0;
        while (_heapCount > 0)
        {
            int c = Pop();
            nodes[c].Mark = closed;
            if (c == goal) { best = c; break; }
            int ci = c % w, cj = c / w;
            float h = Heuristic(ci, cj, gi, gj);
            if (h < bestH) { bestH = h; best = c; }
            if (++expansions > MaxExpansions) break;

            int p = nodes[c].Parent;
            float gc = nodes[c].G;
            int dx = Math.Sign(ci - p % w), dy = Math.Sign(cj - p / w);
            uint dirs = p == c ? _moves[c] : Pruned(ci, cj, dx, dy);
            for (; dirs != 0; dirs &= dirs - 1)
            {
                int d = BitOperations.TrailingZeroCount(dirs);
                int jp = Jump(ci + Di[d], cj + Dj[d], Di[d], Dj[d], goal, gi, gj);
                if (jp < 0) continue;
                ref var node = ref nodes[jp];
                // Marks of earlier searches are below this one's.
                if (node.Mark == closed) continue;
                int ji = jp % w, jj = jp / w;
                float g = gc + Heuristic(ji, jj, ci, cj);
                bool known = node.Mark == seen;
                if (known && g >= node.G) continue;
                node.G = g;
                node.Parent = c;
                // Equal estimates favour the deeper cell, which heads straight on.
                float key = g + Heuristic(ji, jj, gi, gj) - g * 1e-4f;
                if (known)
                {
                    int k = node.HeapPos;
                    _heapKey[k] = key;
                    Up(k);
                }
                else
                {
                    node.Mark = seen;
                    Push(jp, key);
                }
            }
        }
        LastExpansions = expansions;
        return best;
    }

    private bool Open(int i, int j) => (uint)i < (uint)Width && (uint)j < (uint)Height && _region[j * Width + i] != 0;

    private static int Dir(int dx, int dy) => (dx, dy) switch
    {
        (1, 0) => 0, (-1, 0) => 1, (0, 1) => 2, (0, -1) => 3,
        (1, 1) => 4, (1, -1) => 5, (-1, 1) => 6, _ => 7,
    };

    // A blocked cell's runs, in every direction: no steps, ending at a blocked cell.
    private const int BlockedRun = 1;

    // Whether cell (i, j) is on the grid and open, read from its runs: the searches read a cell's runs next to it
    // anyway, so that this costs no other cache line.
    internal bool OpenRun(int i, int j) => (uint)i < (uint)Width && (uint)j < (uint)Height && _runs[(j * Width + i) * 8] != BlockedRun;

    // The moves worth trying from a cell reached moving (dx, dy): onward, and round an obstacle just passed.
    private uint Pruned(int i, int j, int dx, int dy)
    {
        uint m = 0;
        if (dx != 0 && dy != 0)
        {
            bool side = OpenRun(i + dx, j), up = OpenRun(i, j + dy);
            if (side) m |= 1u << Dir(dx, 0);
            if (up) m |= 1u << Dir(0, dy);
            if (side && up && OpenRun(i + dx, j + dy)) m |= 1u << Dir(dx, dy);
        }
        else if (dx != 0)
        {
            bool next = OpenRun(i + dx, j), a = OpenRun(i, j + 1), b = OpenRun(i, j - 1);
            if (next)
            {
                m |= 1u << Dir(dx, 0);
                if (a && OpenRun(i + dx, j + 1)) m |= 1u << Dir(dx, 1);
                if (b && OpenRun(i + dx, j - 1)) m |= 1u << Dir(dx, -1);
            }
            if (a) m |= 1u << Dir(0, 1);
            if (b) m |= 1u << Dir(0, -1);
        }
        else
        {
            bool next = OpenRun(i, j + dy), a = OpenRun(i + 1, j), b = OpenRun(i - 1, j);
            if (next)
            {
                m |= 1u << Dir(0, dy);
                if (a && OpenRun(i + 1, j + dy)) m |= 1u << Dir(1, dy);
                if (b && OpenRun(i - 1, j + dy)) m |= 1u << Dir(-1, dy);
            }
            if (a) m |= 1u << Dir(1, 0);
            if (b) m |= 1u << Dir(-1, 0);
        }
        return m;
    }

    // Scans from (i, j) along (dx, dy) to the next cell where the way must be decided again; -1 at a dead end.
    // A diagonal scan reads where it ends without the goal from the runs worked out when baking. The goal can end it
    // sooner only at the first of the cells where the scan crosses the goal's row or column: a scan sideways from it
    // heads for the goal, one from the second heads away.
    internal int Jump(int i, int j, int dx, int dy, int goal, int gi, int gj)
    {
        if (dx == 0 || dy == 0) return JumpStraight(i, j, Dir(dx, dy), goal, gi, gj);
        if ((uint)i >= (uint)Width || (uint)j >= (uint)Height) return -1;
        int v = _runs[(j * Width + i) * 8 + Dir(dx, dy)];
        if (v == BlockedRun) return -1;
        int steps = v >> 2, end = v & 3;
        // The furthest cell the scan looks at: a blocked one ends it a step sooner.
        int last = end == DiagonalBlocked ? steps - 1 : steps;
        int k = Math.Min((gj - j) * dy, (gi - i) * dx);
        if (k >= 0 && k <= last && GoalMet(i + k * dx, j + k * dy, dx, dy, Dir(dx, 0), Dir(0, dy), goal, gi, gj))
            return (j + k * dy) * Width + i + k * dx;
        return end == DiagonalTurn ? (j + steps * dy) * Width + i + steps * dx : -1;
    }

    // Whether the diagonal scan stops for the goal at (i, j): the goal is that cell or lies on a scan sideways from it.
    private bool GoalMet(int i, int j, int dx, int dy, int dirX, int dirY, int goal, int gi, int gj) =>
        j * Width + i == goal || JumpStraight(i + dx, j, dirX, goal, gi, gj) == goal || JumpStraight(i, j + dy, dirY, goal, gi, gj) == goal;

    // How a diagonal scan without a goal ends, in the low two bits of a diagonal run: at a cell where a scan sideways
    // finds a turning point, at a blocked cell (or the edge), or at a cell whose sides are not both open (a dead end).
    private const int DiagonalTurn = 0, DiagonalBlocked = 1, DiagonalDead = 2;

    /// <summary>The diagonal scan cell by cell, as the runs stand for it (tests compare the two).</summary>
    internal int JumpScanned(int i, int j, int dx, int dy, int goal, int gi, int gj)
    {
        if (dx == 0 || dy == 0) return JumpStraight(i, j, Dir(dx, dy), goal, gi, gj);
        int dirX = Dir(dx, 0), dirY = Dir(0, dy);
        while (true)
        {
            if (!Open(i, j)) return -1;
            int c = j * Width + i;
            if (c == goal) return c;
            if (JumpStraight(i + dx, j, dirX, goal, gi, gj) >= 0 || JumpStraight(i, j + dy, dirY, goal, gi, gj) >= 0) return c;
            // Diagonal steps need both sides open.
            if (!Open(i + dx, j) || !Open(i, j + dy)) return -1;
            i += dx;
            j += dy;
        }
    }

    // A straight scan in constant time from the distances worked out when baking.
    private int JumpStraight(int i, int j, int dir, int goal, int gi, int gj)
    {
        if ((uint)i >= (uint)Width || (uint)j >= (uint)Height) return -1;
        int c = j * Width + i;
        int v = _runs[c * 8 + dir];
        int steps = v >> 1;
        bool blocked = (v & 1) != 0;
        int dx = Di[dir], dy = Dj[dir];
        // The goal may lie on the way, before the stop.
        int along = dx != 0 ? (gj == j ? (gi - i) * dx : -1) : (gi == i ? (gj - j) * dy : -1);
        if (along >= 0 && (along < steps || (along == steps && !blocked))) return goal;
        if (blocked) return -1;
        return c + steps * (dx + dy * Width);
    }

    /// <summary>
    /// For every cell and diagonal direction d: how many diagonal steps to the cell where a diagonal scan without a
    /// goal ends, times four, plus how it ends (<see cref="DiagonalTurn"/> and the others). After the straight runs.
    /// </summary>
    private void ComputeDiagonalRuns()
    {
        var runs = _runs;
        int w = Width, h = Height;
        for (int d = 4; d < 8; d++)
        {
            int dx = Di[d], dy = Dj[d], dirX = Dir(dx, 0), dirY = Dir(0, dy);
            // A cell's neighbours along x, along z and diagonally, as steps in the runs.
            int toX = dx * 8, toZ = dy * w * 8, ahead = toX + toZ;
            // Against the direction, so that each cell can use the one diagonally ahead of it.
            for (int row = 0; row < h; row++)
            {
                int j = dy > 0 ? h - 1 - row : row;
                bool zOn = (uint)(j + dy) < (uint)h;
                for (int col = 0; col < w; col++)
                {
                    int i = dx > 0 ? w - 1 - col : col;
                    int at = (j * w + i) * 8;
                    bool xOn = (uint)(i + dx) < (uint)w;
                    int v;
                    // A blocked cell's runs read BlockedRun; a straight run that ends at a turning point is even.
                    if (runs[at] == BlockedRun) v = DiagonalBlocked;
                    else if ((xOn && (runs[at + toX + dirX] & 1) == 0) || (zOn && (runs[at + toZ + dirY] & 1) == 0)) v = DiagonalTurn;
                    else if (!xOn || !zOn || runs[at + toX] == BlockedRun || runs[at + toZ] == BlockedRun) v = DiagonalDead;
                    // Both sides open: the cell ahead is on the grid.
                    else v = runs[at + ahead + d] + 4;
                    runs[at + d] = (ushort)v;
                }
            }
        }
    }

    /// <summary>
    /// For every cell and straight direction: how many steps to the first cell at or past it where a straight scan
    /// stops, times two, plus one when that stop is a blocked cell (or the edge) rather than a turning point.
    /// </summary>
    private void ComputeRuns()
    {
        int n = _region.Length;
        if (_runs.Length != 8 * n) _runs = new ushort[8 * n];
        var (runs, region, w, h) = (_runs, _region, Width, Height);
        static bool backOn(int at, int size) => (uint)at < (uint)size;
        for (int dir = 0; dir < 4; dir++)
        {
            int dx = Di[dir], dy = Dj[dir];
            int lines = dx != 0 ? Height : Width, len = dx != 0 ? Width : Height;
            for (int line = 0; line < lines; line++)
            {
                int next = 1; // past the edge: blocked, no steps
                for (int k = len - 1; k >= 0; k--)
                {
                    // Walk against the direction so that each cell can use the one ahead of it.
                    int t = dx + dy > 0 ? k : len - 1 - k;
                    int i = dx != 0 ? t : line, j = dx != 0 ? line : t;
                    int c = j * w + i, v;
                    if (region[c] == 0) v = 1;
                    // A turning point: a side cell open whose neighbour behind it is not (or off the grid).
                    else if (dx != 0
                        ? (j + 1 < h && region[c + w] != 0 && !(backOn(i - dx, w) && region[c + w - dx] != 0))
                            || (j > 0 && region[c - w] != 0 && !(backOn(i - dx, w) && region[c - w - dx] != 0))
                        : (i + 1 < w && region[c + 1] != 0 && !(backOn(j - dy, h) && region[c + 1 - dy * w] != 0))
                            || (i > 0 && region[c - 1] != 0 && !(backOn(j - dy, h) && region[c - 1 - dy * w] != 0)))
                        v = 0;
                    else v = next + 2;
                    runs[c * 8 + dir] = (ushort)v;
                    next = v;
                }
            }
        }
    }

    private static float Heuristic(int i, int j, int gi, int gj)
    {
        int dx = Math.Abs(i - gi), dz = Math.Abs(j - gj);
        return dx + dz + (Sqrt2 - 2f) * Math.Min(dx, dz);
    }

    private void Push(int c, float key)
    {
        int k = _heapCount++;
        _heap[k] = c;
        _heapKey[k] = key;
        _nodes[c].HeapPos = k;
        Up(k);
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = --_heapCount;
        if (last > 0)
        {
            _heap[0] = _heap[last];
            _heapKey[0] = _heapKey[last];
            _nodes[_heap[0]].HeapPos = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int k)
    {
        int c = _heap[k];
        float key = _heapKey[k];
        while (k > 0)
        {
            int p = (k - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heap[k] = _heap[p];
            _heapKey[k] = _heapKey[p];
            _nodes[_heap[k]].HeapPos = k;
            k = p;
        }
        _heap[k] = c;
        _heapKey[k] = key;
        _nodes[c].HeapPos = k;
    }

    private void Down(int k)
    {
        int c = _heap[k];
        float key = _heapKey[k];
        int count = _heapCount;
        while (true)
        {
            int l = 2 * k + 1;
            if (l >= count) break;
            int r = l + 1;
            int m = r < count && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[m] >= key) break;
            _heap[k] = _heap[m];
            _heapKey[k] = _heapKey[m];
            _nodes[_heap[k]].HeapPos = k;
            k = m;
        }
        _heap[k] = c;
        _heapKey[k] = key;
        _nodes[c].HeapPos = k;
    }
}
