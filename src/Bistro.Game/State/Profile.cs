using Bistro.Game.Decoration;
using Bistro.Platform.Runtime;

namespace Bistro.Game.State;

/// <summary>
/// The player record of one game and what goes with it, kept by its world: the record, the file it is saved in, the
/// task templates a fresh record copies, and who credits money still on its way before a save.
/// </summary>
public sealed class Profile
{
    private static readonly WorldLocal<Profile> Local = new(w => new Profile(w.DataDirectory));

    private Profile(string dataDirectory) => RecordPath = Path.Combine(dataDirectory, PlayerData.FileName);

    /// <summary>The profile of the current world.</summary>
    public static Profile Current => Local.In(World.Current)!;

    /// <summary>The profile of <paramref name="world"/>.</summary>
    public static Profile Of(World world) => Local.In(world)!;

    /// <summary>The record, once read or created.</summary>
    public PlayerData? Record;
    /// <summary>Where the record is saved.</summary>
    public string RecordPath;
    /// <summary>Temporary files of an interrupted save were looked for once this run.</summary>
    public bool LeftoversRemoved;
    /// <summary>Task templates copied into a fresh record; the scene fills them from the task list content.</summary>
    public TaskItem[] Tasks = Array.Empty<TaskItem>();

    /// <summary>Raised before the profile is saved or the restaurant left, so money still on its way is credited first.</summary>
    public event Action? SettlePendingMoney;

    /// <summary>Credits money still on its way to the counter.</summary>
    public void SettleInFlightMoney() => SettlePendingMoney?.Invoke();
}
