using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

public class ThumbnailLoaderTests
{
    [Fact]
    public void Thumbnails_come_in_picture_order_from_previews_and_otherwise_from_the_patterns()
    {
        var files = new CountingFiles();
        var game = Screens.NewGame(s => { Screens.AddPatterns(s, 2); s.Files = files; }).AtHome();
        Screens.WritePreview(game, 2, 1);
        Screens.WritePreview(game, 2, 3);
        Screens.WritePreview(game, 2, 4, new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 }); // not a whole PNG: counts as missing
        File.WriteAllBytes(Thumbnails.PreviewPath(game.World, 2, 0).Replace("0.png", "0c.png"), new byte[] { 1 });

        game.World.GlobalValues.currentCategory = 2;
        game.Loader().loadAllSprites();
        game.Until(GalleryScene.Name);

        var list = game.World.GlobalValues.listofList[2];
        Assert.Equal(new[] { (1, 3), (3, 5), (3, 3), (5, 5), (5, 3) }, list.Select(s => (s.texture.Width, s.texture.Height)));
        Assert.All(list, s =>
        {
            Assert.Equal(FilterMode.Point, s.texture.filterMode);
            Assert.Equal(1f, s.pixelsPerUnit);
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), s.pivot);
        });
        Assert.DoesNotContain(files.Read, p => p.EndsWith("c.png"));
        Assert.Equal(0, game.Loader().currentIndex);
    }

    [Fact]
    public void A_pass_survives_leaving_the_category_screen_and_then_opens_the_gallery()
    {
        var game = Screens.NewGame(s => Screens.AddPatterns(s, 0)).AtHome().ToCategories();
        game.Loader().frameBudgetMilliseconds = 0;
        game.Driver.Click("category0");
        game.Driver.Frames(3);
        game.Driver.Key(Key.Escape);
        game.Driver.Frame();
        Assert.Equal(HomeScene.Name, game.World.Scenes.ActiveScene);
        Assert.True(game.Loader().isLoading);

        game.Until(GalleryScene.Name);
        Assert.Equal(23, game.World.GlobalValues.listofList[0].Count);
        Assert.Equal(Enumerable.Range(1, 23), game.World.GlobalValues.listofList[0].Select(s => s.texture.Width));
    }

    [Fact]
    public void After_a_pass_the_next_category_starts_at_its_first_picture_and_a_filled_list_is_never_reloaded()
    {
        var game = Screens.NewGame(s => { Screens.AddPatterns(s, 2); Screens.AddPatterns(s, 4); }).ToGallery(2);
        game.Driver.Click("back");
        game.Until(CategoryScene.Name);
        var scroll = game.Controller<CategoryManager>().parent.transform.Parent!.gameObject.GetComponent<ScrollRect>()!;
        scroll.verticalNormalizedPosition = 0;
        game.Driver.Frame();
        game.Driver.Click("category4");
        game.Until(GalleryScene.Name);
        Assert.Equal(Enumerable.Range(1, 9), game.World.GlobalValues.listofList[4].Select(s => s.texture.Width));

        game.Loader().loadAllSprites(); // nothing to do for a complete list
        game.Driver.Frames(3);
        Assert.Equal(9, game.World.GlobalValues.listofList[4].Count);
    }

    /// <summary>The disk, remembering what was read.</summary>
    private sealed class CountingFiles : IFileStore
    {
        private readonly DiskFileStore disk = new();
        public List<string> Read { get; } = new();
        public bool Exists(string path) => disk.Exists(path);
        public bool DirectoryExists(string path) => disk.DirectoryExists(path);
        public byte[] ReadAllBytes(string path) { Read.Add(path); return disk.ReadAllBytes(path); }
        public void WriteAllBytes(string path, byte[] bytes) => disk.WriteAllBytes(path, bytes);
        public void Delete(string path) => disk.Delete(path);
        public void CreateDirectory(string path) => disk.CreateDirectory(path);
        public void Move(string from, string to) => disk.Move(from, to);
        public IReadOnlyList<string> ListFiles(string directory, string pattern) => disk.ListFiles(directory, pattern);
    }
}
