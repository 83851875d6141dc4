using Bistro.Platform.Runtime;

namespace Bistro.Platform.Audio;

/// <summary>A sound the game can play, known by its name; the desktop's back end holds its samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name) => this.name = name;

    /// <summary>The clip's name, matched exactly when a sound is played by name.</summary>
    public string name { get; }
}

/// <summary>
/// A player of one clip at a time. The game sets the clip, plays it and mutes it; the audio back end follows
/// <see cref="PlayCount"/> (each <see cref="Play"/> restarts the clip from the start) and <see cref="mute"/>.
/// Muting never stops playback: a muted player keeps running silently.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip to play; null plays nothing.</summary>
    public AudioClip? clip;

    /// <summary>Silent while true, without stopping.</summary>
    public bool mute;

    /// <summary>Starts again at the end (music).</summary>
    public bool loop;

    /// <summary>How many times <see cref="Play"/> started the clip; the back end restarts playback when it changes.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the held clip from the start, cutting off what was playing.</summary>
    public void Play()
    {
        if (clip == null) return;
        PlayCount++;
    }
}
