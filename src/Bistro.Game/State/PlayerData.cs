using Bistro.Platform.Storage;
using Bistro.Game.Decoration;

namespace Bistro.Game.State;

/// <summary>The player record written whole to PlayerData.dat.</summary>
[StoredRecord]
public sealed class PlayerData
{
    /// <summary>The record's file name in the data directory.</summary>
    public const string FileName = "PlayerData.dat";

    public string Gold = "300";
    public float Bonus = 1.0f;
    public int NowCity = 1;
    /// <summary>Local time of the last daily reset, "yyyy-MM-dd HH:mm:ss".</summary>
    public string _time = "";
    public SerialTaskItem[] TaskItems = Array.Empty<SerialTaskItem>();

    public override string ToString() => $"PlayerData({TaskItems.Length} tasks, reset {_time})";
}
