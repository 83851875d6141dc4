/*
 * Checks where the game keeps its data, that the folder can be used, and that one holder at a time
 * owns it. ResolveDefault picks the path from environment values, EnsureWritable creates the
 * folder or throws an exception naming it, and SingleInstanceLock guards it until the lock is
 * disposed.
 */
using Bistro.Platform.Storage;

namespace Bistro.Platform.Tests.Storage;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// Each row gives XDG_DATA_HOME, HOME and the expected folder. Null stands for an unset
    /// variable, and an empty value must count as unset too.
    /// </summary>
    public static TheoryData<string?, string?, string> Environments => new()
    {
        { "/data/xdg", "/home/cook", "/data/xdg/bistro-rush" },
        { null, "/home/cook", "/home/cook/.local/share/bistro-rush" },
        { "", "/home/cook", "/home/cook/.local/share/bistro-rush" },
        // The XDG rule: a relative XDG_DATA_HOME is invalid and ignored.
        { "relative/dir", "/home/cook", "/home/cook/.local/share/bistro-rush" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_default_data_directory_follows_XDG_DATA_HOME_else_the_home_folder(string? xdg, string? home, string expected)
    {
        // The expected paths are Linux paths, so on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        // The variables are looked up through a delegate, so the test does not touch the real
        // environment of the process, which other tests share.
        string resolved = DataDirectory.ResolveDefault(name => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        });
        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void EnsureWritable_creates_the_folder_and_leaves_nothing_in_it()
    {
        using var dir = new TempDirectory();
        // Neither "a" nor "b" exists, so the missing parents have to be created as well.
        string data = Path.Combine(dir.Path, "a", "b", "bistro-rush");
        DataDirectory.EnsureWritable(data);
        Assert.True(Directory.Exists(data));
        // Whatever is written to try the folder out must be gone again.
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_an_error_naming_it()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("a-file"), "");
        // Below a regular file no folder can exist, whoever runs the test (even root).
        string data = Path.Combine(dir.Path, "a-file", "bistro-rush");

        var ex = Assert.Throws<DataDirectoryException>(() => DataDirectory.EnsureWritable(data));
        Assert.Equal(data, ex.Directory);
        Assert.Contains(data, ex.Message);
    }

    [Fact]
    public void Only_one_holder_at_a_time_has_the_lock_of_a_data_directory()
    {
        using var dir = new TempDirectory();
        Assert.True(SingleInstanceLock.TryAcquire(dir.Path, out SingleInstanceLock? first));
        // The lock lasts as long as this block. Leaving it disposes the holder, and only then can
        // the last Acquire below succeed.
        using (first)
        {
            // The second attempt comes from the same process and must still fail. TryAcquire
            // reports this with false and null, Acquire with an exception for the user.
            Assert.False(SingleInstanceLock.TryAcquire(dir.Path, out SingleInstanceLock? second));
            Assert.Null(second);
            var ex = Assert.Throws<InvalidOperationException>(() => SingleInstanceLock.Acquire(dir.Path));
            Assert.Contains("already running", ex.Message);
            Assert.Contains(dir.Path, ex.Message);

            // Another data directory is independent.
            using var other = new TempDirectory();
            using SingleInstanceLock otherLock = SingleInstanceLock.Acquire(other.Path);
        }

        using SingleInstanceLock again = SingleInstanceLock.Acquire(dir.Path);
    }
}
