using System.Numerics;

namespace Bistro.Platform.Runtime;

/// <summary>A one-shot burst of confetti the renderer animates from the moment it is played.</summary>
public sealed class ParticleBurst : Component
{
    /// <summary>Game time of the last play, or a negative value when never played.</summary>
    public double PlayedAt = -1;

    /// <summary>How long a burst lasts in seconds.</summary>
    public float Duration = 1.2f;

    /// <summary>Number of pieces.</summary>
    public int Count = 28;

    /// <summary>Where the burst starts, relative to the object.</summary>
    public Vector3 Offset = new(0, 0.5f, 0);

    /// <summary>Starts the burst now.</summary>
    public void Play() => PlayedAt = World.Time.Time;

    /// <summary>Seconds since the burst started, or -1 when not running.</summary>
    public float Age => PlayedAt < 0 ? -1f : (float)(World.Time.Time - PlayedAt) is var a && a <= Duration ? a : -1f;
}
