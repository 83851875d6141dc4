using System.Runtime.CompilerServices;

namespace Bistro.Platform.Physics;

/// <summary>
/// A uniform grid over the XZ plane, hashed into a fixed bucket table so that it covers any extent.
/// Items are small integers; each item is listed once per cell it covers. Nodes are pooled: no garbage.
/// </summary>
internal sealed class SpatialHash
{
    private struct Node
    {
        public int Next, Item, Cx, Cz;
    }

    private readonly int[] _buckets;
    private readonly int _mask, _shift, _side;
    private Node[] _nodes;
    private int _freeHead = -1;
    private int _used;

    public SpatialHash(float cellSize, int bucketBits = 12, int nodes = 256)
    {
        _nodes = new Node[nodes];
        InverseCell = 1f / cellSize;
        _buckets = new int[1 << bucketBits];
        _mask = _buckets.Length - 1;
        _shift = bucketBits / 2;
        _side = (1 << _shift) - 1;
        Array.Fill(_buckets, -1);
    }

    public float InverseCell { get; }

    public int CellOf(float v) => (int)MathF.Floor(v * InverseCell);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    // The cells of any square of 64 by 64 (a whole restaurant at 2 m cells) get buckets of their own: a chain holds
    // one cell's items only, where mixing the coordinates put a fifth of a restaurant's cells in shared chains.
    private int Bucket(int cx, int cz) => ((cx & _side) | ((cz & _side) << _shift)) & _mask;

    public void Insert(int item, int x0, int z0, int x1, int z1)
    {
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int n = NewNode();
            int b = Bucket(x, z);
            _nodes[n] = new Node { Next = _buckets[b], Item = item, Cx = x, Cz = z };
            _buckets[b] = n;
        }
    }

    public void Remove(int item, int x0, int z0, int x1, int z1)
    {
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int b = Bucket(x, z);
            int prev = -1;
            for (int n = _buckets[b]; n >= 0; prev = n, n = _nodes[n].Next)
            {
                ref var node = ref _nodes[n];
                if (node.Item != item || node.Cx != x || node.Cz != z) continue;
                if (prev < 0) _buckets[b] = node.Next;
                else _nodes[prev].Next = node.Next;
                node.Next = _freeHead;
                _freeHead = n;
                break;
            }
        }
    }

    /// <summary>First node of the chain that may hold cell (cx, cz); walk with <see cref="Next"/> and check <see cref="Matches"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int First(int cx, int cz) => _buckets[Bucket(cx, cz)];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Next(int node) => _nodes[node].Next;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Matches(int node, int cx, int cz) => _nodes[node].Cx == cx && _nodes[node].Cz == cz;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ItemOf(int node) => _nodes[node].Item;

    private int NewNode()
    {
        if (_freeHead >= 0)
        {
            int n = _freeHead;
            _freeHead = _nodes[n].Next;
            return n;
        }
        if (_used == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        return _used++;
    }
}
