using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tweening;

/// <summary>
/// A jump: the straight line from start to end, plus <c>numJumps</c> arcs of height <c>jumpPower</c> above it (each a
/// parabola, rising and falling like a thrown object). The ease maps time along the whole path; the last frame puts the
/// object exactly at the end.
/// </summary>
internal sealed class JumpTween : Tweener<Vector3>
{
    private Transform _transform;
    private bool _local;
    private float _power;
    private int _jumps;

    public JumpTween(TweenManager manager, Transform transform, bool local, Vector3 end, float power, int jumps, float duration)
        : base(manager, duration)
    {
        _transform = transform;
        Init(transform, local, end, power, jumps, duration);
    }

    public JumpTween Init(Transform transform, bool local, Vector3 end, float power, int jumps, float duration)
    {
        Restart(duration, end);
        _transform = transform;
        _local = local;
        _power = power;
        _jumps = Math.Max(1, jumps);
        return this;
    }

    private protected override void Startup()
    {
        StartField = _local ? _transform.LocalPosition : _transform.Position;
        if (Relative) EndField = StartField + EndField;
        ChangeField = EndField - StartField;
    }

    private protected override void Apply(float progress, int increment)
    {
        float p = Eased(progress);
        var line = Vector3Math.At(StartField, ChangeField, EndField, p, increment);
        float phase = p * _jumps;
        float f = phase - MathF.Floor(phase);
        line.Y += 4f * f * (1f - f) * _power;
        if (_local) _transform.LocalPosition = line;
        else _transform.Position = line;
    }
}

/// <summary>A turn given in Euler degrees, in one of the <see cref="RotateMode"/>s. Start and end values are Euler angles.</summary>
internal sealed class RotateTween : Tweener<Vector3>
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly RotateMode _mode;
    private Quaternion _startRotation;

    public RotateTween(TweenManager manager, Transform transform, bool local, Vector3 endEuler, RotateMode mode, float duration)
        : base(manager, duration)
    {
        _transform = transform;
        _local = local;
        _mode = mode;
        EndField = endEuler;
    }

    private protected override void Startup()
    {
        _startRotation = _local ? _transform.LocalRotation : _transform.Rotation;
        StartField = MathUtil.ToEuler(_startRotation);
        switch (_mode)
        {
            case RotateMode.Fast when !Relative:
            {
                var end = EndField;
                ChangeField = new Vector3(ShortTurn(StartField.X, end.X), ShortTurn(StartField.Y, end.Y), ShortTurn(StartField.Z, end.Z));
                EndField = StartField + ChangeField;
                break;
            }
            case RotateMode.Fast:
            case RotateMode.FastBeyond360:
                if (Relative) EndField = StartField + EndField;
                ChangeField = EndField - StartField;
                break;
            default:
                // The axis-add modes always add the given angles.
                ChangeField = EndField;
                EndField = StartField + ChangeField;
                break;
        }
    }

    // The short-turn rule of RotateMode.Fast (see its documentation).
    private static float ShortTurn(float start, float end)
    {
        if (end > 360f) end %= 360f;
        float change = end - start;
        float abs = MathF.Abs(change);
        if (abs > 180f) change = change > 0f ? -(360f - abs) : 360f - abs;
        return change;
    }

    private protected override void Apply(float progress, int increment)
    {
        float p = Eased(progress);
        var amount = ChangeField * increment + ChangeField * p;
        Quaternion q;
        if (amount == Vector3.Zero) q = _startRotation;
        else
        {
            q = _mode switch
            {
                RotateMode.LocalAxisAdd => _startRotation * TweenMath.Euler(amount),
                RotateMode.WorldAxisAdd => TweenMath.Euler(amount) * _startRotation,
                _ => TweenMath.Euler(StartField + amount),
            };
        }
        if (_local) _transform.LocalRotation = q;
        else _transform.Rotation = q;
    }
}

/// <summary>What an <see cref="OffsetTween"/> moves away from its rest value and back.</summary>
internal enum OffsetChannel
{
    Delegate,
    LocalPosition,
    LocalScale,
    LocalRotation,
}

/// <summary>
/// Punch and shake: a track of offsets from the rest value, ending at zero, so the value returns exactly to where it
/// started. The track has n segments whose lengths grow as 1, 2, ..., n (quick at first, slower as it settles); the ease
/// applies inside each segment. Rotation offsets are Euler degrees about the object's own axes.
/// </summary>
internal sealed class OffsetTween : Tweener<Vector3>
{
    private Vector3[] _offsets;
    private int _count; // the track's length: a reused tween keeps a longer array
    private OffsetChannel _channel;
    private Transform? _transform;
    private Func<Vector3>? _getter;
    private Action<Vector3>? _setter;
    private Quaternion _startRotation;

    public OffsetTween(TweenManager manager, Transform transform, OffsetChannel channel, Vector3[] offsets, float duration)
        : base(manager, duration)
    {
        _transform = transform;
        _channel = channel;
        _offsets = offsets;
        _count = offsets.Length;
    }

    public OffsetTween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3[] offsets, float duration)
        : base(manager, duration)
    {
        _getter = getter;
        _setter = setter;
        _channel = OffsetChannel.Delegate;
        _offsets = offsets;
        _count = offsets.Length;
    }

    /// <summary>A reused tween made a punch of a transform, as a new one made with <see cref="PunchTrack"/> would be.</summary>
    public OffsetTween InitPunch(Transform transform, OffsetChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Restart(duration, default);
        _transform = transform;
        _channel = channel;
        _getter = null;
        _setter = null;
        _startRotation = default;
        int n = Segments(duration, vibrato);
        if (_offsets.Length < n) _offsets = new Vector3[n];
        _count = n;
        FillPunch(_offsets.AsSpan(0, n), punch, elasticity);
        return this;
    }

    private protected override void Startup()
    {
        switch (_channel)
        {
            case OffsetChannel.Delegate: StartField = _getter!(); break;
            case OffsetChannel.LocalPosition: StartField = _transform!.LocalPosition; break;
            case OffsetChannel.LocalScale: StartField = _transform!.LocalScale; break;
            default:
                _startRotation = _transform!.LocalRotation;
                StartField = MathUtil.ToEuler(_startRotation);
                break;
        }
        EndField = StartField;
    }

    private protected override void Apply(float progress, int increment)
    {
        var offset = Sample(progress);
        switch (_channel)
        {
            case OffsetChannel.Delegate: _setter!(StartField + offset); break;
            case OffsetChannel.LocalPosition: _transform!.LocalPosition = StartField + offset; break;
            case OffsetChannel.LocalScale: _transform!.LocalScale = StartField + offset; break;
            default:
                _transform!.LocalRotation = offset == Vector3.Zero ? _startRotation : _startRotation * TweenMath.Euler(offset);
                break;
        }
    }

    private Vector3 Sample(float u)
    {
        int n = _count;
        if (u >= 1f) return _offsets[n - 1];
        if (u <= 0f) return Vector3.Zero;
        // Segment i spans (i + 1) units of a total of n(n + 1)/2, so it begins at i(i + 1)/2.
        float x = u * (n * (n + 1) / 2f);
        int i = Math.Clamp((int)((MathF.Sqrt(8f * x + 1f) - 1f) * 0.5f), 0, n - 1);
        if (i > 0 && x < i * (i + 1) / 2f) i--;
        else if (i < n - 1 && x >= (i + 1) * (i + 2) / 2f) i++;
        float begin = i * (i + 1) / 2f;
        float f = Math.Clamp((x - begin) / (i + 1), 0f, 1f);
        var from = i == 0 ? Vector3.Zero : _offsets[i - 1];
        return Vector3.Lerp(from, _offsets[i], Eased(f));
    }

    /// <summary>Number of segments for a duration and a vibrato (shakes per second): at least 2.</summary>
    private static int Segments(float duration, int vibrato) => Math.Max(2, (int)(vibrato * duration));

    /// <summary>
    /// The punch track: the full punch, then alternately against it (scaled by elasticity) and with it, shrinking
    /// linearly, and finally zero.
    /// </summary>
    public static Vector3[] PunchTrack(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var track = new Vector3[Segments(duration, vibrato)];
        FillPunch(track, punch, elasticity);
        return track;
    }

    private static void FillPunch(Span<Vector3> track, Vector3 punch, float elasticity)
    {
        int n = track.Length;
        float e = Math.Clamp(elasticity, 0f, 1f);
        for (int i = 0; i < n - 1; i++)
        {
            float scale = (n - i) / (float)n;
            track[i] = i == 0 ? punch : (i & 1) == 1 ? -punch * (scale * e) : punch * scale;
        }
        track[n - 1] = Vector3.Zero;
    }

    /// <summary>
    /// The shake track from the world's random numbers: each offset points roughly opposite the last (the angle turns by
    /// 180 degrees plus or minus <paramref name="randomness"/>) and is tilted out of the XY plane by up to
    /// <paramref name="randomness"/>. A float strength shakes within a sphere of that radius; a vector strength within the
    /// ellipsoid of those half-axes (a zero axis never moves). With <paramref name="fadeOut"/> the offsets shrink to zero.
    /// </summary>
    public static Vector3[] ShakeTrack(GameRandom random, float duration, Vector3 strength, bool perAxis, int vibrato, float randomness, bool fadeOut)
    {
        int n = Segments(duration, vibrato);
        randomness = Math.Clamp(randomness, 0f, 180f);
        var track = new Vector3[n];
        float angle = random.Range(0f, 360f);
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0) angle = angle - 180f + random.Range(-randomness, randomness);
            float tilt = random.Range(-randomness, randomness);
            float a = angle * MathUtil.Deg2Rad;
            var dir = Vector3.Transform(new Vector3(MathF.Cos(a), MathF.Sin(a), 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, tilt * MathUtil.Deg2Rad));
            float fade = fadeOut ? (n - i) / (float)n : 1f;
            if (!perAxis)
            {
                track[i] = dir * (strength.X * fade);
                continue;
            }
            var m = new Vector3(strength.X != 0f ? dir.X : 0f, strength.Y != 0f ? dir.Y : 0f, strength.Z != 0f ? dir.Z : 0f);
            float len = m.Length();
            if (len < 1e-4f)
            {
                // The direction fell on the still axes: shake along the strength, alternating sides.
                m = new Vector3(strength.X != 0f ? 1f : 0f, strength.Y != 0f ? 1f : 0f, strength.Z != 0f ? 1f : 0f);
                len = m.Length();
                if (len == 0f) continue;
                if ((i & 1) == 1) m = -m;
            }
            track[i] = m / len * strength * fade;
        }
        return track;
    }
}
