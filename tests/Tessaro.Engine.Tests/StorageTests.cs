/*
 * Checks what is kept on disk: preferences, atomic writes, texture resources, guarded reads and
 * writes, and the lock on a data folder. Every test works below a temporary folder of its own.
 * Many plant something first, such as a broken file, a link or a leftover copy, then call the
 * storage class and inspect the disk with plain File and Directory calls. FileKinds supplies the
 * planted kinds for the theories, and MemoryLog or the Moved callback catches what is reported.
 */
using Tessaro.Engine;
using Tessaro.Tests;

namespace Tessaro.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees another's files, and
    /// Dispose removes the folder even when the test fails.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-storage-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Preferences_persist_every_change_and_read_back_in_the_next_run()
    {
        // The config folder does not exist yet: the store has to create it, and a missing file
        // must give defaults without a log line.
        var path = Path.Combine(dir, "config", "preferences.json");
        var log = new MemoryLog();
        var first = new PreferenceStore(path, log);
        Assert.Equal(1, first.GetInt("IsMusicOn", 1));
        first.SetInt("IsMusicOn", 0);
        first.SetInt("gpcount", 7);

        // A second store on the same path plays the next run. The first is neither saved nor
        // closed explicitly, so each SetInt must have reached the disk by itself.
        var next = new PreferenceStore(path, log);
        Assert.Equal(0, next.GetInt("IsMusicOn", 1));
        Assert.Equal(7, next.GetInt("gpcount", 0));
        Assert.Equal(5, next.GetInt("missing", 5));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Fact]
    public void A_write_removes_the_temporary_copies_that_killed_programs_left_and_keeps_a_running_one()
    {
        var path = Path.Combine(dir, "0c.png");
        // Temporary names consist of a dot, the target's name, a process id and .tmp. The largest
        // int serves as the id of a process that is no longer running.
        var dead = Path.Combine(dir, ".0c.png." + int.MaxValue + ".tmp");
        var running = Path.Combine(dir, ".0c.png.1.tmp"); // process 1 always runs
        var other = Path.Combine(dir, ".0.png." + int.MaxValue + ".tmp");
        foreach (var f in new[] { dead, running, other }) File.WriteAllBytes(f, new byte[] { 1 });
        AtomicFile.Write(path, new byte[] { 2 });
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(running));
        Assert.True(File.Exists(other)); // another file's copies wait for that file's next write
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(path));
    }

    /// <summary>
    /// The contents fail in different ways: the array, for example, is valid JSON but has no named
    /// values to read.
    /// </summary>
    [Theory]
    [InlineData("{ \"IsMusicOn\": 0, ")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_broken_preferences_file_means_defaults_and_one_log_line(string content)
    {
        var path = Path.Combine(dir, "preferences.json");
        File.WriteAllText(path, content);
        var log = new MemoryLog();
        var store = new PreferenceStore(path, log);
        Assert.Equal(1, store.GetInt("IsMusicOn", 1));
        // Counted before the next save, so the single line comes from loading alone.
        Assert.Single(log.Lines);
        store.SetInt("IsSoundOn", 0); // and the next save repairs the file
        Assert.Equal(0, new PreferenceStore(path, log).GetInt("IsSoundOn", 1));
    }

    [Fact]
    public void Values_of_the_wrong_type_are_skipped_and_the_rest_kept()
    {
        var path = Path.Combine(dir, "preferences.json");
        // One string where a number belongs, one number beyond the range of int (1e40), and one
        // good value. Each bad entry costs one log line and falls back to the caller's default,
        // without spoiling its neighbour.
        File.WriteAllText(path, "{\"IsMusicOn\": \"yes\", \"gpcount\": 1e40, \"israted1\": 1}");
        var log = new MemoryLog();
        var store = new PreferenceStore(path, log);
        Assert.Equal(1, store.GetInt("IsMusicOn", 1));
        Assert.Equal(0, store.GetInt("gpcount", 0));
        Assert.Equal(1, store.GetInt("israted1", 0));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_whole_and_no_temporary_copy()
    {
        var path = Path.Combine(dir, "progress.png");
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        // The callback throws in the course of the write, as a full disk might. The exception must
        // reach the caller, and the old bytes must still be in place afterwards.
        Assert.ThrowsAny<Exception>(() => AtomicFile.Write(path, new byte[] { 9, 9, 9, 9 }, () => throw new IOException("disk full")));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        // Listing the whole folder also catches a temporary copy under an unexpected name.
        Assert.Equal(new[] { path }, Directory.GetFiles(dir));
    }

    [Fact]
    public void Resources_are_found_by_path_and_refuse_to_leave_their_folder()
    {
        var root = Path.Combine(dir, "assets");
        Directory.CreateDirectory(Path.Combine(root, "List", "0"));
        var t = new Texture2D(4, 3);
        // A single pixel away from the centre: a picture flipped either way on saving or loading
        // would have it elsewhere.
        t.SetPixel(1, 2, Color.black);
        File.WriteAllBytes(Path.Combine(root, "List", "0", "3.png"), t.EncodeToPNG());
        // This picture really exists one level above the root, so the null for ../secret below
        // means a refusal and not a missing file.
        File.WriteAllBytes(Path.Combine(dir, "secret.png"), t.EncodeToPNG());

        var res = new FolderResources(root);
        var loaded = res.LoadTexture("List/0/3")!;
        Assert.Equal((4, 3), (loaded.Width, loaded.Height));
        Assert.Equal(Color.black, loaded.GetPixel(1, 2));
        Assert.Null(res.LoadTexture("List/0/4"));
        Assert.Null(res.LoadTexture("../secret"));
    }

    [Theory]
    [MemberData(nameof(FileKinds.Data), MemberType = typeof(FileKinds))]
    public void Reading_takes_regular_files_only_within_their_size_and_never_blocks(string kind)
    {
        var path = Path.Combine(dir, "data", "0c.png");
        FileKinds.Plant(kind, path, Path.Combine(dir, "outside"));
        var files = new DiskFileStore(Path.Combine(dir, "data"));
        var e = Assert.ThrowsAny<IOException>(() => files.ReadAllBytes(path));
        // FileNotFoundException is itself an IOException, so without this line a store that saw
        // nothing at the path would pass too.
        Assert.IsNotType<FileNotFoundException>(e);
        // The config folder's files may be links to regular files, never to anything else.
        if (kind != FileKinds.LinkOut) Assert.ThrowsAny<IOException>(() => SafeFile.ReadAllBytes(path, SafeFile.SettingsLimit, followLink: true));
    }

    [Fact]
    public void A_settings_file_may_be_a_link_to_a_regular_file_and_is_read_through_it()
    {
        var target = Path.Combine(dir, "dotfiles", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "{}");
        var link = Path.Combine(dir, "settings.json");
        File.CreateSymbolicLink(link, target);
        Assert.Equal("{}"u8.ToArray(), SafeFile.ReadAllBytes(link, SafeFile.SettingsLimit, followLink: true));
        // The same link is refused when followLink is left out: following is a choice the caller
        // must make.
        Assert.Throws<UnsafeFileException>(() => SafeFile.ReadAllBytes(link, SafeFile.SettingsLimit));
    }

    [Theory]
    [MemberData(nameof(FileKinds.Data), MemberType = typeof(FileKinds))]
    public void A_write_replaces_whatever_stands_in_its_place_and_writes_nothing_outside(string kind)
    {
        var data = Path.Combine(dir, "data");
        var path = Path.Combine(data, "List", "0", "0c.png");
        // Plant returns the path of an outside file to check afterwards, or null for kinds that
        // have none.
        var outside = FileKinds.Plant(kind, path, Path.Combine(dir, "outside"));
        var moved = new List<string>();
        var files = new DiskFileStore(data) { Moved = moved.Add };
        files.WriteAllBytes(path, new byte[] { 7 });
        // This must be checked as well as the bytes: File.ReadAllBytes follows links, so a write
        // that went through a link would read back just the same.
        Assert.False(SafeFile.IsLink(path));
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(path));
        if (outside != null) Assert.Equal("precious", File.ReadAllText(outside));
        if (kind == FileKinds.Folder)
        {
            // The folder's content is kept beside, under another name, and the move is told.
            Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(path)!, "0c.png.aside-*"), d => File.Exists(Path.Combine(d, "inside")) || Directory.Exists(Path.Combine(d, "inside")));
            Assert.Single(moved);
        }
    }

    [Fact]
    public void A_link_planted_under_any_temporary_name_is_never_written_through()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var target = Path.Combine(dir, "victim.txt");
        File.WriteAllText(target, "precious");
        var path = Path.Combine(data, "0c.png");
        // Names an earlier version used, and a few guesses at the current form.
        foreach (var name in new[] { ".0c.png." + Environment.ProcessId + ".tmp", ".0c.png." + Environment.ProcessId + ".0000000000000000.tmp" })
            File.CreateSymbolicLink(Path.Combine(data, name), target);
        // Repeated writes give a link under a temporary name several chances to be hit. The last
        // value written, 19, is the one that must remain.
        for (int i = 0; i < 20; i++) AtomicFile.Write(path, new byte[] { (byte)i });
        Assert.Equal("precious", File.ReadAllText(target));
        Assert.False(SafeFile.IsLink(path));
        Assert.Equal(new byte[] { 19 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_folder_of_the_data_folder_that_is_a_link_is_not_followed()
    {
        var data = Path.Combine(dir, "data");
        var outside = Path.Combine(dir, "outside");
        Directory.CreateDirectory(Path.Combine(data, "List"));
        Directory.CreateDirectory(outside);
        // The file exists behind the link, so the false results and the failed read below come
        // from refusing the link and not from an empty folder.
        File.WriteAllBytes(Path.Combine(outside, "0.png"), new byte[] { 1 });
        var link = Path.Combine(data, "List", "0");
        Directory.CreateSymbolicLink(link, outside);
        var moved = new List<string>();
        var files = new DiskFileStore(data) { Moved = moved.Add };

        Assert.False(files.Exists(Path.Combine(link, "0.png")));
        Assert.False(files.DirectoryExists(link));
        Assert.ThrowsAny<IOException>(() => files.ReadAllBytes(Path.Combine(link, "0.png")));
        files.CreateDirectory(link);
        // After these two calls List/0 is a real folder holding the new file. Only one move is
        // reported for both, since the link is out of the way after the first.
        files.WriteAllBytes(Path.Combine(link, "0c.png"), new byte[] { 2 });

        Assert.Equal(new[] { Path.Combine(outside, "0.png") }, Directory.GetFiles(outside));
        Assert.False(SafeFile.IsLink(link));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(Path.Combine(link, "0c.png")));
        Assert.Single(moved); // the link is kept aside under another name, and the move is logged
        Assert.Single(Directory.GetFileSystemEntries(Path.Combine(data, "List"), "0.aside-*"), SafeFile.IsLink);
    }

    [Fact]
    public void One_program_at_a_time_holds_a_data_folder_and_the_lock_goes_with_it()
    {
        using (var first = InstanceLock.TryTake(dir))
        {
            Assert.NotNull(first);
            // Name, length and write time of each file are noted while the lock is held: a refused
            // attempt must leave the holder's files untouched.
            var before = Directory.GetFiles(dir).Select(f => (f, new FileInfo(f).Length, File.GetLastWriteTimeUtc(f))).ToArray();
            Assert.Null(InstanceLock.TryTake(dir));
            Assert.Equal(before, Directory.GetFiles(dir).Select(f => (f, new FileInfo(f).Length, File.GetLastWriteTimeUtc(f))).ToArray());
        }
        // The using block has disposed of the first lock, so the folder can be taken again at
        // once, even by the same process.
        using var again = InstanceLock.TryTake(dir);
        Assert.NotNull(again);
    }
}
