/*
 * Checks what a colouring does with stored progress when it is opened again. The tests open the
 * same 3 x 2 picture, put a progress file in place by painting and calling LeaveStep or by writing
 * one directly, and then call Reopen. A usable file brings up the resume question, where yes loads
 * the painting, no deletes it and Escape leaves it untouched. A file that cannot be used skips the
 * question and is renamed.
 */
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

public class ResumeTests
{
    /// <summary>
    /// The last string is the bottom row, y = 0, so the red cells are (0, 0) and (1, 0). Red is
    /// colour number 0, the one current when a fresh picture opens, which is why it can be tapped
    /// without selecting it.
    /// </summary>
    private static readonly string[] Picture = { "GGB", "RRB" };

    private static void PaintRedAndLeave(ColouringFixture f)
    {
        f.TapCell(0, 0);
        f.TapCell(1, 0);
        Assert.True(f.Game.LeaveStep());
    }

    [Fact]
    public void Resuming_restores_the_painted_cells_checks_finished_colours_and_selects_the_next()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Picture));
        PaintRedAndLeave(f);
        f.Reopen();
        var gm = f.Game;
        Assert.True(gm.resumePanel.activeSelf);
        Assert.Empty(gm.mapping); // nothing is read until the player answers
        Assert.Equal(Color.clear, gm.currentColor);
        f.TapCell(2, 0); // no colour is current: painting finds nothing
        f.Driver.Advance(0.4f);
        Assert.True(f.Driver.Click("yes"));
        Assert.True(gm.IsUserColorTheTexture);
        Assert.True(gm.isColorTexture2DExist);
        Assert.True(f.IsPainted(0, 0) && f.IsPainted(1, 0));
        // A colour's mapping lists its unpainted cells, so an empty list means red is finished;
        // that gives its button the check mark and moves the selection on to colour 1.
        Assert.Empty(gm.mapping[0]);
        Assert.Equal("\uF00C", gm.colorButtonList.GetChild(0).GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Equal(1, gm.currentIndex);
        var text = gm.canvas.transform.GetChild(0).gameObject.GetComponent<GridText>()!.text;
        Assert.StartsWith("            ", text); // the two painted cells' slots are blank
        Assert.Equal(new[] { -1, -1 }, gm.canvas.transform.GetChild(0).gameObject.GetComponent<GridText>()!.CellNumbers!.Take(2));
    }

    [Fact]
    public void Resuming_a_finished_picture_opens_the_completion_view_at_once()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Picture));
        f.PaintAll();
        Assert.True(f.Game.LeaveStep());
        f.Reopen();
        f.Driver.Advance(0.4f);
        f.Driver.Click("yes");
        // No time passes between the click and these checks, so the completion view has to open
        // within the click itself.
        Assert.True(f.Game.isTextureComplete);
        Assert.True(f.Game.bottomIcons.activeSelf);
        Assert.All(f.Game.colorButtonList.Children, b => Assert.Equal("\uF00C", b.GetChild(0).gameObject.GetComponent<Text>()!.text));
    }

    [Fact]
    public void Starting_over_deletes_both_files_and_numbers_every_cell()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Picture));
        PaintRedAndLeave(f);
        // Both files must exist beforehand, or their absence after "no" would prove nothing.
        Assert.True(File.Exists(f.ProgressFile) && File.Exists(f.PreviewFile));
        f.Reopen();
        f.Driver.Advance(0.4f);
        f.Driver.Click("no");
        Assert.False(File.Exists(f.ProgressFile));
        Assert.False(File.Exists(f.PreviewFile));
        Assert.Equal(2, f.Game.mapping[0].Count);
        Assert.False(f.Game.IsUserColorTheTexture);
        // The panel is only required to be gone after this wait, while the files and the mapping
        // are checked right after the click.
        f.Driver.Advance(0.3f);
        Assert.False(f.Game.resumePanel.activeSelf);
    }

    [Theory]
    [InlineData("not a png")]
    [InlineData("wrong size")]
    public void A_progress_file_that_cannot_be_resumed_is_kept_aside_and_the_picture_starts_fresh(string fault)
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Picture));
        Directory.CreateDirectory(Path.GetDirectoryName(f.ProgressFile)!);
        // The second fault is a valid PNG, so decoding succeeds and only its size rules it out: 5
        // x 5 cannot hold 3 x 2 square cells.
        var bytes = fault == "not a png" ? "garbage"u8.ToArray() : new Texture2D(5, 5).EncodeToPNG();
        File.WriteAllBytes(f.ProgressFile, bytes);
        f.Reopen();
        Assert.False(f.Game.resumePanel.activeSelf);
        Assert.Equal(2, f.Game.mapping[0].Count);
        Assert.False(File.Exists(f.ProgressFile));
        var kept = Directory.GetFiles(Path.GetDirectoryName(f.ProgressFile)!, "0c.png.unreadable-*");
        // Exactly one file is set aside and it holds the same bytes, so the player's data is moved
        // and not rewritten.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(kept)));
        Assert.Contains(f.Log.Lines, l => l.Contains("not a usable picture"));
    }

    [Fact]
    public void The_back_key_during_the_question_leaves_without_storing_anything()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Picture));
        // A stub gallery gives the back key a scene to go to.
        f.World.Scenes.Register(GalleryScene.Name, w => w.CreateObject("gallery"));
        PaintRedAndLeave(f);
        // The write time is compared as well as the bytes, because storing the same painting again
        // could leave the bytes equal.
        var before = File.GetLastWriteTimeUtc(f.ProgressFile);
        var bytes = File.ReadAllBytes(f.ProgressFile);
        f.Reopen();
        f.Driver.Key(Key.Escape);
        f.Driver.Frame();
        Assert.Equal(GalleryScene.Name, f.World.Scenes.ActiveScene);
        Assert.Equal(bytes, File.ReadAllBytes(f.ProgressFile));
        Assert.Equal(before, File.GetLastWriteTimeUtc(f.ProgressFile));
    }
}
