using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>The real disk, except that chosen operations fail as a full or read-only disk would make them.</summary>
public sealed class FaultyFileStore : IFileStore
{
    private readonly DiskFileStore disk = new();
    private readonly Dictionary<string, int> counts = new();
    public Dictionary<string, int> FailAt { get; } = new();

    /// <summary>Kinds whose every operation from the Nth on fails, as a disk that has gone bad.</summary>
    public Dictionary<string, int> FailFrom { get; } = new();

    /// <summary>How many operations of each kind were asked for so far.</summary>
    public IReadOnlyDictionary<string, int> Counts => counts;

    /// <summary>How many injected failures were thrown so far.</summary>
    public int Fired { get; private set; }

    public static readonly string[] Kinds = { "mkdir", "write", "rename", "delete", "read" };

    private void Maybe(string kind, string path)
    {
        counts[kind] = counts.GetValueOrDefault(kind) + 1;
        if ((FailAt.TryGetValue(kind, out var n) && counts[kind] == n) || (FailFrom.TryGetValue(kind, out var from) && counts[kind] >= from))
        {
            Fired++;
            throw new IOException($"No space left on device: {path}");
        }
    }

    public bool Exists(string path) => disk.Exists(path);
    public bool DirectoryExists(string path) => disk.DirectoryExists(path);
    public byte[] ReadAllBytes(string path) { Maybe("read", path); return disk.ReadAllBytes(path); }

    /// <summary>A write is two steps, as on disk: the temporary copy ("write"), then the rename over the old file ("rename").</summary>
    public void WriteAllBytes(string path, byte[] bytes)
    {
        Maybe("write", path);
        AtomicFile.Write(path, bytes, () => Maybe("rename", path));
    }
    public void Delete(string path) { Maybe("delete", path); disk.Delete(path); }
    public void CreateDirectory(string path) { Maybe("mkdir", path); disk.CreateDirectory(path); }
    public void Move(string from, string to) { Maybe("rename", from); disk.Move(from, to); }
    public IReadOnlyList<string> ListFiles(string directory, string pattern) => disk.ListFiles(directory, pattern);

    /// <summary>A two-colour picture on this store with one cell painted and saved by a leave.</summary>
    public static ColouringFixture PaintedAndSaved(out FaultyFileStore files)
    {
        var f = new ColouringFixture();
        files = new FaultyFileStore();
        f.Services.Files = files;
        f.Open(ColouringFixture.Pattern("GG", "RR"));
        f.TapCell(0, 0);
        Assert.True(f.Game.LeaveStep());
        return f;
    }
}

public class FaultTests
{
    [Theory]
    [InlineData("mkdir", 1)]
    [InlineData("write", 1)]
    [InlineData("write", 2)]
    public void A_save_that_fails_keeps_the_player_in_the_picture_and_the_next_back_saves(string kind, int n)
    {
        using var f = new ColouringFixture();
        var files = new FaultyFileStore();
        f.Services.Files = files;
        f.Open(ColouringFixture.Pattern("GG", "RR"));
        f.World.Scenes.Register(GalleryScene.Name, w => w.CreateObject("gallery"));
        f.TapCell(0, 0);
        files.FailAt[kind] = n;

        f.Game.back();
        f.Driver.Frame();
        Assert.Equal(MainScene.Name, f.World.Scenes.ActiveScene);
        Assert.False(f.Game.LoadingPanel.activeSelf);
        Assert.True(f.Game.alertMessage.gameObject.activeSelf);
        Assert.Equal(GameManager.SaveFailedAlert, f.Game.alertMessage.text);
        Assert.True(f.IsPainted(0, 0));
        Assert.Single(f.Game.mapping[0]);
        Assert.Contains(f.Log.Lines, l => l.Contains("could not save"));

        files.FailAt.Clear();
        f.Game.back();
        f.Driver.Frame();
        Assert.Equal(GalleryScene.Name, f.World.Scenes.ActiveScene);
        Assert.True(File.Exists(f.ProgressFile) && File.Exists(f.PreviewFile));
    }

    [Fact]
    public void A_save_stopped_between_writing_and_renaming_leaves_the_old_progress_to_resume()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GGG", "RRR"));
        f.TapCell(0, 0);
        Assert.True(f.Game.LeaveStep());
        var old = File.ReadAllBytes(f.ProgressFile);

        f.TapCell(1, 0);
        var newer = f.Game.ColourLayer.Lend().EncodeLayer();
        Assert.ThrowsAny<Exception>(() => AtomicFile.Write(f.ProgressFile, newer, () => throw new IOException("power cut")));
        Assert.Equal(old, File.ReadAllBytes(f.ProgressFile));

        f.Reopen();
        f.Driver.Advance(0.4f);
        f.Driver.Click("yes");
        Assert.True(f.IsPainted(0, 0));
        Assert.False(f.IsPainted(1, 0));
        Assert.Equal(2, f.Game.mapping[0].Count);
    }

    [Fact]
    public void An_unreadable_progress_file_on_resume_starts_the_picture_fresh_without_a_crash()
    {
        using var f = FaultyFileStore.PaintedAndSaved(out var files);
        files.FailFrom["read"] = 1; // the read for the question fails, and so does the answer's one read
        f.Reopen();
        f.Driver.Advance(0.4f);
        f.Driver.Click("yes");
        Assert.Equal(2, f.Game.mapping[0].Count);
        Assert.True(f.Game.IsUserColorTheTexture);
        Assert.True(File.Exists(f.ProgressFile)); // nothing was destroyed
    }
}
