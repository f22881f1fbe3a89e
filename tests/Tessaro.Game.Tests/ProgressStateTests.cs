/*
 * Checks that a picture's painted share is the same wherever it is shown: gallery badges, category
 * cards and the colouring screen. Most of the setup writes progress images to disk with
 * ProgressFile and Write, then opens a screen that counts painted cells from them. The files must
 * be in place before the screen opens. The last test paints through the game itself and compares
 * the figures before leaving, in the gallery and after reopening.
 */
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

/// <summary>How far each picture is painted, as the gallery and the category cards show it.</summary>
public class ProgressStateTests
{
    private static readonly Color Blue = Color.FromHex(0x336699);

    /// <summary>A colour layer of picture p of the test patterns ((p + 1) x 3 cells, all blue) with its first cells painted.</summary>
    private static byte[] ProgressFile(int picture, int paintedCells)
    {
        // The layer holds a p x p block of pixels for each cell, so its size must match the
        // pattern's cells times p for the file to count.
        int p = GameSettings.Defaults.pixelPerInch, w = picture + 1, h = 3;
        var layer = new Texture2D(p * w, p * h);
        // Painted cells carry the lightened form of the rounded colour, opaque and rounded again,
        // so the pattern's plain blue would not do here.
        var look = Blue.RoundedToTenths().Lightened().WithAlpha(1f).RoundedToTenths();
        // Cells fill row by row: in picture 1, which is 2 cells wide, cell 2 lands in column 0 of
        // row 1.
        for (int i = 0; i < paintedCells; i++)
            for (int k = 0; k < p; k++)
                for (int l = 0; l < p; l++)
                    layer.SetPixel(i % w * p + l, i / w * p + k, look);
        return layer.EncodeToPNG();
    }

    private static void Write(GameFixture game, int category, int picture, byte[] bytes)
    {
        var path = new PictureKey(category, picture).ProgressFile(game.World.Services.Application.persistentDataPath);
        // WriteAllBytes does not create folders, so the category's folder has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void The_gallery_shows_each_pictures_state_counted_from_its_progress_file()
    {
        var game = Screens.NewGame(s => Screens.AddPatterns(s, 2));
        Write(game, 2, 1, ProgressFile(1, 3));                       // 3 of 6 cells: started, 50%
        Write(game, 2, 2, ProgressFile(2, 9));                       // every cell: finished
        Write(game, 2, 3, new byte[] { 0x89, 0x50, 0x4E, 0x47, 9 }); // broken: not started
        Write(game, 2, 4, ProgressFile(2, 9));                       // another picture's size: not started
        Screens.WritePreview(game, 2, 1);                            // the thumbnail still comes from the preview

        game.AtHome().ToGallery(2);
        var list = game.Controller<GalleryListController>().list;
        string Shown(int picture)
        {
            // A row shows two pictures, so picture 3 is slot 1 of row 1.
            var row = (GalleryRowView)list.VisibleRows[picture / 2];
            int i = picture % 2;
            var started = row.startedBadges[i]!.activeSelf ? "started " + row.startedPercents[i]!.text : "";
            var finished = row.finishedBadges[i]!.activeSelf ? "finished" : "";
            return started + finished;
        }
        Assert.Equal(new[] { "", "started 50%", "finished", "", "" }, Enumerable.Range(0, 5).Select(Shown));
        Assert.Equal(0.5f, ((GalleryRowView)list.VisibleRows[0]).startedFills[1]!.fillAmount);
        // Picture 1's pattern is 2 cells wide, so a width of 3 shows that the texture was not
        // taken from the pattern.
        Assert.Equal(3, game.World.GlobalValues.listofList[2][1].texture.Width);
    }

    [Theory]
    [InlineData(0, 6, 0, PictureState.NotStarted)]
    [InlineData(1, 6, 16, PictureState.Started)]
    [InlineData(5, 6, 83, PictureState.Started)]  // 83.3%, never rounded up to a finished look
    [InlineData(6, 6, 100, PictureState.Finished)]
    [InlineData(1, 1000, 1, PictureState.Started)] // a single cell of many still shows as started
    [InlineData(0, 0, 0, PictureState.NotStarted)]
    public void Percentages_round_down_and_only_a_finished_picture_shows_a_hundred(int painted, int paintable, int percent, PictureState state)
    {
        // 5 of 6 is 83.3 and gives 83, while 1 of 1000 is 0.1 and is lifted to 1 instead of
        // falling to 0. With 0 of 0 the counts are equal, yet the picture must not pass as
        // finished.
        var progress = new PictureProgress(painted, paintable);
        Assert.Equal(state, progress.State);
        Assert.Equal(percent, progress.Percent);
    }

    [Fact]
    public void Category_cards_show_finished_over_total_once_counted_and_leaving_a_picture_updates_the_figures()
    {
        var game = Screens.NewGame(s => { Screens.AddPatterns(s, 2); Screens.AddPatterns(s, 4); });
        // Picture p has (p + 1) * 3 cells, so 3, 12 and 27 painted cells finish pictures 0, 3 and
        // 8. Picture 4/1 has 2 of 6 and must not add to its card.
        Write(game, 2, 0, ProgressFile(0, 3));
        Write(game, 2, 3, ProgressFile(3, 12));
        Write(game, 4, 8, ProgressFile(8, 27));
        Write(game, 4, 1, ProgressFile(1, 2));
        game.AtHome().ToCategories();
        var scan = game.World.Find(MusicTemplate.ObjectName)!.GetComponent<ProgressScan>()!;
        // The scan spreads over frames. The cap of 600 makes a scan that does not end fail the
        // assertions instead of hanging the test, and the extra frame lets the cards pick up the
        // result.
        for (int i = 0; i < 600 && !scan.isDone; i++) game.Driver.Frame();
        game.Driver.Frame();
        string Card(int c) => game.Object("category" + c).transform.Find("count")!.Find("countText")!.gameObject.GetComponent<Text>()!.text;
        Assert.Equal(CategoryManager.FinishedLine(2, 5), Card(2));
        Assert.Equal(CategoryManager.FinishedLine(1, 9), Card(4));
        Assert.Equal(CategoryManager.FinishedLine(0, 23), Card(0));

        // The player starts picture 2/0 over and leaves it empty: the card follows at once.
        ProgressBook.Set(game.World, new PictureKey(2, 0), PictureProgress.None);
        game.Driver.Frame();
        // Picture 2/3 is still finished, so the count drops from 2 to 1.
        Assert.Equal(CategoryManager.FinishedLine(1, 5), Card(2));
    }

    [Fact]
    public void Every_figure_is_the_same_after_leaving_and_reopening_the_picture()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GGBB", "RRRR"));
        f.TapCell(0, 0);
        f.TapCell(1, 0);
        f.TapCell(2, 0);
        f.Driver.Frame();
        string Percent() => f.Game.topIcons.transform.Find("progress")!.Find("percent")!.gameObject.GetComponent<Text>()!.text;
        string Left() => string.Join(" ", f.Game.colorButtonList.Children.Select(b => ProgressView.CountOf(b)!.text));
        // Three of the four red cells are painted, out of 8 cells in all: 37.5% rounds down to 37,
        // leaving 1 red, 2 green and 2 blue.
        Assert.Equal("37%", Percent());
        Assert.Equal("1 2 2", Left());

        f.Game.back();
        for (int i = 0; i < 10 && f.World.Scenes.ActiveScene != GalleryScene.Name; i++) f.Driver.Frame();
        f.Driver.Frames(2);
        var row = (GalleryRowView)f.World.FindObjectOfType<GalleryListController>()!.list.VisibleRows[0];
        Assert.True(row.startedBadges[0]!.activeSelf);
        Assert.Equal("37%", row.startedPercents[0]!.text);

        f.Reopen();
        f.Driver.Advance(0.4f);
        // Reopening a started picture brings up a question, and "yes" resumes the saved progress.
        Assert.True(f.Driver.Click("yes"));
        f.Driver.Frame();
        Assert.Equal("37%", Percent());
        Assert.Equal("1 2 2", Left());
    }
}
