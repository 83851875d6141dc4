// Record classes for the SerializHelp tests: the shape of the game's player record, two versions of a
// class to show the mapping by member name, and foreign classes that a reader must never create.

namespace Bistro.Platform.Tests.Storage.Records
{
    public enum TaskType
    {
        SERVE = 0,
        COOK = 1,
        UPGRADE = 7,
    }

    public enum TaskState
    {
        TASK_BEGIN = 0,
        TASK_FINISH = 1,
        TASK_CLAIMED = 2,
        TASK_WAIT = 3,
    }

    public class TaskItem
    {
        public TaskType tYPE;
        public int countID;
        public string? taskName;
        public string? taskDescribe;
        public int taskValue;
        public int curValue;
        public TaskState status;
        public int rewardValue;
        public int Index;
    }

    public class Stamp
    {
        public long Ticks;
        public double Ratio;
        public bool Seen;
    }

    [Bistro.Platform.Storage.StoredRecord]
    public class PlayerRecord
    {
        public string Gold = "300";
        public float Bonus = 1f;
        public int NowCity = 1;
        public string? _time;
        public TaskItem?[]? TaskItems;

        public Stamp? Last { get; set; }

        public int[]? Counts { get; set; }

        public string?[]? Notes { get; set; }

        public float[][]? Grid { get; set; }

        // Not stored: no public setter, or marked.
        public int Derived => NowCity * 2;

        [NonSerialized]
        public int Scratch;

        public override string ToString() => "PlayerRecord(" + Gold + ")";
    }

    [Bistro.Platform.Storage.StoredRecord]
    public class Holder
    {
        public TaskItem[]? Items;
    }

    [Bistro.Platform.Storage.StoredRecord]
    public class NotARecord
    {
        public Dictionary<string, int> Map = new();
    }
}

namespace Bistro.Platform.Tests.Storage.Old
{
    [Bistro.Platform.Storage.StoredRecord]
    public class Profile
    {
        public int Level = 1;
        public string Name = "";
        public int Removed;
        public string Changed = "";
    }
}

namespace Bistro.Platform.Tests.Storage.New
{
    [Bistro.Platform.Storage.StoredRecord]
    public class Profile
    {
        public int Level = 1;
        public string Name = "";
        public int Added = 77;
        public int Changed = 5;
    }
}

namespace Bistro.Platform.Tests.Storage.Foreign
{
    /// <summary>Counts its constructions: a reader that creates it from a file has created a class it was not asked for.</summary>
    [Bistro.Platform.Storage.StoredRecord]
    public class Canary
    {
        private static int _created;

        public Canary() => Interlocked.Increment(ref _created);

        public static int Created => Volatile.Read(ref _created);

        public int Value;
    }

    [Bistro.Platform.Storage.StoredRecord]
    public class Holder
    {
        public Canary[]? Items;
    }
}
