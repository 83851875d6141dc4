namespace Bistro.Platform.Tweening;

/// <summary>What a tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start and plays again.</summary>
    Restart,
    /// <summary>Plays backwards, then forwards again (back and forth).</summary>
    Yoyo,
    /// <summary>Goes on from where the last loop ended, adding the change once more each loop.</summary>
    Incremental,
}

/// <summary>How <see cref="TweenExtensions.DORotate"/> turns towards its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>
    /// Short turn: an end angle above 360 is first taken modulo 360; then an axis whose change (end minus the current
    /// angle) is more than half a turn turns the other way by 360 degrees less (a change of 270 becomes -90, one of
    /// -1800 becomes -1440, as the game's prize wheel relies on).
    /// </summary>
    Fast,
    /// <summary>Turns by exactly end minus start on each axis, so 0 to 720 on Y turns twice.</summary>
    FastBeyond360,
    /// <summary>Adds the given Euler angles to the rotation about the object's own axes.</summary>
    LocalAxisAdd,
    /// <summary>Adds the given Euler angles to the rotation about the world's (for a local rotation: the parent's) axes.</summary>
    WorldAxisAdd,
}
