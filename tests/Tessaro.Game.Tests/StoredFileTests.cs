/*
 * Saves a picture's progress, changes or plants its stored files, reopens it and reads the outcome
 * from the game's state. The pattern is 3 x 2 cells, GGB and RRB, with two cells in each of three
 * colours. The lists in mapping hold the cells still to paint, so their sum tells what was
 * resumed: 6 for a fresh picture, 5 with one painted cell, 4 with two. Where the resume question
 * shows, a test advances 0.4 seconds before it clicks the answer.
 */
using Tessaro.Engine;
using Tessaro.Tests;

namespace Tessaro.Game.Tests;

/// <summary>
/// A picture's stored files as an outsider could leave them: saved with another tile size, replaced while the
/// resume question shows, or not a regular file at all. Nothing painted is set aside without a word.
/// </summary>
public class StoredFileTests
{
    /// <summary>
    /// Replaces the settings with a copy that differs in the tile size. A picture already open
    /// keeps its layers, so Reopen has to follow for the new size to count.
    /// </summary>
    private static void UseTile(ColouringFixture f, int tile) =>
        f.World.GlobalValues.settings = f.World.GlobalValues.settings with { pixelPerInch = tile };

    /// <summary>
    /// The picture is opened first because the settings belong to its world, then reopened so that
    /// the layer is built, painted and saved with savedTile. LeaveStep has to succeed, as the
    /// callers rest on the stored progress.
    /// </summary>
    private static ColouringFixture SavedWithTile(int savedTile, params (int x, int y)[] painted)
    {
        var f = new ColouringFixture().Open(ColouringFixture.Pattern("GGB", "RRB"));
        UseTile(f, savedTile);
        f.Reopen();
        foreach (var (x, y) in painted) f.TapCell(x, y);
        Assert.True(f.Game.LeaveStep());
        return f;
    }

    /// <summary>
    /// Covers halving, doubling, a ratio that is not whole (8 to 3) and growth from a single texel
    /// per cell.
    /// </summary>
    [Theory]
    [InlineData(16, 8)]
    [InlineData(8, 16)]
    [InlineData(8, 3)]
    [InlineData(1, 32)]
    public void Progress_saved_with_another_tile_size_is_rescaled_and_every_painted_cell_resumes(int savedTile, int tile)
    {
        {
            using var f = SavedWithTile(savedTile, (0, 0), (1, 0));
            UseTile(f, tile);
            f.Reopen();
            Assert.True(f.Game.resumePanel.activeSelf);
            f.Driver.Advance(0.4f);
            f.Driver.Click("yes");
            Assert.Equal((3 * tile, 2 * tile), (f.Game.ColourLayer.Width, f.Game.ColourLayer.Height));
            Assert.True(f.IsPainted(0, 0) && f.IsPainted(1, 0));
            // The two painted cells are the only ones of their colour, so its list is empty and 6
            // - 2 = 4 cells remain in the others.
            Assert.Empty(f.Game.mapping[0]);
            Assert.Equal(4, f.Game.mapping.Sum(l => l.Count));
            // Rescaled progress must not take the path of unreadable progress: no file is set
            // aside and no alert is shown.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(f.ProgressFile)!, "*.unreadable-*"));
            Assert.False(f.Game.alertMessage.gameObject.activeSelf);
        }
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData("another pattern's size")]
    public void Progress_that_cannot_be_resumed_is_set_aside_with_its_preview_and_the_player_is_told(string what)
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GGB", "RRB"));
        f.TapCell(0, 0);
        Assert.True(f.Game.LeaveStep());
        // Read before the progress is spoilt, so the comparison below shows that the preview was
        // moved aside byte for byte and not drawn again.
        var preview = File.ReadAllBytes(f.PreviewFile);
        // The second case is a valid PNG, but 7 is no multiple of 3 and 5 none of 2, so no whole
        // tile size makes it fit this pattern.
        File.WriteAllBytes(f.ProgressFile, what == "not a picture" ? "garbage"u8.ToArray() : new Texture2D(7, 5).EncodeToPNG());

        f.Reopen();
        Assert.False(f.Game.resumePanel.activeSelf);
        Assert.True(f.Game.alertMessage.gameObject.activeSelf);
        Assert.Equal(GameManager.ResumeFailedAlert, f.Game.alertMessage.text);
        Assert.False(File.Exists(f.ProgressFile));
        Assert.False(File.Exists(f.PreviewFile));
        // The preview goes aside with it, and the gallery shows the pattern, as the picture now opens.
        Assert.Equal(preview, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(f.PreviewFile)!, "0.png.unreadable-*"))));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(f.ProgressFile)!, "0c.png.unreadable-*"));
        Assert.Equal((3, 2), (f.World.GlobalValues.listofList[0][0].texture.Width, f.World.GlobalValues.listofList[0][0].texture.Height));
        Assert.Equal(6, f.Game.mapping.Sum(l => l.Count));
    }

    [Theory]
    [InlineData("8 x 8")]
    [InlineData("640 x 640")]
    [InlineData("garbage")]
    [InlineData("deleted")]
    public void The_resume_answer_uses_the_bytes_read_for_the_question_whatever_replaced_the_file_since(string replacement)
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GGB", "RRB"));
        f.TapCell(0, 0);
        Assert.True(f.Game.LeaveStep());
        f.Reopen();
        Assert.True(f.Game.resumePanel.activeSelf);

        // The question is already showing when the file changes. None of the replacements holds
        // the painted cell, so it can come back only from the bytes read during Reopen.
        switch (replacement)
        {
            case "8 x 8": File.WriteAllBytes(f.ProgressFile, new Texture2D(8, 8).EncodeToPNG()); break;
            case "640 x 640": File.WriteAllBytes(f.ProgressFile, new Texture2D(640, 640).EncodeToPNG()); break;
            case "garbage": File.WriteAllBytes(f.ProgressFile, "garbage"u8.ToArray()); break;
            default: File.Delete(f.ProgressFile); break;
        }
        f.Driver.Advance(0.4f);
        f.Driver.Click("yes");
        Assert.True(f.IsPainted(0, 0));
        Assert.Equal(5, f.Game.mapping.Sum(l => l.Count));
        Assert.True(f.Game.LeaveStep());
        // Leaving has to write a whole file again, over whatever was put there or where nothing is
        // left; its size shows that it belongs to this picture and not to the replacement.
        var stored = PngCodec.Decode(File.ReadAllBytes(f.ProgressFile))!.Value;
        Assert.Equal((3 * f.Game.pixelPerInch, 2 * f.Game.pixelPerInch), (stored.width, stored.height));
    }

    [Theory]
    [MemberData(nameof(FileKinds.Data), MemberType = typeof(FileKinds))]
    public void A_progress_file_of_another_kind_opens_the_picture_fresh_and_leaving_saves(string kind) =>
        OpensAndLeaves(kind, f => f.ProgressFile);

    [Theory]
    [MemberData(nameof(FileKinds.Data), MemberType = typeof(FileKinds))]
    public void A_preview_of_another_kind_shows_the_pattern_and_leaving_saves(string kind) =>
        OpensAndLeaves(kind, f => f.PreviewFile);

    /// <summary>Plants the kind at one of the picture's files, then opens, paints, leaves to the gallery and reopens.</summary>
    private static void OpensAndLeaves(string kind, Func<ColouringFixture, string> file)
    {
        using var f = new ColouringFixture();
        var outside = Path.Combine(Path.GetTempPath(), "tessaro-outside-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Planted before the first open, so the game meets the file with nothing in memory.
            // When Plant returns a path, that file lies beyond the picture's own and must still
            // read "precious" after the save, so saving may not write through to it.
            var target = FileKinds.Plant(kind, file(f), outside);
            f.Services.Files = new DiskFileStore(f.DataDir);
            f.Open(ColouringFixture.Pattern("GGB", "RRB"));
            // Stands in for the gallery with a single bare object, so back() has a scene to go to
            // and the real gallery does not have to be built.
            f.World.Scenes.Register(GalleryScene.Name, w => w.CreateObject("gallery"));
            Assert.Equal((3, 2), (f.World.GlobalValues.listofList[0][0].texture.Width, f.World.GlobalValues.listofList[0][0].texture.Height));
            // Whether the question appears depends on the planted kind, and both courses are
            // accepted; if it does, it is answered before the cell is tapped.
            if (f.Game.resumePanel.activeSelf)
            {
                f.Driver.Advance(0.4f);
                f.Driver.Click("yes");
            }
            f.TapCell(0, 0);
            f.Game.back();
            f.Driver.Frame();
            // Written as a condition with a message so that a failure prints the game's log, which
            // tells why the gallery was not reached.
            Assert.True(GalleryScene.Name == f.World.Scenes.ActiveScene, string.Join("\n", f.Log.Lines));
            Assert.False(SafeFile.IsLink(f.ProgressFile) || SafeFile.IsLink(f.PreviewFile));
            if (target != null) Assert.Equal("precious", File.ReadAllText(target));

            f.Reopen();
            f.Driver.Advance(0.4f);
            // Clicked without a condition this time: the save just made has to bring up the
            // question, and the cell painted before leaving has to return.
            f.Driver.Click("yes");
            Assert.True(f.IsPainted(0, 0));
        }
        finally
        {
            if (Directory.Exists(outside)) Directory.Delete(outside, recursive: true);
        }
    }
}
