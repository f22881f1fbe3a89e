using Tessaro.Engine;
using Tessaro.Tests;

namespace Tessaro.Game.Tests;

/// <summary>
/// Every file operation of each kind fails once, in turn, over a whole visit: paint, leave, reopen, resume or start
/// over, paint more, leave. Whatever fails, the painted cells stay in memory or on disk, the player is told when
/// they are not in memory, and nothing throws.
/// </summary>
public class FaultSweepTests
{
    private static readonly string[] Picture = { "GGB", "RRB" };

    public static TheoryData<string, bool> Cases()
    {
        var d = new TheoryData<string, bool>();
        foreach (var k in FaultyFileStore.Kinds) { d.Add(k, true); d.Add(k, false); }
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_failing_operation_in_a_visit_loses_no_painted_cell(string kind, bool resume)
    {
        var clean = new FaultyFileStore();
        Visit(clean, resume, kind, 0);
        int total = clean.Counts.GetValueOrDefault(kind);
        for (int n = 1; n <= total + 1; n++)
        {
            var files = new FaultyFileStore();
            files.FailAt[kind] = n;
            Visit(files, resume, kind, n);
        }
    }

    public static TheoryData<string, bool, bool> KindCases()
    {
        var d = new TheoryData<string, bool, bool>();
        foreach (var k in FileKinds.All.Append(FileKinds.LinkIn))
            foreach (var progress in new[] { true, false })
            {
                d.Add(k, progress, true);
                d.Add(k, progress, false);
            }
        return d;
    }

    /// <summary>
    /// After the first leave, the progress file or the preview is replaced by another kind of thing (FIFO, folder,
    /// links in and out of the folder, /dev/zero, a huge sparse file). The visit goes on without a hang; a replaced
    /// preview costs no painted cell, and nothing outside the data folder is written.
    /// </summary>
    [Theory]
    [MemberData(nameof(KindCases))]
    public void A_file_of_another_kind_in_place_of_a_picture_file_never_blocks_a_visit(string kind, bool progress, bool resume)
    {
        var outside = Directory.CreateTempSubdirectory("tessaro-outside-").FullName;
        try
        {
            Visit(new FaultyFileStore(), resume, kind, 0, f =>
            {
                var file = progress ? f.ProgressFile : f.PreviewFile;
                var saved = File.ReadAllBytes(file);
                File.Delete(file);
                FileKinds.Plant(kind, file, outside, saved);
                // What stands in place of the progress file now is what the player has there, if anything.
                return progress && kind != FileKinds.LinkIn;
            });
            Assert.All(Directory.GetFiles(outside), t => Assert.Equal("precious", File.ReadAllText(t)));
        }
        finally { Directory.Delete(outside, recursive: true); }
    }

    private static void Visit(FaultyFileStore files, bool resume, string kind, int n, Func<ColouringFixture, bool>? replace = null)
    {
        string where = $"{kind} #{n}, {(resume ? "resume" : "start over")}";
        using var f = new ColouringFixture();
        f.Services.Files = files;
        f.Open(ColouringFixture.Pattern(Picture));
        var expected = new HashSet<(int, int)>();

        Paint(f, expected, (0, 0), (1, 0));
        LeaveAndCheck(f, expected, where + ", first leave");
        if (replace != null && replace(f)) expected.Clear();

        f.Reopen();
        f.Driver.Advance(0.4f);
        if (f.Game.resumePanel.activeSelf)
        {
            Assert.True(f.Driver.Click(resume ? "yes" : "no"), where);
            if (!resume) expected.Clear();
        }
        else if (!resume) expected.Clear();
        var inMemory = PaintedInMemory(f);
        if (!expected.IsSubsetOf(inMemory))
        {
            Assert.True(expected.IsSubsetOf(PaintedOnDisk(f)), $"{where}: painted cells are neither in memory nor on disk");
            Assert.True(f.Game.alertMessage.gameObject.activeSelf, $"{where}: the player is not told that the saved cells could not be read");
        }

        var next = f.Game.currentList is { Count: > 0 } list ? list[0] : -1;
        if (next >= 0) Paint(f, expected, (next % 3, next / 3));
        LeaveAndCheck(f, expected, where + ", second leave");
    }

    private static void Paint(ColouringFixture f, HashSet<(int, int)> expected, params (int x, int y)[] cells)
    {
        foreach (var (x, y) in cells)
        {
            f.TapCell(x, y);
            Assert.True(f.IsPainted(x, y));
            expected.Add((x, y));
        }
    }

    /// <summary>Leaves; a failed leave must keep the picture open, painted and say so. Then it tries again.</summary>
    private static void LeaveAndCheck(ColouringFixture f, HashSet<(int, int)> expected, string where)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            f.Game.back();
            f.Driver.Frame();
            if (f.World.Scenes.ActiveScene != MainScene.Name)
            {
                Assert.True(expected.IsSubsetOf(PaintedOnDisk(f)), $"{where}: the saved files hold fewer cells than were painted");
                return;
            }
            Assert.True(f.Game.alertMessage.gameObject.activeSelf, $"{where}: a failed leave does not tell the player");
            Assert.True(expected.IsSubsetOf(PaintedInMemory(f)), $"{where}: a failed leave lost painted cells");
        }
        Assert.Fail($"{where}: leaving still fails after the one injected fault");
    }

    private static HashSet<(int, int)> PaintedInMemory(ColouringFixture f)
    {
        var set = new HashSet<(int, int)>();
        for (int y = 0; y < Picture.Length; y++)
            for (int x = 0; x < Picture[0].Length; x++)
                if (f.IsPainted(x, y)) set.Add((x, y));
        return set;
    }

    /// <summary>The cells painted in the progress file and in any copy of it set aside beside it.</summary>
    private static HashSet<(int, int)> PaintedOnDisk(ColouringFixture f)
    {
        var set = new HashSet<(int, int)>();
        var folder = Path.GetDirectoryName(f.ProgressFile)!;
        if (!Directory.Exists(folder)) return set;
        var pattern = ColouringFixture.Pattern(Picture);
        foreach (var file in Directory.GetFiles(folder, "0c.png*"))
        {
            // Whatever an outsider left here is read as the game reads: regular files only, and not too large.
            try { set.UnionWith(PaintedCells(SafeFile.ReadAllBytes(file, SafeFile.SettingsLimit * 16, followLink: true), pattern, 8)); }
            catch (IOException) { }
        }
        return set;
    }

    public static IEnumerable<(int x, int y)> PaintedCells(byte[] progress, Texture2D pattern, int p)
    {
        var image = PngCodec.Decode(progress);
        if (image is not { } img || img.width != pattern.Width * p || img.height != pattern.Height * p) yield break;
        for (int y = 0; y < pattern.Height; y++)
            for (int x = 0; x < pattern.Width; x++)
            {
                var c = pattern.GetPixel(x, y);
                if (c.a < 0.5f) continue;
                int i = (y * p * img.width + x * p) * 4;
                var t = Color.FromBytes(img.rgbaBottomUp[i], img.rgbaBottomUp[i + 1], img.rgbaBottomUp[i + 2], img.rgbaBottomUp[i + 3]);
                if (t.RoundedToTenths() == c.RoundedToTenths().Lightened().WithAlpha(1).RoundedToTenths()) yield return (x, y);
            }
    }
}
