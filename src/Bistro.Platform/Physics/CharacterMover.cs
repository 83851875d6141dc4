using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Physics;

/// <summary>Sides of the body that touched something during a <see cref="CharacterMover.Move"/>.</summary>
[Flags]
public enum MoveCollisions
{
    /// <summary>Touched nothing.</summary>
    None = 0,
    /// <summary>Pushed back by the side of a solid box.</summary>
    Sides = 1,
    /// <summary>The head met the underside of a box.</summary>
    Above = 2,
    /// <summary>The feet met the floor or the top of a box.</summary>
    Below = 4,
}

/// <summary>
/// Moves a body by a displacement, sliding along <see cref="SolidBox"/>es. The body is an upright cylinder of
/// <see cref="Radius"/> and <see cref="Height"/> standing on the object's position. The floor is the plane y = 0;
/// the tops of boxes carry the body too. Contact volumes never block it.
/// </summary>
public sealed class CharacterMover : Component
{
    private const int MaxIterations = 4;
    private float _fallSpeed;

    /// <summary>Radius of the body.</summary>
    public float Radius { get; set; } = 0.3f;

    /// <summary>Height of the body above its feet.</summary>
    public float Height { get; set; } = 1.8f;

    /// <summary>Box tops at most this far above the feet are stepped onto rather than blocking.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Feet within this distance of a support count as standing on it.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>Whether the mover falls on its own, each fixed step, while it has no support.</summary>
    public bool UseGravity { get; set; }

    /// <summary>Downward acceleration used with <see cref="UseGravity"/>, in m/s².</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Whether the last move ended standing on the floor or on a box.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Displacement actually made by the last <see cref="Move"/>, per second of that frame.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>What the last move touched.</summary>
    public MoveCollisions Collisions { get; private set; }

    // The physics world's own list: read every move, so no interface calls and no look-up of the system.
    // (The world is kept, not the list: a clone gets its own copy of every list field.)
    private PhysicsWorld? _physics;
    private PhysicsWorld Physics => _physics ??= PhysicsWorld.Of(World);
    private List<SolidBox> Solids => Physics.SolidList;

    // The boxes that can reach the body while it stays within NearHalf of _nearCenter (in x and z), in the list's
    // order: a move inside that square reads only these, and the far ones are never looked at. Made again once the
    // body leaves the square, the boxes change or the radius does. A clone gets its own copy, right for that square.
    private const float NearHalf = 2f;
    private int[]? _nearBoxes;
    private int _nearCount, _nearVersion;
    private float _nearRadius;
    private Vector2 _nearCenter;

    private bool Inside(Vector3 pos) => MathF.Abs(pos.X - _nearCenter.X) <= NearHalf && MathF.Abs(pos.Z - _nearCenter.Y) <= NearHalf;

    // Whether the kept boxes hold for a body at pos, made again for it when not.
    private bool NearFor(Vector3 pos, ReadOnlySpan<PhysicsWorld.SolidReach> reaches)
    {
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Z)) return false;
        int version = Physics.SolidsVersion;
        if (_nearBoxes != null && version == _nearVersion && Radius == _nearRadius && Inside(pos)) return true;
        if (_nearBoxes == null || _nearBoxes.Length < reaches.Length) _nearBoxes = new int[Math.Max(64, reaches.Length * 2)];
        _nearVersion = version;
        _nearRadius = Radius;
        _nearCenter = new Vector2(pos.X, pos.Z);
        _nearCount = 0;
        // Far by a centimetre more than the square allows: float noise cannot bring a left-out box within reach.
        for (int i = 0; i < reaches.Length; i++)
        {
            ref readonly var r = ref reaches[i];
            float reach = r.Reach + Radius + NearHalf + 0.01f;
            if (MathF.Abs(_nearCenter.X - r.X) >= reach || MathF.Abs(_nearCenter.Y - r.Z) >= reach) continue;
            _nearBoxes[_nearCount++] = i;
        }
        return true;
    }

    /// <summary>Moves by <paramref name="displacement"/> in world space, sliding along solid boxes; returns what it touched.</summary>
    public MoveCollisions Move(Vector3 displacement)
    {
        var start = transform.Position;
        var end = Resolve(start, displacement);
        transform.Position = end;
        float dt = World.Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        return Collisions;
    }

    /// <inheritdoc />
    public override void OnFixedStep()
    {
        if (!UseGravity) return;
        var pos = transform.Position;
        float support = 0f;
        if (pos.Y <= SkinWidth || SupportBelow(pos, out support))
        {
            // Settle onto the support rather than hover within the skin above it.
            if (pos.Y != support) transform.Position = new Vector3(pos.X, support, pos.Z);
            _fallSpeed = 0f;
            IsGrounded = true;
            return;
        }
        float dt = GameTime.FixedStep;
        _fallSpeed += Gravity * dt;
        transform.Position = Resolve(pos, new Vector3(0f, -_fallSpeed * dt, 0f));
        if (IsGrounded) _fallSpeed = 0f;
    }

    private Vector3 Resolve(Vector3 pos, Vector3 displacement)
    {
        var boxes = Solids;
        var reaches = Physics.SolidReaches;
        var flags = MoveCollisions.None;
        bool grounded = false;
        // Steps no longer than half the radius, so the body cannot pass through a thin wall.
        float horizontal = new Vector2(displacement.X, displacement.Z).Length();
        float stepLen = MathF.Max(Radius * 0.5f, 0.02f);
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Max(horizontal, MathF.Abs(displacement.Y)) / stepLen), 1, 64);
        var delta = displacement / steps;
        // The kept near boxes while the body stays in their square; from where it leaves it, every box in order.
        bool near = NearFor(pos, reaches);
        for (int s = 0; s < steps; s++)
        {
            float prevFeet = pos.Y;
            pos += delta;
            for (int iter = 0; iter < MaxIterations; iter++)
            {
                bool pushed = false;
                if (near && !Inside(pos)) near = false;
                for (int k = 0, i = -1; ; )
                {
                    if (near)
                    {
                        if (k == _nearCount) break;
                        i = _nearBoxes![k++];
                    }
                    else if (++i >= boxes.Count) break;
                    // The tests below that reject a box, on its packed copy: most boxes are far.
                    ref readonly var r = ref reaches[i];
                    if (pos.Y >= r.Top - 1e-4f || pos.Y + Height <= r.Bottom + 1e-4f) continue;
                    if (MathF.Abs(pos.X - r.X) >= r.Reach + Radius || MathF.Abs(pos.Z - r.Z) >= r.Reach + Radius) continue;
                    var box = boxes[i];
                    if (!box.isActiveAndEnabled) continue;
                    ref readonly var fp = ref box.Footprint;
                    float top = fp.Top, bottom = fp.Bottom;
                    if (pos.Y >= top - 1e-4f || pos.Y + Height <= bottom + 1e-4f) continue;
                    var xz = new Vector2(pos.X, pos.Z);
                    if (fp.SurelyApart(xz, Radius)) continue;
                    var local = fp.ToLocal(xz);
                    var closest = Vector2.Clamp(local, new Vector2(-fp.Half.X, -fp.Half.Z), new Vector2(fp.Half.X, fp.Half.Z));
                    var diff = local - closest;
                    float d2 = diff.LengthSquared();
                    if (d2 >= Radius * Radius) continue;
                    if (prevFeet >= top - SkinWidth || top - pos.Y <= StepOffset)
                    {
                        // Coming down onto the box, or a low box: stand on it.
                        pos.Y = top;
                        grounded = true;
                        flags |= MoveCollisions.Below;
                        pushed = true;
                        continue;
                    }
                    if (prevFeet + Height <= bottom + SkinWidth && delta.Y > 0f)
                    {
                        pos.Y = bottom - Height;
                        flags |= MoveCollisions.Above;
                        pushed = true;
                        continue;
                    }
                    if (d2 > 1e-12f)
                    {
                        float d = MathF.Sqrt(d2);
                        local += diff / d * (Radius - d);
                    }
                    else
                    {
                        // The centre is inside the rectangle: leave by the nearest side.
                        float outX = fp.Half.X - MathF.Abs(local.X), outZ = fp.Half.Z - MathF.Abs(local.Y);
                        if (outX <= outZ) local.X = (local.X >= 0f ? 1f : -1f) * (fp.Half.X + Radius);
                        else local.Y = (local.Y >= 0f ? 1f : -1f) * (fp.Half.Z + Radius);
                    }
                    var w = fp.ToWorld(local);
                    pos.X = w.X;
                    pos.Z = w.Y;
                    flags |= MoveCollisions.Sides;
                    pushed = true;
                    if (near && !Inside(pos)) near = false;
                }
                if (!pushed) break;
            }
            if (pos.Y <= 0f)
            {
                pos.Y = 0f;
                grounded = true;
                flags |= MoveCollisions.Below;
            }
        }
        if (!grounded && displacement.Y <= 0f && (pos.Y <= SkinWidth || SupportBelow(pos, out _))) grounded = true;
        IsGrounded = grounded;
        Collisions = flags;
        return pos;
    }

    private bool SupportBelow(Vector3 pos, out float top)
    {
        top = 0f;
        var boxes = Solids;
        var reaches = Physics.SolidReaches;
        var xz = new Vector2(pos.X, pos.Z);
        bool near = NearFor(pos, reaches);
        int count = near ? _nearCount : boxes.Count;
        for (int k = 0; k < count; k++)
        {
            int i = near ? _nearBoxes![k] : k;
            ref readonly var r = ref reaches[i];
            if (MathF.Abs(pos.Y - r.Top) > SkinWidth) continue;
            if (MathF.Abs(xz.X - r.X) >= r.Reach + Radius || MathF.Abs(xz.Y - r.Z) >= r.Reach + Radius) continue;
            var box = boxes[i];
            if (!box.isActiveAndEnabled) continue;
            ref readonly var fp = ref box.Footprint;
            if (MathF.Abs(pos.Y - fp.Top) > SkinWidth) continue;
            if (fp.SurelyApart(xz, Radius) || fp.DistanceSquaredXZ(xz) >= Radius * Radius) continue;
            top = fp.Top;
            return true;
        }
        return false;
    }
}
