using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Physics;

/// <summary>
/// A solid box obstacle (wall, counter, table): blocks the <see cref="CharacterMover"/> and is carved out of the
/// walkable grid when navigation is baked. Given in the object's local space, scaled by the transform and turned
/// only by its yaw, so it always stands upright.
/// </summary>
public sealed class SolidBox : Component, IPoseListener
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _dirty = true;
    private ulong _stamp;
    private Transform? _stamped;
    private Footprint _footprint;
    // This box while its transform tells it of changes (a clone copies the field, so it counts only when it is this box).
    private object? _listening;

    IPoseListener? IPoseListener.NextPoseListener { get; set; }

    void IPoseListener.PoseChanged() => Changed();

    private void Changed()
    {
        _dirty = true;
        if (ReferenceEquals(_listening, this)) gameObject.World.GetSystem<PhysicsWorld>()?.SolidChanged();
    }

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    /// <summary>Full size of the box in local space (before the transform's scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    /// <summary>Sets centre and size.</summary>
    public SolidBox Set(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
        return this;
    }

    /// <summary>The box where it stands now, in world space.</summary>
    internal ref readonly Footprint Footprint
    {
        get
        {
            var t = transform;
            // Shown, its transform tells it of every change: the mover reads every box many times a frame.
            if (ReferenceEquals(_listening, this))
            {
                if (_dirty)
                {
                    _footprint = Footprint.Of(t, _center, _size);
                    _stamped = null;
                    _dirty = false;
                }
                return ref _footprint;
            }
            ulong stamp = Shapes.ChainStamp(t);
            if (_dirty || stamp != _stamp || !ReferenceEquals(t, _stamped))
            {
                _footprint = Footprint.Of(t, _center, _size);
                _stamp = stamp;
                _stamped = t;
                _dirty = false;
            }
            return ref _footprint;
        }
    }

    /// <inheritdoc />
    public override void OnShown()
    {
        _dirty = true;
        if (!ReferenceEquals(_listening, this))
        {
            transform.AddPoseListener(this);
            _listening = this;
        }
        PhysicsWorld.Of(gameObject.World).Register(this);
    }

    /// <inheritdoc />
    public override void OnHidden() => Leave();

    /// <inheritdoc />
    public override void OnDestroyed() => Leave();

    private void Leave()
    {
        if (ReferenceEquals(_listening, this))
        {
            transform.RemovePoseListener(this);
            _listening = null;
        }
        gameObject.World.GetSystem<PhysicsWorld>()?.Unregister(this);
    }
}

/// <summary>An upright box in the world: a yaw-turned rectangle on the ground between a bottom and a top.</summary>
internal readonly struct Footprint
{
    public readonly Vector3 Center;
    public readonly Vector3 Half;
    // Unit vectors of the box's local X and Z axes on the ground plane, as (x, z).
    public readonly Vector2 AxisX, AxisZ;
    // Radius of the circle around the rectangle on the ground: a quick "too far" before the exact test.
    public readonly float ReachXZ;

    public Footprint(Vector3 center, Vector3 half, float yawRadians)
    {
        Center = center;
        Half = Vector3.Abs(half);
        float c = MathF.Cos(yawRadians), s = MathF.Sin(yawRadians);
        AxisX = new Vector2(c, -s);
        AxisZ = new Vector2(s, c);
        ReachXZ = new Vector2(Half.X, Half.Z).Length();
    }

    /// <summary>Whether a circle of <paramref name="radius"/> at <paramref name="worldXZ"/> is surely clear of the rectangle.</summary>
    public bool SurelyApart(Vector2 worldXZ, float radius)
    {
        float reach = ReachXZ + radius;
        return MathF.Abs(worldXZ.X - Center.X) >= reach || MathF.Abs(worldXZ.Y - Center.Z) >= reach;
    }

    public static Footprint Of(Transform t, Vector3 localCenter, Vector3 localSize)
    {
        var f = t.Forward;
        var flat = new Vector2(f.X, f.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            var r = t.Right;
            flat = new Vector2(-r.Z, r.X);
        }
        float yaw = MathF.Atan2(flat.X, flat.Y);
        return new Footprint(t.TransformPoint(localCenter), localSize * Vector3.Abs(t.LossyScale) * 0.5f, yaw);
    }

    public float Top => Center.Y + Half.Y;
    public float Bottom => Center.Y - Half.Y;

    public Vector2 ToLocal(Vector2 worldXZ)
    {
        var d = worldXZ - new Vector2(Center.X, Center.Z);
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisZ));
    }

    public Vector2 ToWorld(Vector2 local) => new Vector2(Center.X, Center.Z) + AxisX * local.X + AxisZ * local.Y;

    /// <summary>Squared distance on the ground from a point to the rectangle (0 inside).</summary>
    public float DistanceSquaredXZ(Vector2 worldXZ)
    {
        var l = ToLocal(worldXZ);
        float dx = MathF.Max(MathF.Abs(l.X) - Half.X, 0f);
        float dz = MathF.Max(MathF.Abs(l.Y) - Half.Z, 0f);
        return dx * dx + dz * dz;
    }

    /// <summary>Half size of the axis-aligned rectangle around the footprint, as (x, z).</summary>
    public Vector2 AabbHalfXZ() => new(
        MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisZ.X) * Half.Z,
        MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisZ.Y) * Half.Z);

    public WorldShape ToShape() => new()
    {
        Center = Center,
        Half = Half,
        AxisX = new Vector3(AxisX.X, 0f, AxisX.Y),
        AxisY = Vector3.UnitY,
        AxisZ = new Vector3(AxisZ.X, 0f, AxisZ.Y),
    };
}
