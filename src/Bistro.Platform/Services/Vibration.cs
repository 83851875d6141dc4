using Bistro.Platform.Runtime;

namespace Bistro.Platform.Services;

/// <summary>The device's vibration.</summary>
public interface IVibration
{
    /// <summary>Vibrates for <paramref name="milliseconds"/> at the default amplitude.</summary>
    void Vibrate(int milliseconds);
}

/// <summary>
/// The desktop has no vibration motor: vibrations are counted. A pulse comes with every dish picked up, so logging
/// each would bury the log; one info line says that vibration is counted, not felt.
/// </summary>
public sealed class LogVibration : IVibration
{
    private readonly Logger _log;

    /// <summary>Creates the stand-in writing to <paramref name="log"/>.</summary>
    public LogVibration(Logger log) => _log = log;

    /// <summary>Vibrations asked for so far.</summary>
    public int Count { get; private set; }

    /// <inheritdoc />
    public void Vibrate(int milliseconds)
    {
        if (Count++ == 0) _log.Info($"vibrate {milliseconds} ms: this machine has no vibration, later pulses are only counted");
    }
}
