using Bistro.Platform.Runtime;

namespace Bistro.Game.Features;

/// <summary>Sound effects and music. The desktop's audio back end listens to <see cref="Played"/>.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance;

    /// <summary>Raised with the clip name of every sound effect played.</summary>
    public static event Action<string>? Played;

    public string LastClip { get; private set; } = "";

    public override void OnCreate() => instance = this;

    public override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void Play(string clip)
    {
        LastClip = clip;
        Played?.Invoke(clip);
    }
}
