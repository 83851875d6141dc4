using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tweening;

/// <summary>
/// Tweens of a transform, run by its world's <see cref="TweenManager"/>. Each has the transform as target and its scene
/// object as owner: <c>world.Tweens.Kill(transform)</c> stops them, destroying the object stops them silently.
/// </summary>
public static class TweenExtensions
{
    private static T Own<T>(Transform transform, T tween) where T : Tween
    {
        tween.TargetValue = transform;
        tween.OwnerValue = transform.GameObject;
        return transform.GameObject.World.Tweens.Add(tween);
    }

    private static TweenManager Manager(Transform transform) => transform.GameObject.World.Tweens;

    private static Tweener<Vector3> VectorTween(Transform transform, TransformChannel channel, Vector3 end, float duration)
    {
        var access = new TransformVectorAccess(transform, channel);
        var m = Manager(transform);
        return Own(transform, m.Reuse<ValueTween<Vector3, Vector3Math, TransformVectorAccess>>()?.Init(access, end, duration)
            ?? new ValueTween<Vector3, Vector3Math, TransformVectorAccess>(m, access, end, duration));
    }

    private static OffsetTween Punch(Transform transform, OffsetChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var m = Manager(transform);
        return Own(transform, m.Reuse<OffsetTween>()?.InitPunch(transform, channel, punch, duration, vibrato, elasticity)
            ?? new OffsetTween(m, transform, channel, OffsetTween.PunchTrack(punch, duration, vibrato, elasticity), duration));
    }

    private static JumpTween Jump(Transform transform, bool local, Vector3 end, float power, int jumps, float duration)
    {
        var m = Manager(transform);
        return Own(transform, m.Reuse<JumpTween>()?.Init(transform, local, end, power, jumps, duration)
            ?? new JumpTween(m, transform, local, end, power, jumps, duration));
    }

    private static Tweener<float> AxisTween(Transform transform, TransformChannel channel, int axis, float end, float duration) =>
        Own(transform, new ValueTween<float, FloatMath, TransformAxisAccess>(Manager(transform), new TransformAxisAccess(transform, channel, axis), end, duration));

    // ---------------------------------------------------------------- moves

    /// <summary>Moves to the world position <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration) =>
        VectorTween(transform, TransformChannel.Position, endValue, duration);

    /// <summary>Moves to <paramref name="endValue"/> in the parent's space.</summary>
    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        VectorTween(transform, TransformChannel.LocalPosition, endValue, duration);

    /// <summary>Moves the world x to <paramref name="endValue"/>; the other axes may change meanwhile.</summary>
    public static Tweener<float> DOMoveX(this Transform transform, float endValue, float duration) =>
        AxisTween(transform, TransformChannel.Position, 0, endValue, duration);

    /// <summary>Moves the world y to <paramref name="endValue"/>.</summary>
    public static Tweener<float> DOMoveY(this Transform transform, float endValue, float duration) =>
        AxisTween(transform, TransformChannel.Position, 1, endValue, duration);

    /// <summary>Moves the world z to <paramref name="endValue"/>.</summary>
    public static Tweener<float> DOMoveZ(this Transform transform, float endValue, float duration) =>
        AxisTween(transform, TransformChannel.Position, 2, endValue, duration);

    /// <summary>Moves the local x to <paramref name="endValue"/>.</summary>
    public static Tweener<float> DOLocalMoveX(this Transform transform, float endValue, float duration) =>
        AxisTween(transform, TransformChannel.LocalPosition, 0, endValue, duration);

    /// <summary>Moves the local y to <paramref name="endValue"/>.</summary>
    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration) =>
        AxisTween(transform, TransformChannel.LocalPosition, 1, endValue, duration);

    /// <summary>Moves the local z to <paramref name="endValue"/>.</summary>
    public static Tweener<float> DOLocalMoveZ(this Transform transform, float endValue, float duration) =>
        AxisTween(transform, TransformChannel.LocalPosition, 2, endValue, duration);

    /// <summary>
    /// Jumps to the world position <paramref name="endValue"/>: <paramref name="numJumps"/> arcs whose peaks are
    /// <paramref name="jumpPower"/> above the straight line from start to end, landing exactly on the end.
    /// </summary>
    public static Tweener<Vector3> DOJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Jump(transform, false, endValue, jumpPower, numJumps, duration);

    /// <summary>Jumps like <see cref="DOJump"/> to <paramref name="endValue"/> in the parent's space (the arc rises along the parent's y).</summary>
    public static Tweener<Vector3> DOLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Jump(transform, true, endValue, jumpPower, numJumps, duration);

    // ---------------------------------------------------------------- rotations

    /// <summary>
    /// Turns the world rotation to (or, in the axis-add modes, by) the Euler angles <paramref name="endValue"/> in degrees;
    /// see <see cref="RotateMode"/>. Start and end values of the returned tween are Euler angles.
    /// </summary>
    public static Tweener<Vector3> DORotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Own(transform, new RotateTween(Manager(transform), transform, false, endValue, mode, duration));

    /// <summary>Turns the local rotation like <see cref="DORotate"/>; WorldAxisAdd then adds about the parent's axes.</summary>
    public static Tweener<Vector3> DOLocalRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Own(transform, new RotateTween(Manager(transform), transform, true, endValue, mode, duration));

    /// <summary>Turns the world rotation to <paramref name="endValue"/> along the shortest arc.</summary>
    public static Tweener<Quaternion> DORotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        Own(transform, new ValueTween<Quaternion, QuaternionMath, TransformRotationAccess>(Manager(transform), new TransformRotationAccess(transform, false), endValue, duration));

    /// <summary>Turns the local rotation to <paramref name="endValue"/> along the shortest arc.</summary>
    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        Own(transform, new ValueTween<Quaternion, QuaternionMath, TransformRotationAccess>(Manager(transform), new TransformRotationAccess(transform, true), endValue, duration));

    // ---------------------------------------------------------------- scale

    /// <summary>Scales the local scale to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration) =>
        VectorTween(transform, TransformChannel.LocalScale, endValue, duration);

    /// <summary>Scales the local scale to <paramref name="endValue"/> on every axis.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float endValue, float duration) =>
        VectorTween(transform, TransformChannel.LocalScale, new Vector3(endValue), duration);

    /// <summary>Scales the local x scale to <paramref name="endValue"/>.</summary>
    public static Tweener<float> DOScaleX(this Transform transform, float endValue, float duration) =>
        AxisTween(transform, TransformChannel.LocalScale, 0, endValue, duration);

    /// <summary>Scales the local y scale to <paramref name="endValue"/>.</summary>
    public static Tweener<float> DOScaleY(this Transform transform, float endValue, float duration) =>
        AxisTween(transform, TransformChannel.LocalScale, 1, endValue, duration);

    /// <summary>Scales the local z scale to <paramref name="endValue"/>.</summary>
    public static Tweener<float> DOScaleZ(this Transform transform, float endValue, float duration) =>
        AxisTween(transform, TransformChannel.LocalScale, 2, endValue, duration);

    // ---------------------------------------------------------------- punch

    /// <summary>
    /// Punches the local position by <paramref name="punch"/> and springs back: <paramref name="vibrato"/> swings a
    /// second, the swings against the punch scaled by <paramref name="elasticity"/> (0 to 1); ends exactly at the start.
    /// </summary>
    public static Tweener<Vector3> DOPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, OffsetChannel.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local scale by <paramref name="punch"/> (a squash and stretch) and springs back to the start.</summary>
    public static Tweener<Vector3> DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, OffsetChannel.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by the Euler angles <paramref name="punch"/> (about the object's own axes) and springs back.</summary>
    public static Tweener<Vector3> DOPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, OffsetChannel.LocalRotation, punch, duration, vibrato, elasticity);

    // ---------------------------------------------------------------- shake

    /// <summary>
    /// Shakes the local position within <paramref name="strength"/> of the start, <paramref name="vibrato"/> shakes a
    /// second, each roughly opposite the last with <paramref name="randomness"/> degrees of play (0 to 180), shrinking when
    /// <paramref name="fadeOut"/>; ends exactly at the start. The directions come from the world's random numbers.
    /// </summary>
    public static Tweener<Vector3> DOShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, OffsetChannel.LocalPosition, duration, new Vector3(strength), false, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position within the ellipsoid of half-axes <paramref name="strength"/> (a zero axis stays still).</summary>
    public static Tweener<Vector3> DOShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, OffsetChannel.LocalPosition, duration, strength, true, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees and returns to the start.</summary>
    public static Tweener<Vector3> DOShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, OffsetChannel.LocalRotation, duration, new Vector3(strength), false, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis (e.g. (0, 0, 13): about z only).</summary>
    public static Tweener<Vector3> DOShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, OffsetChannel.LocalRotation, duration, strength, true, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> and returns to the start.</summary>
    public static Tweener<Vector3> DOShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, OffsetChannel.LocalScale, duration, new Vector3(strength), false, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> per axis and returns to the start.</summary>
    public static Tweener<Vector3> DOShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, OffsetChannel.LocalScale, duration, strength, true, vibrato, randomness, fadeOut);

    private static Tweener<Vector3> Shake(Transform transform, OffsetChannel channel, float duration, Vector3 strength, bool perAxis, int vibrato, float randomness, bool fadeOut)
    {
        var track = OffsetTween.ShakeTrack(transform.GameObject.World.Random, duration, strength, perAxis, vibrato, randomness, fadeOut);
        return Own(transform, new OffsetTween(Manager(transform), transform, channel, track, duration));
    }

    // ---------------------------------------------------------------- stopping

    /// <summary>Kills every tween targeting this transform (or its object) and returns how many; see <see cref="TweenManager.Kill(object, bool)"/>.</summary>
    public static int DOKill(this Transform transform, bool complete = false) => Manager(transform).Kill(transform, complete);

    /// <summary>Completes every tween targeting this transform (or its object) and returns how many.</summary>
    public static int DOComplete(this Transform transform) => Manager(transform).Kill(transform, true);
}
