namespace Bistro.Platform.Storage;

/// <summary>
/// Whether the game's saves reach the disk. The first save that fails (disk full, folder not writable) sets it, so
/// that the window can say once that progress cannot be saved; play goes on and later saves keep trying.
/// </summary>
public sealed class SaveStatus
{
    /// <summary>Whether a save has failed in this run.</summary>
    public bool CannotSave { get; private set; }

    /// <summary>What failed first, for the log; empty while every save has worked.</summary>
    public string Reason { get; private set; } = "";

    /// <summary>Records that a save failed; only the first failure's reason is kept.</summary>
    public void ReportFailure(string reason)
    {
        if (CannotSave) return;
        CannotSave = true;
        Reason = reason;
    }
}
