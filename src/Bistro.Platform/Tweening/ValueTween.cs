using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tweening;

/// <summary>Arithmetic a value tween needs, resolved at compile time so that no value is boxed.</summary>
internal interface IValueMath<T> where T : struct
{
    /// <summary><paramref name="start"/> changed by <paramref name="change"/> (the end of a relative tween).</summary>
    static abstract T Add(T start, T change);

    /// <summary>The change that leads from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static abstract T Difference(T from, T to);

    /// <summary>The value at eased progress <paramref name="p"/>, after <paramref name="loops"/> whole changes; exactly <paramref name="end"/> at 1 with no loops.</summary>
    static abstract T At(T start, T change, T end, float p, int loops);
}

internal struct FloatMath : IValueMath<float>
{
    public static float Add(float start, float change) => start + change;
    public static float Difference(float from, float to) => to - from;
    public static float At(float start, float change, float end, float p, int loops) =>
        p == 1f && loops == 0 ? end : start + change * loops + change * p;
}

internal struct Vector2Math : IValueMath<Vector2>
{
    public static Vector2 Add(Vector2 start, Vector2 change) => start + change;
    public static Vector2 Difference(Vector2 from, Vector2 to) => to - from;
    public static Vector2 At(Vector2 start, Vector2 change, Vector2 end, float p, int loops) =>
        p == 1f && loops == 0 ? end : start + change * loops + change * p;
}

internal struct Vector3Math : IValueMath<Vector3>
{
    public static Vector3 Add(Vector3 start, Vector3 change) => start + change;
    public static Vector3 Difference(Vector3 from, Vector3 to) => to - from;
    public static Vector3 At(Vector3 start, Vector3 change, Vector3 end, float p, int loops) =>
        p == 1f && loops == 0 ? end : start + change * loops + change * p;
}

internal struct Vector4Math : IValueMath<Vector4>
{
    public static Vector4 Add(Vector4 start, Vector4 change) => start + change;
    public static Vector4 Difference(Vector4 from, Vector4 to) => to - from;
    public static Vector4 At(Vector4 start, Vector4 change, Vector4 end, float p, int loops) =>
        p == 1f && loops == 0 ? end : start + change * loops + change * p;
}

/// <summary>Rotations compose: a relative end is the start turned further by the change, in the start's own frame.</summary>
internal struct QuaternionMath : IValueMath<Quaternion>
{
    public static Quaternion Add(Quaternion start, Quaternion change) => Quaternion.Normalize(start * change);
    public static Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Normalize(Quaternion.Inverse(from) * to);

    public static Quaternion At(Quaternion start, Quaternion change, Quaternion end, float p, int loops)
    {
        if (p == 1f && loops == 0) return end;
        var part = Quaternion.Slerp(Quaternion.Identity, change, p);
        if (loops != 0) start *= Power(change, loops);
        return Quaternion.Normalize(start * part);
    }

    private static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        float w = Math.Clamp(q.W, -1f, 1f);
        float half = MathF.Acos(w);
        float s = MathF.Sin(half);
        if (MathF.Abs(s) < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * n);
    }
}

/// <summary>Where a value tween reads and writes its value.</summary>
internal interface IValueAccess<T> where T : struct
{
    T Get();
    void Set(T value);
}

/// <summary>Through a getter and a setter; without a getter the start is fixed.</summary>
internal readonly struct DelegateAccess<T>(Func<T>? getter, Action<T> setter, T fixedStart) : IValueAccess<T> where T : struct
{
    public T Get() => getter != null ? getter() : fixedStart;
    public void Set(T value) => setter(value);
}

/// <summary>A transform's vector the DO methods tween.</summary>
internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>A whole position or scale of a transform.</summary>
internal readonly struct TransformVectorAccess(Transform transform, TransformChannel channel) : IValueAccess<Vector3>
{
    public Vector3 Get() => channel switch
    {
        TransformChannel.Position => transform.Position,
        TransformChannel.LocalPosition => transform.LocalPosition,
        _ => transform.LocalScale,
    };

    public void Set(Vector3 value)
    {
        switch (channel)
        {
            case TransformChannel.Position: transform.Position = value; break;
            case TransformChannel.LocalPosition: transform.LocalPosition = value; break;
            default: transform.LocalScale = value; break;
        }
    }
}

/// <summary>One axis (0 x, 1 y, 2 z) of a transform's position or scale; the other axes stay as they are at each frame.</summary>
internal readonly struct TransformAxisAccess(Transform transform, TransformChannel channel, int axis) : IValueAccess<float>
{
    public float Get()
    {
        var v = new TransformVectorAccess(transform, channel).Get();
        return axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    }

    public void Set(float value)
    {
        var access = new TransformVectorAccess(transform, channel);
        var v = access.Get();
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        access.Set(v);
    }
}

/// <summary>A rotation of a transform, world or local.</summary>
internal readonly struct TransformRotationAccess(Transform transform, bool local) : IValueAccess<Quaternion>
{
    public Quaternion Get() => local ? transform.LocalRotation : transform.Rotation;

    public void Set(Quaternion value)
    {
        if (local) transform.LocalRotation = value;
        else transform.Rotation = value;
    }
}

/// <summary>The generic value tween: start and end of a value read and written through <typeparamref name="TAccess"/>.</summary>
internal sealed class ValueTween<T, TMath, TAccess> : Tweener<T>
    where T : struct
    where TMath : struct, IValueMath<T>
    where TAccess : struct, IValueAccess<T>
{
    private TAccess _access;

    public ValueTween(TweenManager manager, TAccess access, T end, float duration) : base(manager, duration) => Init(access, end, duration);

    public ValueTween<T, TMath, TAccess> Init(TAccess access, T end, float duration)
    {
        Restart(duration, end);
        _access = access;
        return this;
    }

    private protected override void Startup()
    {
        StartField = _access.Get();
        if (Relative) EndField = TMath.Add(StartField, EndField);
        ChangeField = TMath.Difference(StartField, EndField);
    }

    private protected override void Apply(float progress, int increment) =>
        _access.Set(TMath.At(StartField, ChangeField, EndField, Eased(progress), increment));
}
