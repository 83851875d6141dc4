using Bistro.Platform.Audio;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Features;

/// <summary>
/// Sound effects by name on one effects player, and the background music on its own player; both follow the
/// sound and music switches. The desktop's audio back end plays what the two players hold.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>Every sound effect the game plays.</summary>
    public static readonly string[] SoundNames =
    {
        "BuyPoint", "Unlock", "FoodCollect", "FoodServe", "MoneyCollect", "WaiterSpawned",
        "free_block", "luckydraw", "WinStarPop", "showBoard", "click",
    };

    /// <summary>The background music loop's clip name.</summary>
    public const string MusicName = "music";

    private static readonly WorldLocal<AudioManager> Instance = new();
    /// <summary>The one of the current world, or null.</summary>
    public static AudioManager? instance { get => Instance.Value; set => Instance.Value = value; }

    /// <summary>Raised with the name of every sound effect started (for tests and logs).</summary>
    public static event Action<string>? Played
    {
        add => PlayedLocal.Value!.Listeners += value;
        remove => PlayedLocal.Value!.Listeners -= value;
    }

    private sealed class PlayedListeners
    {
        public Action<string>? Listeners;
    }

    // Each world has its own listeners: a test listening to its game hears no other game's sounds.
    private static readonly WorldLocal<PlayedListeners> PlayedLocal = new(_ => new());

    public AudioClip[] audioClips = Array.Empty<AudioClip>();
    public AudioSource? audioSource;
    public AudioSource? bgAudioSource;

    // Names asked for that match no clip, each logged once.
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);

    public override void OnCreate()
    {
        instance = this;
        SoundToggle();
        MusicToggle();
        bgAudioSource?.Play();
    }

    public override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the first clip of exactly that name; a new sound cuts off the one playing.</summary>
    public void Play(string name)
    {
        AudioClip? found = null;
        foreach (var clip in audioClips)
        {
            if (string.Equals(clip.name, name, StringComparison.Ordinal)) { found = clip; break; }
        }
        if (found == null)
        {
            // A slip in the calling code: nothing plays (not the previous sound again).
            if (_unknown.Add(name)) World.Log.Error($"No sound is called '{name}'");
            return;
        }
        if (audioSource == null) return;
        if (audioSource.clip != found) audioSource.clip = found;
        audioSource.Play();
        PlayedLocal.In(World)!.Listeners?.Invoke(found.name);
    }

    public void SoundToggle()
    {
        if (audioSource != null) audioSource.mute = !SettingPanel.isEnable(SETTING_TYPE.SOUND_FX);
    }

    public void MusicToggle()
    {
        if (bgAudioSource != null) bgAudioSource.mute = !SettingPanel.isEnable(SETTING_TYPE.MUSIC_FX);
    }
}
