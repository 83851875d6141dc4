using System.Globalization;

namespace Bistro.Desktop.Window;

/// <summary>Names for the screenshots F12 takes: one per press, never over an earlier one.</summary>
internal static class Screenshots
{
    /// <summary>Makes <paramref name="folder"/> if needed and returns a free <c>bistro-rush-&lt;time&gt;[-n].png</c> in it.</summary>
    public static string NextPath(string folder, DateTime now)
    {
        Directory.CreateDirectory(folder);
        string stem = Path.Combine(Path.GetFullPath(folder), "bistro-rush-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        string path = stem + ".png";
        for (int n = 2; File.Exists(path); n++) path = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png";
        return path;
    }
}
