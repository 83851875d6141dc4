using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// What the merged static geometry was built from: each look with its model, size and colours. The merge is rebuilt
/// when the set of static looks changes or any of them is repainted (a room's new floor or walls).
/// </summary>
internal sealed class StaticSnapshot
{
    private readonly Dictionary<Renderable, Look> _baked = new(ReferenceEqualityComparer.Instance);

    public bool Differs(List<Renderable> current)
    {
        if (current.Count != _baked.Count) return true;
        foreach (var r in current)
        {
            if (!_baked.TryGetValue(r, out var look) || !look.Matches(r)) return true;
        }

        return false;
    }

    public void Clear() => _baked.Clear();

    public void Remember(Renderable r) => _baked[r] = new Look(r.Model, r.Size, r.Color, r.Accent);

    private readonly record struct Look(string Model, Vector3 Size, uint Color, uint Accent)
    {
        public bool Matches(Renderable r) => Model == r.Model && Size == r.Size && Color == r.Color && Accent == r.Accent;
    }
}
