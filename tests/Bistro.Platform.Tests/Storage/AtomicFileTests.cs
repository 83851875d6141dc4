/*
 * Checks how a file is replaced so that a failure loses neither the current content nor the
 * previous generation. AtomicFile.WriteAllBytes puts the new bytes into a temporary file first and
 * then swaps it in, with the old file becoming .bak. MoveAsideDamaged renames a damaged file under
 * a time stamp, which frees its path for a new one. Each test works in its own TempDirectory and
 * compares the folder's file names as well as the contents, so a stray temporary file shows up.
 */
using Bistro.Platform.Storage;

namespace Bistro.Platform.Tests.Storage;

public sealed class AtomicFileTests
{
    [Fact]
    public void Each_write_replaces_the_file_and_keeps_the_previous_generation_as_bak()
    {
        using var dir = new TempDirectory();
        string path = dir.File("PlayerData.dat");

        AtomicFile.WriteAllBytes(path, "first"u8);
        Assert.Equal("first", File.ReadAllText(path));
        // The first write has nothing to replace, so there is no .bak yet.
        Assert.Equal(["PlayerData.dat"], dir.FileNames());

        AtomicFile.WriteAllBytes(path, "second, longer"u8);
        Assert.Equal("second, longer", File.ReadAllText(path));
        Assert.Equal("first", File.ReadAllText(path + ".bak"));

        // This text is shorter than the last one, so any remainder of the old content would show
        // at its end.
        AtomicFile.WriteAllBytes(path, "3rd"u8);
        Assert.Equal("3rd", File.ReadAllText(path));
        Assert.Equal("second, longer", File.ReadAllText(path + ".bak"));

        // No temporary file is left behind.
        Assert.Equal(["PlayerData.dat", "PlayerData.dat.bak"], dir.FileNames());
    }

    [Fact]
    public void A_failed_write_leaves_the_file_and_its_bak_as_they_were_and_no_temporary_file()
    {
        using var dir = new TempDirectory();
        string path = dir.File("settings.json");
        AtomicFile.WriteAllBytes(path, "one"u8);
        AtomicFile.WriteAllBytes(path, "two"u8);

        // The target's folder is missing: the temporary file cannot even be created.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(dir.File(Path.Combine("missing", "x.json")), "x"u8));
        // The .bak slot is taken by a folder: the replace fails after the temporary file was written.
        string blocked = dir.File("blocked.dat");
        AtomicFile.WriteAllBytes(blocked, "old"u8);
        Directory.CreateDirectory(blocked + ".bak");
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(blocked, "new"u8));

        Assert.Equal("old", File.ReadAllText(blocked));
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
        // FileNames leaves out folders, so blocked.dat.bak is not in the list although it exists.
        Assert.Equal(["blocked.dat", "settings.json", "settings.json.bak"], dir.FileNames());
    }

    [Fact]
    public void Damaged_files_are_moved_aside_under_a_time_stamped_name_that_is_never_reused()
    {
        using var dir = new TempDirectory();
        string path = dir.File("PlayerData.dat");
        // The same second is used for all three moves, which forces the names to collide.
        var now = new DateTime(2025, 12, 31, 23, 59, 58);

        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "damaged " + i);
            names.Add(AtomicFile.MoveAsideDamaged(path, now));
        }

        // The first name has no counter; later ones in the same second get -1 and -2, so no
        // earlier copy is overwritten.
        Assert.Equal([path + ".damaged-20251231-235958", path + ".damaged-20251231-235958-1", path + ".damaged-20251231-235958-2"], names);
        for (int i = 0; i < 3; i++) Assert.Equal("damaged " + i, File.ReadAllText(names[i]));
        Assert.False(File.Exists(path));
    }
}
