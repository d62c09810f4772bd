/*
 * Checks the preference store against a real disk that is full or read-only, so the errors come
 * from the file system and not from injected exceptions. A SmallDisk mounts a tmpfs on a new temp
 * folder; a test opens stores on that folder, spoils the disk with ReadOnly or Fill, and looks at
 * the reported problem, the log and the files left. A test that needs an earlier save has to write
 * it before the disk is spoiled. Opening another store on the same folder stands for the next run,
 * since it knows only what reached the file.
 */
using System.Diagnostics;
using Engine.Tests.Core;

namespace Engine.Tests.Data;

/// <summary>A small tmpfs of its own, mounted for one test (needs root; the tests say so and return without one).</summary>
internal sealed class SmallDisk : IDisposable
{
    public string Folder { get; }

    private SmallDisk(string folder) => Folder = folder;

    /// <summary>A mounted small disk, or the test reported skipped where none can be mounted.</summary>
    public static SmallDisk MountOrSkip(int kilobytes)
    {
        var disk = Mount(kilobytes);
        // Assert.Skip throws, so the return below is reached only with a mounted disk.
        if (disk is null) Assert.Skip("a small tmpfs cannot be mounted here (not root?); the store's I/O seam covers the case");
        return disk;
    }

    public static SmallDisk? Mount(int kilobytes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gs-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // A failed mount leaves the folder empty, so the plain, non-recursive delete below is
        // enough to clean up.
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder)) return new SmallDisk(folder);
        Directory.Delete(folder);
        return null;
    }

    /// <summary>
    /// The remount keeps the files already on the disk. It asserts success, because a disk that
    /// stayed writable would make the test check nothing.
    /// </summary>
    public void ReadOnly() => Assert.True(Run("mount", "-o", "remount,ro", Folder), "cannot remount read-only");

    /// <summary>Fills the disk to the last byte.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Path.Combine(Folder, "filler"), FileMode.Create);
        var block = new byte[4096];
        // The loop ends only through the IOException that a full disk raises. The flush after each
        // block hands the bytes to the disk at once, so none wait in the stream's buffer.
        try { while (true) { filler.Write(block); filler.Flush(); } }
        catch (IOException) { }
    }

    public void Free() => File.Delete(Path.Combine(Folder, "filler"));

    /// <summary>
    /// True only for exit code 0. A tool that is not installed raises Win32Exception, which counts
    /// as a plain failure, so Mount can answer null instead of throwing.
    /// </summary>
    private static bool Run(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        // The unmount has to come first: a folder cannot be removed while something is mounted on
        // it.
        Run("umount", Folder);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public class SmallDiskStoreTests : WorldTest
{
    /// <summary>
    /// Matches by prefix, so a journal or a copy set aside next to the database shows up too, while
    /// the filler file does not.
    /// </summary>
    private static string[] Leftovers(string folder) => Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => n!.StartsWith("prefs.db")).ToArray()!;

    [Fact]
    public void A_read_only_folder_keeps_a_save_readable_and_says_once_that_it_cannot_be_saved()
    {
        ExpectError("Preferences: "); // the store says what went wrong, as the test provokes
        using var disk = SmallDisk.MountOrSkip(1024);
        var first = new SqlitePreferenceStore(disk.Folder);
        first.SetString("Money", "4321");
        first.Save();
        disk.ReadOnly();

        var store = new SqlitePreferenceStore(disk.Folder);
        Assert.Equal("4321", store.GetString("Money"));
        // Three saves fail for the same reason, yet the single report expected below covers the
        // open and all of them.
        for (int i = 0; i < 3; i++)
        {
            store.SetString("Money", "1" + i);
            store.Save();
        }
        Assert.Equal(StoreProblem.ReadOnly, store.SaveProblem);
        Assert.True(store.LastSaveFailed);
        Assert.Single(Reports);
        Assert.Equal("4321", new SqlitePreferenceStore(disk.Folder).GetString("Money"));
        Assert.Equal(["prefs.db"], Leftovers(disk.Folder));
    }

    [Fact]
    public void An_empty_read_only_folder_says_the_store_cannot_be_created_and_nothing_moved()
    {
        ExpectError("Preferences: "); // the store says what went wrong, as the test provokes
        using var disk = SmallDisk.MountOrSkip(64);
        disk.ReadOnly();
        // The empty Sleep lets the store go through its retries without real waiting.
        var store = new SqlitePreferenceStore(disk.Folder, new StoreSeams { Sleep = _ => { } });
        Assert.False(store.IsPersistent);
        Assert.Equal(StoreProblem.NoAccess, store.OpenProblem);
        Assert.Contains(Reports, m => m.Contains("cannot be created") && m.Contains("progress in this run will not be saved"));
        Assert.DoesNotContain(Reports, m => m.Contains("moved aside") || m.Contains("kept as") || m.Contains("corrupt"));
        Assert.Empty(Leftovers(disk.Folder));
    }

    [Fact]
    public void A_fresh_folder_on_a_full_disk_leaves_no_file_behind_and_says_what_happened()
    {
        ExpectError("Preferences: "); // the store says what went wrong, as the test provokes
        using var disk = SmallDisk.MountOrSkip(64);
        disk.Fill();
        var store = new SqlitePreferenceStore(disk.Folder, new StoreSeams { Sleep = _ => { } });
        Assert.False(store.IsPersistent);
        Assert.Equal(StoreProblem.DiskFull, store.OpenProblem);
        Assert.Contains(Reports, m => m.Contains("cannot be created") && m.Contains("full"));
        Assert.DoesNotContain(Reports, m => m.Contains("moved aside") || m.Contains("corrupt"));
        Assert.Empty(Leftovers(disk.Folder));
    }

    [Fact]
    public void A_save_on_a_full_disk_fails_once_in_the_log_keeps_the_last_save_and_goes_through_when_there_is_room()
    {
        ExpectError("Preferences: "); // the store says what went wrong, as the test provokes
        using var disk = SmallDisk.MountOrSkip(256);
        var store = new SqlitePreferenceStore(disk.Folder);
        store.SetString("Money", "4321");
        store.Save();
        disk.Fill();
        for (int i = 0; i < 3; i++)
        {
            // Three values of 64 KiB need 192 KiB, which the 256 KiB disk can hold only once the
            // filler is gone.
            store.SetString("Big" + i, new string('x', 64 * 1024));
            store.Save();
        }
        Assert.Equal(StoreProblem.DiskFull, store.SaveProblem);
        Assert.Single(Reports, m => m.Contains("saving to"));
        Assert.Equal("4321", new SqlitePreferenceStore(disk.Folder).GetString("Money"));

        disk.Free();
        // Nothing is set again before this save, so finding Big2 afterwards proves that the failed
        // saves kept their values pending.
        store.Save();
        Assert.False(store.LastSaveFailed);
        var again = new SqlitePreferenceStore(disk.Folder);
        Assert.Equal(64 * 1024, again.GetString("Big2").Length);
        Assert.Equal(["prefs.db"], Leftovers(disk.Folder));
    }
}
