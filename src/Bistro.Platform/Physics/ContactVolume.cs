using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Physics;

/// <summary>Shape of a <see cref="ContactVolume"/>.</summary>
public enum VolumeShape
{
    /// <summary>A box given by <see cref="ContactVolume.Center"/> and <see cref="ContactVolume.Size"/>.</summary>
    Box,
    /// <summary>A sphere given by <see cref="ContactVolume.Center"/> and <see cref="ContactVolume.Radius"/>.</summary>
    Sphere,
}

/// <summary>
/// A trigger volume: a box or a sphere in the object's local space, scaled, turned and placed by its transform.
/// Contacts with other volumes are delivered to every component of both objects as begin, while-in and end; they
/// never push anything. A volume takes part while it is enabled and its object is shown.
/// </summary>
public sealed class ContactVolume : Component, IPoseListener
{
    private VolumeShape _shape;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;

    // Registration with the physics world; a clone copies these, so they count only while Owner is this volume.
    internal object? Owner;
    internal PhysicsWorld? Physics;
    internal int Slot = -1;

    /// <summary>Box or sphere.</summary>
    public VolumeShape ShapeKind
    {
        get => _shape;
        set { if (_shape != value) { _shape = value; Reshaped(); } }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Reshaped(); } }
    }

    /// <summary>Full size of the box in local space (before the transform's scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Reshaped(); } }
    }

    /// <summary>Radius of the sphere in local space; scaled by the largest axis of the transform's scale.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Reshaped(); } }
    }

    /// <summary>Whether the volume takes part in contacts; turning it off ends its contacts at the next fixed step.</summary>
    public bool IsEnabled
    {
        get => enabled;
        set => enabled = value;
    }

    internal TagFilter StayFilter, MeetFilter;

    /// <summary>
    /// The tags of the objects this volume begins contacts with, or null (the default) for every object: for a
    /// volume whose object, and every object it may touch, acts on a few kinds of contact only (a guest walking past
    /// tables, bills and colleagues). The tags are read as a contact would begin; one that has begun ends as any other.
    /// </summary>
    public IReadOnlyList<string>? MeetTags
    {
        get => MeetFilter.Names;
        set
        {
            MeetFilter = new TagFilter(value);
            if (IsRegistered) Physics!.TagListsChanged(Slot, StayFilter, MeetFilter);
            World.TagChanges++;
        }
    }

    /// <summary>
    /// The tags of the objects whose while-in contacts reach this volume's object, or null (the default) for every
    /// object. For a listener that acts on the stays of a few kinds of object only: its object is then not called,
    /// nor a stay queued for it, for the many others it touches. Begins and ends still come from everyone.
    /// </summary>
    public IReadOnlyList<string>? StayTags
    {
        get => StayFilter.Names;
        set
        {
            StayFilter = new TagFilter(value);
            if (IsRegistered) Physics!.TagListsChanged(Slot, StayFilter, MeetFilter);
            World.TagChanges++;
        }
    }

    /// <summary>Makes this volume a box.</summary>
    public ContactVolume SetBox(Vector3 center, Vector3 size)
    {
        ShapeKind = VolumeShape.Box;
        Center = center;
        Size = size;
        return this;
    }

    /// <summary>Makes this volume a sphere.</summary>
    public ContactVolume SetSphere(Vector3 center, float radius)
    {
        ShapeKind = VolumeShape.Sphere;
        Center = center;
        Radius = radius;
        return this;
    }

    IPoseListener? IPoseListener.NextPoseListener { get; set; }

    void IPoseListener.PoseChanged()
    {
        if (IsRegistered) Physics!.PoseChanged(Slot);
    }

    private void Reshaped()
    {
        if (IsRegistered) Physics!.Reshaped(Slot);
    }

    internal bool IsRegistered => ReferenceEquals(Owner, this);

    /// <summary>The shape where it is now, whatever the last contact step saw.</summary>
    internal WorldShape ComputeWorldShape()
    {
        var t = transform;
        var c = t.TransformPoint(_center);
        var s = Vector3.Abs(t.LossyScale);
        if (_shape == VolumeShape.Sphere) return WorldShape.Sphere(c, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        return WorldShape.Box(c, t.Rotation, _size * s * 0.5f);
    }

    /// <summary>The shape in the local space of <paramref name="root"/>, an ancestor of this volume's object (or its own).</summary>
    internal WorldShape ComputeShapeIn(Transform root)
    {
        var c = _center;
        var r = Quaternion.Identity;
        var s = Vector3.One;
        for (var t = transform; t != root && t != null; t = t.Parent)
        {
            c = t.LocalPosition + Vector3.Transform(c * t.LocalScale, t.LocalRotation);
            r = t.LocalRotation * r;
            s *= t.LocalScale;
        }
        s = Vector3.Abs(s);
        if (_shape == VolumeShape.Sphere) return WorldShape.Sphere(c, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        return WorldShape.Box(c, r, _size * s * 0.5f);
    }

    /// <inheritdoc />
    public override void OnShown() => PhysicsWorld.Of(World).Register(this);

    /// <inheritdoc />
    public override void OnHidden() => World.GetSystem<PhysicsWorld>()?.Unregister(this);

    /// <inheritdoc />
    public override void OnDestroyed() => World.GetSystem<PhysicsWorld>()?.Unregister(this);
}

/// <summary>A volume's list of tags (none: every object passes), tested by the tags' bits.</summary>
internal readonly struct TagFilter
{
    public readonly string[]? Names;
    private readonly ulong _bits;
    // Every name has a bit: an object passes exactly when its tag's bit is among them.
    private readonly bool _allBits;

    public TagFilter(IEnumerable<string>? names)
    {
        if (names == null) return;
        Names = [.. names];
        _allBits = true;
        foreach (var n in Names)
        {
            ulong bit = n == null ? 0UL : TagBits.Of(n);
            _bits |= bit;
            if (bit == 0) _allBits = false;
        }
    }

    /// <summary>The bits of the tags that pass, when they alone decide (a list whose names all have bits), else 0.</summary>
    public ulong Bits => Names != null && _allBits ? _bits : 0UL;

    /// <summary>The bits of the listed names that have one: an object whose tag has a bit passes exactly when it is here.</summary>
    public ulong Mask => _bits;

    public bool Passes(GameObject other)
    {
        if (Names == null) return true;
        ulong bit = other.TagBit;
        // A name with a bit equals only names with that bit; a name without one is compared by name.
        if (bit != 0) return (_bits & bit) != 0;
        return SlowPasses(other.Tag);
    }

    private bool SlowPasses(string tag)
    {
        foreach (var n in Names!)
            if (string.Equals(n, tag)) return true;
        return false;
    }
}
