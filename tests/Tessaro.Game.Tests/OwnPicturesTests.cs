/*
 * Drives the player's own pictures through whole games without a window: images drawn into a
 * temporary folder are imported, listed, previewed, painted and deleted, and the tests look at
 * both the screen objects and the files on disk. Long work is replaced by a delegate that runs it
 * on the spot, so an import or a preview has its result as soon as the call or frame that asked
 * for it is over. The first class walks the menu scenes, with helpers that build a game, import
 * numbered pictures and click through to the gallery. The second opens an own picture in the
 * colouring scene and checks that leaving it, by going back or by a dropped image, writes its
 * progress first.
 */
using SkiaSharp;
using Tessaro.Engine;
using Tessaro.Patterns;

namespace Tessaro.Game.Tests;

/// <summary>The player's own pictures: the card, its gallery, bringing an image in, the preview screen and deleting.</summary>
public sealed class OwnPicturesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder of its
    /// own and can reuse names such as "field.png".
    /// </summary>
    private readonly string pictures = Directory.CreateTempSubdirectory("tessaro-own-pictures-").FullName;

    /// <summary>
    /// Runs after each test case and takes the folder with its contents, whatever the case wrote
    /// there.
    /// </summary>
    public void Dispose() => Directory.Delete(pictures, true);

    /// <summary>A game whose long work runs at once and whose pictures folder holds the given images.</summary>
    private GameFixture NewGame(IFileChooser? chooser = null) => Screens.NewGame(s =>
    {
        // The work is finished before the task is handed back, so no test has to wait for a worker
        // thread or poll for a result.
        s.Background = work => { work(); return Task.CompletedTask; };
        // Without a chooser of the test's own, "newPicture" falls back to listing this folder,
        // which is how the images drawn by Image reach the game.
        s.FileChooser = chooser ?? new NoFileChooser(pictures);
        s.Preferences.SetInt(PrefKeys.IsUserLearning, 1);
    });

    /// <summary>A 90 x 60 drawing: green field, a red square in the middle.</summary>
    private string Image(string name, byte r = 200, byte g = 30, byte b = 30)
    {
        // The name matters beyond the path: its ending picks the encoding below, and its stem
        // becomes the picture's name, "field.png" giving "field".
        var path = Path.Combine(pictures, name);
        using var bitmap = new SKBitmap(new SKImageInfo(90, 60, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // Both bounds are exclusive, so red fills x 31 to 59 and y 21 to 39. The green reaches all
        // four edges, which is what lets the preview take it for a plain background.
        for (int y = 0; y < 60; y++)
            for (int x = 0; x < 90; x++)
                bitmap.SetPixel(x, y, x is > 30 and < 60 && y is > 20 and < 40 ? new SKColor(r, g, b) : new SKColor(40, 160, 60));
        // JPEG loses some detail, so the colours read back from a .jpg may differ slightly from
        // those set above; the tests compare no exact colours from one.
        using var data = bitmap.Encode(path.EndsWith(".jpg") ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png, 95);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    /// <summary>
    /// Asked for again at each use rather than kept, because the manifest test needs a second call
    /// to notice that the file on disk has changed since the first.
    /// </summary>
    private static OwnPictures Own(GameFixture game) => OwnPictures.For(game.World);

    private static string Data(GameFixture game) => game.World.Services.Application.persistentDataPath;

    /// <summary>
    /// Imports straight through PictureImporter, without any screen. Ids are given in import order
    /// from 0, so WithPictures(2) leaves picture0 and picture1, and the tests count on those
    /// numbers.
    /// </summary>
    private GameFixture WithPictures(int n)
    {
        var game = NewGame();
        // The check stops a test here, at its setup, if an import is refused, rather than later at
        // a missing card.
        for (int i = 0; i < n; i++) Assert.NotNull(PictureImporter.Import(Own(game), Image("picture" + i + ".png")).picture);
        return game;
    }

    /// <summary>
    /// Goes the way a player would, home to categories to gallery, so each test that uses it also
    /// covers the card's click.
    /// </summary>
    private static GameFixture ToOwnGallery(GameFixture game)
    {
        game.AtHome().ToCategories();
        // The ScrollRect sits on the parent of the object that holds the cards, hence the step up
        // from the manager's parent field.
        var scroll = game.Controller<CategoryManager>().parent.transform.Parent!.gameObject.GetComponent<ScrollRect>()!;
        // Zero is the bottom of the list. The own card is the last one, and a click can only land
        // on it once it has scrolled into view, which takes the frame that follows.
        scroll.verticalNormalizedPosition = 0;
        game.Driver.Frame();
        Assert.True(game.Driver.Click("ownPictures"));
        return game.Until(GalleryScene.Name);
    }

    /// <summary>
    /// A hidden line counts as empty even if its text object still holds the last message, so the
    /// tests compare what the player can see.
    /// </summary>
    private static string IntakeLine(GameFixture game)
    {
        var intake = game.World.Find(ImageIntake.ObjectName)!.GetComponent<ImageIntake>()!;
        return intake.line.gameObject.activeInHierarchy ? intake.line.text : "";
    }

    /// <summary>
    /// Follows one route from the category list to the colouring scene, checking order and captions
    /// on the way.
    /// </summary>
    [Fact]
    public void The_own_card_comes_after_the_catalogue_and_opens_a_gallery_of_new_picture_then_the_pictures_newest_first()
    {
        var game = WithPictures(2);
        game.AtHome().ToCategories();
        var cards = game.Controller<CategoryManager>().parent.transform.Children.ToList();
        // One card for each catalogue category plus the own card, which the next line expects at
        // the end.
        Assert.Equal(GlobalValues.categories.Length + 1, cards.Count);
        Assert.Equal("ownPictures", cards[^1].gameObject.name);
        var texts = new List<Text>();
        cards[^1].gameObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.gameObject.name == "countText" && t.text == "2 pictures");

        ToOwnGallery(game);

        var gallery = game.Controller<OwnGallery>();
        // Cells already marked as destroyed may still hang among the children, so they are left
        // out before the names are compared.
        var cells = gallery.grid.Children.Where(c => !c.gameObject.IsDestroyed).Select(c => c.gameObject.name).ToList();
        // Newest first means the highest id first: picture1 was imported after picture0. The card
        // for a new picture stays ahead of both.
        Assert.Equal(new[] { "newPicture", "picture1", "picture0" }, cells);
        Assert.Equal(OwnGallery.NewPictureCaption, gallery.grid.GetChild(0).GetChild(1).gameObject.GetComponent<Text>()!.text);
        Assert.Equal("2 pictures", gallery.subheading.text);

        Assert.True(game.Driver.Click("picture0"));
        game.Until(MainScene.Name);
        // The pair of category and id is what identifies the picture to the colouring scene, so a
        // right scene with a wrong pair would still fail.
        Assert.Equal((OwnPictures.Category, 0), (game.World.GlobalValues.currentCategory, game.World.GlobalValues.currentModel));
    }

    /// <summary>
    /// Two pictures get the same set of files, so that anything deleted too widely shows up as a
    /// missing file of picture 1.
    /// </summary>
    [Fact]
    public void Deleting_asks_first_and_then_removes_the_pattern_progress_preview_and_replay_of_that_picture_only()
    {
        var game = WithPictures(2);
        var data = Data(game);
        var list = Path.Combine(data, "List", OwnPictures.Category.ToString());
        Directory.CreateDirectory(list);
        // The order counts: the loop below takes the first three and leaves the fourth, the
        // pattern, which the import has already written.
        string[] FilesOf(int id) => new[] { $"{list}/{id}c.png", $"{list}/{id}.png", ReplayJournal.PathFor(data, OwnPictures.Category, id), Own(game).PatternPath(id) };
        // One byte is enough for the progress, preview and replay files, since only their
        // existence is checked.
        foreach (var id in new[] { 0, 1 })
            foreach (var f in FilesOf(id).Take(3)) File.WriteAllBytes(f, new byte[] { 1 });
        ToOwnGallery(game);

        // First round: the answer is "keep", and all four files must still be there. Without it, a
        // delete that ignored the question would pass the rest of the test.
        Assert.True(game.Driver.Click("delete0"));
        // The panel is given half a second of frames before it is looked at or clicked, and again
        // after each answer.
        game.Driver.Advance(0.5f);
        Assert.True(game.Controller<OwnGallery>().confirmPanel.activeSelf);
        Assert.True(game.Driver.Click("keep"));
        game.Driver.Advance(0.5f);
        Assert.All(FilesOf(0), f => Assert.True(File.Exists(f), f));

        // Second round, the same card with the other answer. That the click lands at all depends
        // on the first panel having gone.
        game.Driver.Click("delete0");
        game.Driver.Advance(0.5f);
        Assert.True(game.Driver.Click("confirmDelete"));
        game.Driver.Advance(0.5f);

        Assert.All(FilesOf(0), f => Assert.False(File.Exists(f), f));
        Assert.All(FilesOf(1), f => Assert.True(File.Exists(f), f));
        // The picture must be gone from the list as well as from disk, and its card from the
        // scene, without the gallery being opened again.
        Assert.Null(Own(game).Find(0));
        Assert.Null(game.World.Find("picture0"));
        Assert.NotNull(game.World.Find("picture1"));
        // A new picture never takes the deleted one's number, so nothing of it could come back.
        Assert.Equal(2, PictureImporter.Import(Own(game), Image("again.png")).picture!.id);
    }

    /// <summary>
    /// Covers the fallback list, from the files in the folder to the preview of the one picked.
    /// </summary>
    [Fact]
    public void Without_a_desktop_chooser_new_picture_lists_the_pictures_folder_and_a_pick_opens_the_preview()
    {
        Image("cat.png");
        Image("dog.jpg");
        // A file that is no image by its ending must not get a row in the list.
        File.WriteAllText(Path.Combine(pictures, "notes.txt"), "not a picture");
        var game = ToOwnGallery(NewGame());

        Assert.True(game.Driver.Click("newPicture"));
        game.Driver.Advance(0.5f);

        var gallery = game.Controller<OwnGallery>();
        Assert.True(gallery.listPanel.activeSelf);
        // Child 1 of a row is its label and child 0 its thumbnail. The names are sorted here
        // because this test makes no demand on the order of the rows.
        var names = gallery.listContent.Children.Select(c => c.GetChild(1).gameObject.GetComponent<Text>()!.text).OrderBy(n => n).ToList();
        Assert.Equal(new[] { "cat.png", "dog.jpg" }, names);
        Assert.All(gallery.listContent.Children, c => Assert.NotNull(c.GetChild(0).gameObject.GetComponent<Image>()!.sprite));

        // Rows are named by position, so this picks whichever image came first; either one leads
        // to the preview.
        Assert.True(game.Driver.Click("image0"));
        game.Until(PreviewScene.Name);
        Assert.NotNull(game.Controller<PicturePreview>().result);
    }

    /// <summary>
    /// Plays the player's part in a desktop dialog: a path stands for a picked file and null for a
    /// cancel. Asked counts the calls, to show that one click asks once.
    /// </summary>
    private sealed class AnsweringChooser(string? answer) : IFileChooser
    {
        public string PicturesFolder => "/nowhere";
        public int Asked { get; private set; }
        public bool ChooseImage(string title, Action<string?> chosen)
        {
            Asked++;
            // A desktop chooser answers on a thread of its own; the test waits for it, so it stays in step.
            var thread = new Thread(() => chosen(answer));
            // The callback runs off the game's thread but is over before ChooseImage returns, so
            // the code that receives it must hand the path on to the game's own frames.
            thread.Start();
            thread.Join();
            return true;
        }
    }

    /// <summary>
    /// Runs the cancel first and the pick second in the same gallery, so the pick also shows that a
    /// cancel leaves the card usable.
    /// </summary>
    [Fact]
    public void A_desktop_chooser_answer_opens_the_preview_and_a_cancel_changes_nothing()
    {
        var chooser = new AnsweringChooser(null);
        var game = ToOwnGallery(NewGame(chooser));
        game.Driver.Click("newPicture");
        Assert.Equal(1, chooser.Asked);
        game.Driver.Advance(0.5f);
        Assert.Equal(GalleryScene.Name, game.World.Scenes.ActiveScene);
        // The folder list is for games without a dialog; a cancelled dialog must not bring it up
        // instead.
        Assert.False(game.Controller<OwnGallery>().listPanel.activeSelf);

        var picked = new AnsweringChooser(Image("bird.png"));
        // Swapped while the gallery is open, which works only because the gallery looks the
        // chooser up at the click.
        game.World.Services.FileChooser = picked;
        game.Driver.Click("newPicture");
        game.Until(PreviewScene.Name);
    }

    /// <summary>
    /// Two different failures with a line each: letter.png exists but holds plain text, while
    /// missing.png is never written and so cannot be read at all.
    /// </summary>
    public static TheoryData<string, string> BadDrops => new()
    {
        { "letter.png", ImageImport.NotAnImage },
        { "missing.png", ImageImport.Unreadable },
    };

    [Theory]
    [MemberData(nameof(BadDrops))]
    public void A_bad_file_dropped_gets_one_line_and_the_screen_stays(string file, string line)
    {
        var game = NewGame().AtHome().ToCategories();
        if (file == "letter.png") File.WriteAllText(Path.Combine(pictures, file), "dear player");

        new GameAutomation(game.World).DropFile(Path.Combine(pictures, file));
        game.Driver.Advance(0.2f);

        Assert.Equal(CategoryScene.Name, game.World.Scenes.ActiveScene);
        Assert.Equal(line, IntakeLine(game));
        // A refused file must leave no entry behind in the list of own pictures.
        Assert.Empty(Own(game).Pictures);
        // The 0.2 seconds already passed come on top, so the line has had more than its full time
        // and must be hidden.
        game.Driver.Advance(ImageIntake.LineSeconds);
        Assert.Equal("", IntakeLine(game));
    }

    /// <summary>
    /// Each change to a control is followed by one frame before the result is read, as the preview
    /// is worked out anew in the frame and not in the setter.
    /// </summary>
    [Fact]
    public void The_preview_follows_the_sliders_and_the_switch_and_paint_it_keeps_the_picture_and_opens_it()
    {
        var game = NewGame().AtHome();
        new GameAutomation(game.World).DropFile(Image("field.png"));
        game.Until(PreviewScene.Name);
        var preview = game.Controller<PicturePreview>();
        // The width takes the cell count and the height follows the image's 90 to 60 shape: 30
        // cells across give 30 * 60 / 90 = 20 down, as checked further on.
        Assert.Equal((PhotoOptions.DefaultCells, 43), (preview.result!.Width, preview.result.Height));
        Assert.True(preview.Options.RemoveBackground); // a drawing on a plain field starts with its background removed
        Assert.Contains(Alphas(preview.result), a => a == 0);

        preview.cellsSlider.Value = 30;
        game.Driver.Frame();
        Assert.Equal((30, 20), (preview.result!.Width, preview.result.Height));
        Assert.Equal("Size: 30 cells", preview.cellsLabel.text);
        preview.coloursSlider.Value = PhotoOptions.MinColours;
        game.Driver.Frame();
        // The slider sets an upper limit. A drawing with few colours may come out with fewer, but
        // never with none.
        Assert.InRange(preview.result!.TenthsPalette().Count, 1, PhotoOptions.MinColours);
        preview.backgroundSwitch.isOn = false;
        game.Driver.Frame();
        Assert.False(preview.Options.RemoveBackground);
        Assert.All(Alphas(preview.result!), a => Assert.Equal(255, a)); // the green field is paint too now

        Assert.True(game.Driver.Click("paint"));
        game.Until(MainScene.Name);
        var picture = Assert.Single(Own(game).Pictures);
        // The kept picture must carry the settings last shown, 30 by 20 with the background left
        // in, not those the preview started with.
        Assert.Equal(("field", 30, 20, false), (picture.name, picture.width, picture.height, picture.removeBackground));
        Assert.Equal((OwnPictures.Category, picture.id), (game.World.GlobalValues.currentCategory, game.World.GlobalValues.currentModel));
    }

    /// <summary>
    /// Walks the cells row by row: with a width of 30, index 31 is x 1, y 1.
    /// </summary>
    private static IEnumerable<byte> Alphas(PatternImage p) => Enumerable.Range(0, p.Width * p.Height).Select(i => p.AlphaAt(i % p.Width, i / p.Width));

    [Fact]
    public void A_slider_drag_moves_the_value_with_the_pointer()
    {
        var game = NewGame().AtHome();
        new GameAutomation(game.World).DropFile(Image("field.png"));
        game.Until(PreviewScene.Name);
        var slider = game.Controller<PicturePreview>().cellsSlider;
        // The rectangle is only right after a layout pass, and the pointer positions below are all
        // taken from it.
        game.World.Events.UpdateCanvasLayouts();
        var r = slider.gameObject.rectTransform!.WorldRect();

        // A press alone already moves the value: two units in from the left edge rounds to the
        // minimum.
        game.Driver.Press(new System.Numerics.Vector2(r.x + 2, r.center.Y));
        Assert.Equal(PhotoOptions.MinCells, slider.Value);
        game.Driver.MoveTo(new System.Numerics.Vector2(r.x + r.width * 0.5f, r.center.Y));
        Assert.Equal((PhotoOptions.MinCells + PhotoOptions.MaxCells) / 2, slider.Value);
        // Past the right end the slider keeps following the held pointer, and the value stops at
        // the maximum.
        game.Driver.MoveTo(new System.Numerics.Vector2(r.x + r.width + 50, r.center.Y));
        game.Driver.Release();
        Assert.Equal(PhotoOptions.MaxCells, slider.Value);
    }

    [Fact]
    public void A_broken_manifest_is_set_aside_and_the_pictures_are_listed_again_from_their_files()
    {
        var game = WithPictures(2);
        var own = Own(game);
        // Cut off in the middle of a word, so it cannot be parsed as JSON.
        File.WriteAllText(Path.Combine(own.Folder, OwnPictures.ManifestName), "{\"version\": 1, \"pictures\": [nul");

        var again = Own(game);

        // The ids and the newest-first order have to come from the pattern files alone, as the
        // manifest can no longer give them.
        Assert.Equal(new[] { 1, 0 }, again.Pictures.Select(p => p.id));
        Assert.True(File.Exists(Path.Combine(own.Folder, OwnPictures.ManifestName + ".unreadable")));
        // Numbering goes on above the highest id found, so the rebuilt list does not hand out 0 or
        // 1 again.
        Assert.Equal(2, PictureImporter.Import(again, Image("third.png")).picture!.id);
    }
    /// <summary>
    /// The window sizes are a tall one, a small wide one and a large wide one. Six pictures and the
    /// new-picture card make seven, enough to fill the widest row of six and start another.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 2)]
    [InlineData(800, 600, 4)]
    [InlineData(1920, 1080, 6)]
    public void The_own_gallery_has_as_many_cards_a_row_as_fit_under_a_heading_centred_in_a_wide_window(int w, int h, int columns)
    {
        var game = WithPictures(6);
        // The size is set before the gallery scene is built, so this covers the first layout and
        // not a later resize.
        game.World.Screen.width = w;
        game.World.Screen.height = h;
        ToOwnGallery(game);
        game.Driver.Frames(2);
        game.World.Events.UpdateCanvasLayouts();
        var cards = game.Controller<OwnGallery>().grid.Children.Select(c => c.gameObject.rectTransform!.WorldRect()).ToList();
        Assert.Equal(7, cards.Count);
        // Cards whose top edge is within one unit of the first card's count as its row; the
        // tolerance absorbs rounding in the layout.
        Assert.Equal(columns, cards.Count(c => Math.Abs(c.yMax - cards[0].yMax) < 1));
        for (int i = 0; i < cards.Count; i++)
        {
            Assert.True(cards[i].xMin >= 0 && cards[i].xMax <= w, $"card {i} at {cards[i]} is off the {w}x{h} window");
            for (int j = i + 1; j < cards.Count; j++) Assert.False(cards[i].Overlaps(cards[j]), $"card {i} covers card {j}");
        }
        // The cards sit in the middle of the window, and so does the heading once the window is wide.
        Assert.Equal(w / 2f, (cards.Take(columns).Min(c => c.xMin) + cards.Take(columns).Max(c => c.xMax)) / 2, 1f);
        var heading = game.World.Find("heading")!.GetComponent<Text>()!;
        Assert.Equal(w > h ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft, heading.alignment);
    }
}

/// <summary>An own picture in the real colouring scene: it paints, saves and returns like a picture of the catalogue.</summary>
public class OwnPicturePaintingTests
{
    /// <summary>
    /// Stores the picture on disk first and only then starts the game, so that the scene finds it
    /// by its id. The caller must dispose the fixture it gets back.
    /// </summary>
    private static (ColouringFixture f, int id) OpenOwn()
    {
        var f = new ColouringFixture();
        f.Services.Background = work => { work(); return Task.CompletedTask; };
        var rgba = new byte[4 * 3 * 4];
        // Four cells a row, so i % 4 is the column: columns 0 and 1 are red, 2 and 3 blue. Cell 5
        // is column 1 of the second row and therefore red.
        for (int i = 0; i < 12; i++) (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = i % 4 < 2 ? ((byte)204, (byte)51, (byte)51, (byte)255) : ((byte)51, (byte)77, (byte)204, (byte)255);
        var own = OwnPictures.Load(f.Services.Files, f.DataDir, f.Log);
        var picture = own.Add(new PatternImage(4, 3, rgba), "two halves", new PhotoOptions())!;
        // A single-cell pattern brings the colouring scene up; the own picture then replaces it
        // through the same call the game uses.
        f.Open(ColouringFixture.Pattern("R"));
        Assert.True(TessaroGame.OpenPicture(f.World, OwnPictures.Category, picture.id));
        f.Driver.Frames(2);
        return (f, picture.id);
    }

    [Fact]
    public void An_own_picture_paints_saves_under_its_key_and_back_returns_to_its_gallery()
    {
        var (f, id) = OpenOwn();
        using var _ = f;
        // Shows that the own picture is open and not the single cell the fixture started with.
        Assert.Equal((4, 3), (f.Game.greyTexture2D.Width, f.Game.greyTexture2D.Height));
        f.TapCell(0, 0);
        Assert.True(f.IsPainted(0, 0));

        f.Game.back();
        f.Driver.Frames(3);

        // Progress goes under the own category with the picture's id and a "c", the same layout
        // that deleting clears.
        var progress = Path.Combine(f.DataDir, "List", OwnPictures.Category.ToString(), id + "c.png");
        Assert.True(File.Exists(progress));
        Assert.True(File.Exists(Path.Combine(f.DataDir, "List", OwnPictures.Category.ToString(), id + ".png")));
        Assert.Equal(GalleryScene.Name, f.World.Scenes.ActiveScene);
        Assert.NotNull(f.World.FindObjectOfType<OwnGallery>());
        Assert.NotNull(f.World.Find("picture" + id));
    }

    [Fact]
    public void A_picture_dropped_while_painting_saves_the_painting_before_the_preview_opens()
    {
        var (f, id) = OpenOwn();
        using var _ = f;
        f.TapCell(1, 0);
        var image = Path.Combine(f.DataDir, "drop.png");
        // Two by two cells of four bytes each make the 16 values, a small but valid PNG.
        File.WriteAllBytes(image, new PatternImage(2, 2, Enumerable.Repeat((byte)200, 16).ToArray()).EncodePng());

        new GameAutomation(f.World).DropFile(image);
        f.Driver.Frames(3);

        Assert.Equal(PreviewScene.Name, f.World.Scenes.ActiveScene);
        // The tap was never saved by hand, so the file can only come from the leaving that the
        // drop set off.
        Assert.True(File.Exists(Path.Combine(f.DataDir, "List", OwnPictures.Category.ToString(), id + "c.png")));
    }

}
