using Tessaro.Engine;

namespace Tessaro.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-storage-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Preferences_persist_every_change_and_read_back_in_the_next_run()
    {
        var path = Path.Combine(dir, "config", "preferences.json");
        var log = new MemoryLog();
        var first = new PreferenceStore(path, log);
        Assert.Equal(1, first.GetInt("IsMusicOn", 1));
        first.SetInt("IsMusicOn", 0);
        first.SetInt("gpcount", 7);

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
        Assert.Single(log.Lines);
        store.SetInt("IsSoundOn", 0); // and the next save repairs the file
        Assert.Equal(0, new PreferenceStore(path, log).GetInt("IsSoundOn", 1));
    }

    [Fact]
    public void Values_of_the_wrong_type_are_skipped_and_the_rest_kept()
    {
        var path = Path.Combine(dir, "preferences.json");
        File.WriteAllText(path, "{\"IsMusicOn\": \"yes\", \"gpcount\": 1e40, \"israted1\": 1}");
        var log = new MemoryLog();
        var store = new PreferenceStore(path, log);
        Assert.Equal(1, store.GetInt("IsMusicOn", 1));
        Assert.Equal(0, store.GetInt("gpcount", 0));
        Assert.Equal(1, store.GetInt("israted1", 0));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_whole()
    {
        var path = Path.Combine(dir, "progress.png");
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        var blocker = Path.Combine(dir, ".progress.png." + Environment.ProcessId + ".tmp");
        Directory.CreateDirectory(blocker); // the temporary name cannot be created as a file
        Assert.ThrowsAny<Exception>(() => AtomicFile.Write(path, new byte[] { 9, 9, 9, 9 }));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void Resources_are_found_by_path_and_refuse_to_leave_their_folder()
    {
        var root = Path.Combine(dir, "assets");
        Directory.CreateDirectory(Path.Combine(root, "List", "0"));
        var t = new Texture2D(4, 3);
        t.SetPixel(1, 2, Color.black);
        File.WriteAllBytes(Path.Combine(root, "List", "0", "3.png"), t.EncodeToPNG());
        File.WriteAllBytes(Path.Combine(dir, "secret.png"), t.EncodeToPNG());

        var res = new FolderResources(root);
        var loaded = res.LoadTexture("List/0/3")!;
        Assert.Equal((4, 3), (loaded.Width, loaded.Height));
        Assert.Equal(Color.black, loaded.GetPixel(1, 2));
        Assert.Null(res.LoadTexture("List/0/4"));
        Assert.Null(res.LoadTexture("../secret"));
    }
}
