namespace Bistro.Platform.Runtime;

/// <summary>The local wall clock, behind an interface so tests can set the date.</summary>
public interface IWallClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }
}

/// <summary>The machine's real local clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    /// <inheritdoc />
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that shows whatever time it was set to; tests move it by hand.</summary>
public sealed class ManualWallClock : IWallClock
{
    /// <summary>Creates the clock showing <paramref name="start"/>.</summary>
    public ManualWallClock(DateTime start) => Now = start;

    /// <inheritdoc />
    public DateTime Now { get; set; }

    /// <summary>Moves the clock forward.</summary>
    public void Advance(TimeSpan by) => Now += by;
}
