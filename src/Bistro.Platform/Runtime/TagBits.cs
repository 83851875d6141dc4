using System.Collections.Concurrent;

namespace Bistro.Platform.Runtime;

/// <summary>
/// One bit for each of the first 63 tag names the process uses, so a contact's tag lists are tested by a mask, not
/// by comparing names. The bit stands for the name alone, the same in every world; a name past the first 63 has none
/// (0) and is compared by name.
/// </summary>
internal static class TagBits
{
    private static readonly ConcurrentDictionary<string, ulong> Bits = new(StringComparer.Ordinal);
    private static int _count;

    public static ulong Of(string tag)
    {
        if (Bits.TryGetValue(tag, out var bit)) return bit;
        lock (Bits)
        {
            if (Bits.TryGetValue(tag, out bit)) return bit;
            bit = _count < 63 ? 1UL << _count++ : 0UL;
            Bits[tag] = bit;
            return bit;
        }
    }
}
