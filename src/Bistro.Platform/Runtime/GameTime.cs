namespace Bistro.Platform.Runtime;

/// <summary>The runtime's game clock: frame time, the fixed step and the time scale.</summary>
public sealed class GameTime
{
    /// <summary>Length of one fixed step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame the clock accepts; a longer stall is cut so the fixed steps cannot spiral.</summary>
    public const float MaxFrame = 0.25f;

    /// <summary>Seconds of the current frame, scaled; inside a fixed step, the fixed step.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of the current frame, unscaled.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled game seconds since the world started.</summary>
    public double Time { get; internal set; }

    /// <summary>Unscaled seconds since the world started.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Multiplier applied to frame time; 0 pauses the game.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>True while fixed steps are running.</summary>
    public bool InFixedStep { get; internal set; }

    internal float Accumulator;
}
