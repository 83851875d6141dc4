using Bistro.Platform.Runtime;

namespace Bistro.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest contact volume or solid box of a shown object that <paramref name="ray"/> enters within
    /// <paramref name="maxDistance"/>. Shapes the ray starts inside are not hit; disabled volumes are skipped.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (ray.Direction == System.Numerics.Vector3.Zero || !(maxDistance >= 0f)) return false;
        float best = maxDistance;
        bool found = false;
        for (int slot = 0; slot < _slotCount; slot++)
        {
            var v = _slots[slot].Volume;
            if (v == null || !v.isActiveAndEnabled) continue;
            var shape = v.ComputeWorldShape();
            if (Take(shape, v, ray, ref best, ref hit)) found = true;
        }
        foreach (var box in _solids)
        {
            if (!box.isActiveAndEnabled) continue;
            var shape = box.Footprint.ToShape();
            if (Take(shape, box, ray, ref best, ref hit)) found = true;
        }
        return found;
    }

    private static bool Take(in WorldShape shape, Component owner, in Ray ray, ref float best, ref RaycastHit hit)
    {
        if (!Shapes.Raycast(shape, ray, best, out float d, out var normal)) return false;
        // Equal distances keep the earlier shape, so the answer does not depend on float noise between runs.
        if (d >= best && hit.GameObject != null) return false;
        best = d;
        hit = new RaycastHit { GameObject = owner.gameObject, Shape = owner, Point = ray.GetPoint(d), Normal = normal, Distance = d };
        return true;
    }
}
