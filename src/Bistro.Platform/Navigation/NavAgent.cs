using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Navigation;

/// <summary>
/// Walks its object over the world's <see cref="NavGrid"/> to a destination along a smoothed shortest path,
/// accelerating, braking before the end, turning along its movement and keeping apart from other agents.
/// A destination is planned at the end of the frame (<see cref="pathPending"/> until then); agents move once a
/// frame, on the ground plane, keeping their own height.
/// </summary>
public sealed class NavAgent : Component, IPoseListener
{
    private const float CornerReach = 0.05f;
    private const float ArriveSlack = 1e-3f;
    private const float MinSpeed = 0.1f;
    // Without progress for this long an agent stops yielding to others for a while, so no two lock up.
    private const float StuckTime = 1f;
    private const float GhostTime = 2f;

    private float _speed = 3.5f;
    private bool _isStopped;
    private bool _pending;
    private bool _hasPath;
    private bool _arrived;
    private bool _failed;
    private Vector3 _requested;
    private Vector3 _destination;
    private float _remaining;
    private Vector3 _velocity;
    private float _currentSpeed;
    private int _gridVersion;
    private float _bestRemaining;
    private float _stuckFor;
    private float _ghostFor;
    private float _replanIn;
    private Vector2 _pos;
    private float _height;
    // At rest (no path, stopped, or arrived at its end) after a frame that moved nothing: while its pose, the grid
    // and its settings stay as they were, a frame would change nothing, so the system skips it.
    private bool _resting;
    private ulong _restStamp;
    private int _restGrid;

    // The path, start first, and the length left after each corner. Every agent has its own arrays from the start: a
    // clone copies them, and a reused clone keeps the ones it had (arrays of the template's length are refilled).
    private Vector2[] _path = new Vector2[32];
    private float[] _after = new float[32];
    private int _count;
    private int _next;

    /// <summary>Top speed in m/s.</summary>
    public float speed { get => _speed; set => _speed = MathF.Max(0f, value); }

    /// <summary>Acceleration and braking in m/s².</summary>
    public float acceleration { get; set; } = 8f;

    /// <summary>Turn rate in degrees per second when <see cref="updateRotation"/> is on.</summary>
    public float angularSpeed { get; set; } = 120f;

    /// <summary>Whether the agent turns its object to face along its movement.</summary>
    public bool updateRotation { get; set; } = true;

    /// <summary>The agent stops this far (along the path) before the end of its path.</summary>
    public float stoppingDistance { get => _stoppingDistance; set { _stoppingDistance = value; Unrest(); } }

    private float _stoppingDistance;

    /// <summary>Whether the agent slows down to stop at the end rather than arriving at full speed.</summary>
    public bool autoBraking { get; set; } = true;

    /// <summary>Radius kept from other agents.</summary>
    public float radius { get => _radius; set { _radius = value; Unrest(); } }

    private float _radius = 0.3f;

    /// <summary>Stops the agent where it is (velocity zero at once) while true; false resumes the path.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            Unrest();
            if (value) { _velocity = Vector3.Zero; _currentSpeed = 0f; }
        }
    }

    /// <summary>True from <see cref="SetDestination"/> until the path has been computed.</summary>
    public bool pathPending => _pending;

    /// <summary>Whether the agent has a path (also once it has arrived, until <see cref="ResetPath"/>).</summary>
    public bool hasPath => _hasPath;

    /// <summary>The point the agent heads for: as asked while pending, then the reachable end of its path.</summary>
    public Vector3 destination
    {
        get => _pending ? _requested : _hasPath ? _destination : _requested;
        set => SetDestination(value);
    }

    /// <summary>
    /// Distance left along the path to its end; the straight distance while pending; 0 without a path; infinity
    /// when the last destination could not be planned.
    /// </summary>
    public float remainingDistance
    {
        get
        {
            if (_pending)
            {
                var p = transform.Position;
                return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(_requested.X, _requested.Z));
            }
            if (_failed) return float.PositiveInfinity;
            if (!_hasPath) return 0f;
            // An agent that has arrived is within its stopping distance, whatever the last fraction of a step left.
            return _arrived ? MathF.Min(_remaining, stoppingDistance) : _remaining;
        }
    }

    /// <summary>Velocity of the last step in m/s; exactly zero when stopped or arrived.</summary>
    public Vector3 velocity => _velocity;

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is not shown or no grid is baked.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled) return false;
        var system = NavSystem.Of(World);
        if (system.Grid == null) return false;
        system.Register(this);
        _requested = target;
        _pending = true;
        Unrest();
        _failed = false;
        return true;
    }

    /// <summary>Drops the path: the agent stands still with no path.</summary>
    public void ResetPath()
    {
        _pending = _hasPath = _arrived = _failed = false;
        Unrest();
        _cornersAt = Unmeasured;
        _count = _next = 0;
        _remaining = 0f;
        _velocity = Vector3.Zero;
        _currentSpeed = 0f;
    }

    /// <summary>Puts the agent at <paramref name="position"/> without walking and drops its path; true when the point is walkable.</summary>
    public bool Warp(Vector3 position)
    {
        transform.Position = position;
        ResetPath();
        _pos = new Vector2(position.X, position.Z);
        return NavGrid.Of(World)?.IsWalkable(position) ?? false;
    }

    /// <summary>Corners of the current path, start first, on the ground (y = 0).</summary>
    public int GetPathCorners(List<Vector3> into)
    {
        into.Clear();
        for (int k = 0; k < _count; k++) into.Add(new Vector3(_path[k].X, 0f, _path[k].Y));
        return _count;
    }

    // ---------------------------------------------------------------- stepping, called by NavSystem

    internal Vector2 PositionXZ => _pos;

    internal Vector2 GoalXZ => _hasPath && _count > 0 ? _path[_count - 1] : new Vector2(_requested.X, _requested.Z);

    internal bool IsMoving => _hasPath && !_arrived && !_isStopped && !_pending;

    /// <summary>Whether this frame would change nothing for the agent: it rests, and nothing it depends on changed.</summary>
    internal bool StillResting(int gridVersion) =>
        _resting && !_pending && _restGrid == gridVersion
        && (ReferenceEquals(_listening, this) || Physics.Shapes.ChainStamp(transform) == _restStamp);

    // While shown, the agent hears of every change of its pose or its parents' (what would change the stamp), so a
    // resting agent is looked at without walking up its parents. Set to this object while it listens (a clone's copy
    // points at the original).
    private object? _listening;

    IPoseListener? IPoseListener.NextPoseListener { get; set; }

    void IPoseListener.PoseChanged() => Unrest();

    internal void Wake() => Unrest();

    private void Unrest()
    {
        _resting = false;
        if (_asleepAt < 0) return;
        _asleepIn!.WakeSlot(_asleepAt);
        _asleepAt = -1;
    }

    // The system's slot that marks this agent asleep (-1: none). A clone's copy may point at the original's slot;
    // waking it then only makes the system look at the original again.
    private NavSystem? _asleepIn;
    private int _asleepAt = -1;

    // At rest and hearing of every change: the system may pass it over without looking until something wakes it.
    internal bool MaySleep => _resting && ReferenceEquals(_listening, this);

    internal void SleepAt(NavSystem system, int slot) => (_asleepIn, _asleepAt) = (system, slot);

    internal void ForgetSleep() => _asleepAt = -1;

    // Standing still, without a path to plan: a frame may leave it as it was.
    internal bool MayRest => !_pending && (!_hasPath || _isStopped || _arrived) && _velocity == Vector3.Zero;

    // After a move that began at rest: at rest still if the frame wrote nothing, with the pose it read (so the
    // position it holds is exact).
    internal void NoteRest(int gridVersion, ulong stampBefore)
    {
        ulong stamp = Physics.Shapes.ChainStamp(transform);
        _resting = stamp == stampBefore && MayRest;
        _restStamp = stamp;
        _restGrid = gridVersion;
    }

    internal void ReadPosition()
    {
        var p = transform.Position;
        _pos = new Vector2(p.X, p.Z);
        _height = p.Y;
    }

    internal void Plan(NavGrid grid, int gridVersion)
    {
        _pending = false;
        Replan(grid, gridVersion, _requested);
    }

    private void Replan(NavGrid grid, int gridVersion, Vector3 target)
    {
        _cornersAt = Unmeasured;
        _gridVersion = gridVersion;
        _arrived = false;
        _stuckFor = 0f;
        _bestRemaining = float.PositiveInfinity;
        if (!grid.ComputePath(_pos, new Vector2(target.X, target.Z), ref _path, out _count))
        {
            _hasPath = false;
            _failed = true;
            _count = _next = 0;
            _velocity = Vector3.Zero;
            _currentSpeed = 0f;
            return;
        }
        if (_after.Length < _path.Length) _after = new float[_path.Length];
        _after[_count - 1] = 0f;
        for (int k = _count - 2; k >= 0; k--) _after[k] = _after[k + 1] + Vector2.Distance(_path[k], _path[k + 1]);
        _next = _count > 1 ? 1 : 0;
        _hasPath = true;
        _failed = false;
        var end = _path[_count - 1];
        _destination = new Vector3(end.X, target.Y, end.Y);
        _remaining = Remaining(_pos);
    }

    private float Remaining(Vector2 p) => Vector2.Distance(p, _path[_next]) + _after[_next];

    // Moves on past the corners within reach and reads the distance left, measuring to each corner once.
    private void PassCorners()
    {
        float toNext = Vector2.Distance(_pos, _path[_next]);
        while (_next < _count - 1 && toNext < CornerReach) toNext = Vector2.Distance(_pos, _path[++_next]);
        _remaining = toNext + _after[_next];
        (_cornersAt, _toNext) = (_pos, toNext);
    }

    // Where the last PassCorners stood and what it measured to the next corner; Unmeasured once anything else moved
    // on along the path, planned or set the distance left. Standing there still (a walker reads back the position it
    // wrote), passing the corners again would find what it found, so it is not done again, and the walk's first
    // stretch is that distance.
    private static readonly Vector2 Unmeasured = new(float.NaN);
    private Vector2 _cornersAt = Unmeasured;
    private float _toNext;

    private bool CornersPassedHere =>
        BitConverter.SingleToInt32Bits(_pos.X) == BitConverter.SingleToInt32Bits(_cornersAt.X)
        && BitConverter.SingleToInt32Bits(_pos.Y) == BitConverter.SingleToInt32Bits(_cornersAt.Y);

    internal void Move(float dt, NavGrid grid, int gridVersion, NavSystem system)
    {
        if (!_hasPath || _pending) return;
        if (_gridVersion != gridVersion && !_arrived) Replan(grid, gridVersion, _requested);
        if (!_hasPath) return;
        if (!CornersPassedHere) PassCorners();
        // Where it stopped, float noise must not lift the reading over the stopping distance.
        if (_arrived && _remaining <= stoppingDistance + 0.25f)
        {
            _remaining = MathF.Min(_remaining, stoppingDistance);
            _cornersAt = Unmeasured;
        }

        if (_isStopped)
        {
            _velocity = Vector3.Zero;
            return;
        }
        if (_arrived)
        {
            // Pushed or carried away from the end: walk back.
            if (_remaining <= stoppingDistance + 0.25f) return;
            Replan(grid, gridVersion, _requested);
            if (!_hasPath) return;
        }

        float free = _remaining - stoppingDistance;
        if (free <= ArriveSlack)
        {
            Arrive(free);
            return;
        }
        float desired = _speed;
        if (autoBraking)
        {
            // Far from the end the braking speed is surely above the top speed (the root of a number above the top
            // speed squared, with room for rounding), which is what the sum below then gives.
            float braking = 2f * acceleration * free;
            if (FullWork || !(braking > _speed * _speed * 1.001f && _speed >= MinSpeed))
                desired = MathF.Min(desired, MathF.Max(MathF.Sqrt(braking), MathF.Min(_speed, MinSpeed)));
        }
        _currentSpeed = MathF.Min(_currentSpeed + acceleration * dt, desired);
        float left = MathF.Min(_currentSpeed * dt, free);

        var start = _pos;
        var p = CornersPassedHere ? Advance(_pos, left, _toNext) : Advance(_pos, left);

        if (_ghostFor > 0f) _ghostFor -= dt;
        else
        {
            var push = system.SeparationAlong(this, p, p - start);
            float maxPush = _speed * dt;
            if (push.LengthSquared() > maxPush * maxPush) push = Vector2.Normalize(push) * maxPush;
            if (push != Vector2.Zero && grid.IsWalkable(p + push))
            {
                p += push;
                // A push round a wall corner can hide the next corner: plan again, now and then.
                _replanIn -= dt;
                if (_replanIn <= 0f && !grid.Clear(p, _path[_next]))
                {
                    _replanIn = 0.25f;
                    _pos = p;
                    Replan(grid, gridVersion, _requested);
                    if (!_hasPath) return;
                }
            }
        }

        _pos = p;
        transform.Position = new Vector3(p.X, _height, p.Y);
        var moved = p - start;
        _velocity = new Vector3(moved.X, 0f, moved.Y) / dt;
        PassCorners();

        if (updateRotation && moved.LengthSquared() > 1e-10f)
        {
            // The same step as last frame's, to the bit, faces the same way: its heading is not measured again.
            if (BitConverter.SingleToInt32Bits(moved.X) != BitConverter.SingleToInt32Bits(_facedStep.X)
                || BitConverter.SingleToInt32Bits(moved.Y) != BitConverter.SingleToInt32Bits(_facedStep.Y))
            {
                float yaw = MathUtil.YawOf(new Vector3(moved.X, 0f, moved.Y));
                (_facedStep, _facingYaw, _facing) = (moved, yaw, MathUtil.Yaw(yaw));
            }
            Turn(_facing, _facingYaw, angularSpeed * dt);
        }

        if (_remaining < _bestRemaining - 0.05f)
        {
            _bestRemaining = _remaining;
            _stuckFor = 0f;
        }
        else if ((_stuckFor += dt) > StuckTime)
        {
            _stuckFor = 0f;
            _bestRemaining = _remaining;
            _ghostFor = GhostTime;
        }

        if (_remaining - stoppingDistance <= ArriveSlack) Arrive(_remaining - stoppingDistance);
    }

    // The last step turned along and the rotation facing it (NaN: none yet, never equal to a step's bits).
    private Vector2 _facedStep = new(float.NaN);
    private Quaternion _facing;
    private float _facingYaw;

    // The parent's world rotation and its inverse, kept while nothing up the parents changed (a room's stays as it
    // is for good).
    private Transform? _turnParent;
    private ulong _turnStamp;
    private Quaternion _parentRotation, _parentInverse;

    // What setting the world rotation to the turned one does, reading the parent's rotation once per change of it.
    // Called only right after the move set the position.
    private void Turn(Quaternion target, float targetYaw, float maxDegrees)
    {
        var t = transform;
        var parent = t.Parent;
        if (parent == null)
        {
            t.Rotation = MathUtil.RotateTowards(t.Rotation, target, maxDegrees);
            return;
        }
        ulong stamp = Physics.Shapes.ChainStamp(parent);
        if (!ReferenceEquals(parent, _turnParent) || stamp != _turnStamp)
        {
            (_turnParent, _turnStamp, _parentRotation) = (parent, stamp, parent.Rotation);
            _parentInverse = Quaternion.Inverse(_parentRotation);
            _turnKnown = _turnReached = false;
        }
        // Walking straight on, the turn is the same as the last one to the bit (the same rotation, target and step):
        // it gives the same rotation again, handed to the setter as before.
        var local = t.LocalRotation;
        bool same = _turnKnown && SameBits(local, _turnFrom) && SameBits(target, _turnTo)
            && BitConverter.SingleToInt32Bits(maxDegrees) == BitConverter.SingleToInt32Bits(_turnMax);
        // Facing its way already, the setter would store the rotation it holds: the move has just told the transform
        // and its listeners of this frame's change (its position), so nothing is left to tell.
        if (same && SameBits(local, _turnStored)) return;
        if (!same)
        {
            bool reached;
            // Still as the last turn left it, and that turn reached its target: a target whose yaw lies within the step
            // less a margin of the last one is reached at once (what the full turn below works out).
            if (_turnReached && !FullWork && SameBits(local, _turnStored) && YawGap(targetYaw, _turnYaw) + TurnMargin <= maxDegrees)
                (_turnSet, reached) = (_parentInverse * target, true);
            else
                _turnSet = _parentInverse * MathUtil.RotateTowards(Quaternion.Normalize(_parentRotation * local), target, maxDegrees, out reached);
            (_turnFrom, _turnTo, _turnMax, _turnKnown, _turnYaw, _turnReached) = (local, target, maxDegrees, true, targetYaw, reached);
        }
        t.LocalRotation = _turnSet;
        _turnStored = t.LocalRotation;
        // A rotation that is not a number turns by slerp whatever the gap: no shortcut from it.
        _turnReached &= Finite(_turnStored);
    }

    // The last turn: the local rotation and target it started from, its step, and what it gave the setter; the yaw
    // of its target and whether it reached it.
    private bool _turnKnown, _turnReached;
    private Quaternion _turnFrom, _turnTo, _turnSet, _turnStored;
    private float _turnMax, _turnYaw;

    // The angle worked out between the rotation a turn reached (as the setter stored it, seen through the parent)
    // and a target exceeds the gap of their yaws by at most 0.06 degrees of float rounding (measured over twenty
    // million cases, parents turned and slightly off unit length included); the margin is four times that.
    private const float TurnMargin = 0.25f;

    // Set by tests: every turn and braking speed of this agent is worked out in full, to compare.
    internal bool FullWork;

    private static float YawGap(float a, float b)
    {
        float gap = MathF.Abs(a - b);
        return gap > 180f ? 360f - gap : gap;
    }

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    // Walks the path from p for a length, passing corners on the way.
    private Vector2 Advance(Vector2 p, float left) => Advance(p, left, Vector2.Distance(p, _path[_next]));

    // The same, given the distance from p to the next corner.
    private Vector2 Advance(Vector2 p, float left, float toNext)
    {
        float len = toNext;
        while (left > 0f)
        {
            var corner = _path[_next];
            if (len <= left)
            {
                p = corner;
                left -= len;
                if (_next == _count - 1) break;
                _next++;
                len = Vector2.Distance(p, _path[_next]);
            }
            else
            {
                p += (corner - p) * (left / len);
                left = 0f;
            }
        }
        return p;
    }

    private void Arrive(float shortBy)
    {
        _cornersAt = Unmeasured;
        // Close the last sliver, so that the remaining distance never reads above the stopping distance.
        if (shortBy > 0f)
        {
            _pos = Advance(_pos, shortBy);
            transform.Position = new Vector3(_pos.X, _height, _pos.Y);
            _remaining = Remaining(_pos);
        }
        _remaining = MathF.Min(_remaining, stoppingDistance);
        _arrived = true;
        _velocity = Vector3.Zero;
        _currentSpeed = 0f;
    }

    /// <inheritdoc />
    public override void OnShown()
    {
        Unrest();
        if (!ReferenceEquals(_listening, this))
        {
            transform.AddPoseListener(this);
            _listening = this;
        }
        ReadPosition();
        NavSystem.Of(World).Register(this);
    }

    /// <inheritdoc />
    public override void OnHidden()
    {
        ResetPath();
        StopListening();
        World.GetSystem<NavSystem>()?.Unregister(this);
    }

    /// <inheritdoc />
    public override void OnDestroyed()
    {
        StopListening();
        World.GetSystem<NavSystem>()?.Unregister(this);
    }

    private void StopListening()
    {
        if (!ReferenceEquals(_listening, this)) return;
        transform.RemovePoseListener(this);
        _listening = null;
    }
}
