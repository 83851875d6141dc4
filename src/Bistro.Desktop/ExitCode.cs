namespace Bistro.Desktop;

/// <summary>Exit statuses of the program.</summary>
internal static class ExitCode
{
    public const int Ok = 0;
    /// <summary>The game could not start or failed while running.</summary>
    public const int Failure = 1;
    /// <summary>A bad option or value on the command line.</summary>
    public const int Usage = 2;
}
