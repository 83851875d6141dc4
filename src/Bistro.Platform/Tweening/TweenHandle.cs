namespace Bistro.Platform.Tweening;

/// <summary>
/// What the maker of a recyclable tween keeps (see <see cref="TweenSettingsExtensions.SetRecyclable"/>): it acts on the
/// tween it was made for only, never on a later tween that reuses the same object.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    private Tween? Own => _tween != null && _tween.Generation == _generation ? _tween : null;

    /// <summary>Not killed yet; false once the tween is done and for an empty handle.</summary>
    public bool IsActive => Own is { IsActive: true };

    /// <summary>Whether the tween played its last loop to the end (false once its object was reused).</summary>
    public bool IsComplete => Own is { IsComplete: true };

    /// <summary>Kills the tween; see <see cref="Tween.Kill"/>. Does nothing once it is done.</summary>
    public void Kill(bool complete = false) => Own?.Kill(complete);

    /// <summary>Jumps to the end; see <see cref="Tween.Complete"/>. Does nothing once it is done.</summary>
    public void Complete(bool withCallbacks = false) => Own?.Complete(withCallbacks);

    /// <summary>Pauses the tween; does nothing once it is done.</summary>
    public void Pause() => Own?.Pause();

    /// <summary>Resumes the tween; does nothing once it is done.</summary>
    public void Play() => Own?.Play();
}
