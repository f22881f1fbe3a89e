using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>
/// A picture opens over several frames while its reading runs away from the frame: here the reading is held until
/// the test lets it finish, so every frame in between is the same each run.
/// </summary>
public class OpeningTests
{
    private static readonly string[] Picture = { "GGB.", "RRBY" };

    /// <summary>Work handed to the background waits here until <see cref="Finish"/> runs it, as a worker thread would later.</summary>
    private sealed class HeldWork
    {
        private readonly List<(Action work, TaskCompletionSource done)> held = new();

        public Task Hold(Action work)
        {
            var done = new TaskCompletionSource();
            held.Add((work, done));
            return done.Task;
        }

        public int Waiting => held.Count;

        public void Finish()
        {
            var (work, done) = held[0];
            held.RemoveAt(0);
            work();
            done.SetResult();
        }
    }

    private static (ColouringFixture f, HeldWork work) Held(ColouringFixture f)
    {
        var work = new HeldWork();
        f.Services.Background = work.Hold;
        return (f, work);
    }

    /// <summary>What a player sees of an open picture: the camera, the layers, the palette, the numbers, the current colour.</summary>
    private static string Shown(ColouringFixture f)
    {
        var g = f.Game;
        var palette = string.Join(",", Enumerable.Range(0, g.colorButtonList.childCount).Select(i =>
        {
            var b = g.colorButtonList.GetChild(i);
            return b.gameObject.GetComponent<Image>()!.color + "/" + b.GetChild(0).gameObject.GetComponent<Text>()!.text;
        }));
        var numbers = string.Join("|", Enumerable.Range(0, g.canvas.transform.childCount).Select(i =>
        {
            var t = g.canvas.transform.GetChild(i);
            return t.position + t.gameObject.GetComponent<GridText>()!.text;
        }));
        return $"{f.Camera.orthographicSize} {g.spriteController.position} {g.grid.activeSelf} {g.currentIndex} {g.isDone} " +
               $"{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(g.colorTexture2D.RawData))} " +
               $"{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(g.highlightedTexture2D.RawData))} {palette} {numbers}";
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Until_its_reading_is_done_the_picture_ignores_painting_and_then_opens_as_it_would_at_once(bool withProgress)
    {
        using var inline = new ColouringFixture().Open(ColouringFixture.Pattern(Picture));
        if (withProgress)
        {
            inline.TapCell(0, 0);
            Assert.True(inline.Game.LeaveStep());
            inline.Reopen();
            inline.Driver.Advance(0.4f);
            Assert.True(inline.Driver.Click("yes"));
            inline.Driver.Frames(2);
        }
        var expected = Shown(inline);

        var (f, work) = Held(new ColouringFixture());
        using var _ = f;
        if (withProgress)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(f.ProgressFile)!);
            File.Copy(inline.ProgressFile, f.ProgressFile);
            File.Copy(inline.PreviewFile, f.PreviewFile);
        }
        f.Open(ColouringFixture.Pattern(Picture));
        Assert.Equal(1, work.Waiting);
        var g = f.Game;
        Assert.False(g.IsReady);
        Assert.Null(g.Model);
        Assert.False(g.grid.activeSelf);
        Assert.False(g.cameraHandler.enabled);
        Assert.False(g.openingMark!.activeSelf);

        // Taps, the bucket, the hint, undo, the preview and the view reset do nothing while the picture opens.
        var centre = new System.Numerics.Vector2(f.ScreenWidth / 2f, f.ScreenHeight / 2f);
        f.Driver.Tap(centre);
        f.Driver.Key(Key.B);
        f.Driver.Key(Key.H);
        g.undo();
        g.done(true);
        g.resetButtonClick(0.5f);
        f.Driver.Advance(GameManager.OpeningMarkSeconds);
        Assert.True(g.openingMark.activeSelf); // a quiet mark once it takes a moment
        Assert.False(g.isDone);

        work.Finish();
        if (withProgress)
        {
            // The question waits for the pattern; the answer starts the rest of the reading.
            Assert.False(g.resumePanel.activeSelf);
            f.Driver.Frame();
            Assert.True(g.resumePanel.activeSelf);
            Assert.False(g.IsReady);
            f.Driver.Advance(0.4f);
            Assert.True(f.Driver.Click("yes"));
            Assert.False(g.IsReady);
            f.Driver.Frame();
            Assert.Equal(1, work.Waiting);
            work.Finish();
        }
        f.Driver.Frame();
        Assert.True(g.IsReady);
        Assert.False(g.openingMark.activeSelf);
        f.Driver.Frames(2);
        Assert.Equal(expected, Shown(f));
        Assert.Equal(withProgress ? 1 : 0, g.Model!.PaintedCount);
        Assert.Equal(withProgress, g.IsUserColorTheTexture);
    }

    [Fact]
    public void Leaving_while_the_picture_opens_stores_nothing_and_changes_nothing_the_gallery_shows()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Picture));
        f.World.Scenes.Register(GalleryScene.Name, w => w.CreateObject("gallery"));
        f.TapCell(0, 0);
        Assert.True(f.Game.LeaveStep());
        var progress = File.ReadAllBytes(f.ProgressFile);
        var preview = File.ReadAllBytes(f.PreviewFile);
        var figure = ProgressBook.Get(f.World, new PictureKey(0, 0));
        var thumbnail = f.World.GlobalValues.listofList[0][0];

        var (_, work) = Held(f);
        f.Reopen();
        Assert.False(f.Game.IsReady);
        Assert.True(f.Game.LeaveStep()); // as the program ends or an image is dropped
        f.Driver.Key(Key.Escape);
        f.Driver.Frame();
        Assert.Equal(GalleryScene.Name, f.World.Scenes.ActiveScene);
        // The reading finishes after the scene is gone: nothing more happens.
        while (work.Waiting > 0) work.Finish();
        f.Driver.Frames(3);

        Assert.Equal(progress, File.ReadAllBytes(f.ProgressFile));
        Assert.Equal(preview, File.ReadAllBytes(f.PreviewFile));
        Assert.Equal(figure, ProgressBook.Get(f.World, new PictureKey(0, 0)));
        Assert.Same(thumbnail, f.World.GlobalValues.listofList[0][0]);
        Assert.Null(f.World.LastError);
    }
}
