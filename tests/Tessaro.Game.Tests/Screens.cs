using System.Numerics;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

/// <summary>Ways through the screens for the screen tests: a private data folder, small pattern pictures, a stub "Main".</summary>
public static class Screens
{
    // Every game of this test run keeps its files under one folder, removed when the run ends.
    private static readonly string Root = Directory.CreateTempSubdirectory("tessaro-screens-").FullName;
    private static int games;

    static Screens() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    };

    public static GameFixture NewGame(Action<WorldServices>? setUp = null)
    {
        var data = Directory.CreateDirectory(Path.Combine(Root, (++games).ToString())).FullName;
        var services = new WorldServices
        {
            Application = new FakeApplication { persistentDataPath = data },
        };
        setUp?.Invoke(services);
        var game = new GameFixture(services);
        game.World.Scenes.Register(MainScene.Name, w => w.CreateObject("colouring stub"));
        return game;
    }

    /// <summary>A pattern picture whose width tells which picture it is: picture p is (p + 1) x 3 texels.</summary>
    public static void AddPatterns(WorldServices services, int category)
    {
        var res = (MemoryResources)services.Resources;
        for (int p = 0; p < GlobalValues.totalModels[category]; p++)
        {
            var t = new Texture2D(p + 1, 3);
            t.Clear(Color.FromHex(0x336699));
            res.Add("List/" + category + "/" + p, t);
        }
    }

    /// <summary>Writes a preview image for the picture: (2 + p) x 5 texels, so it differs from the pattern.</summary>
    public static void WritePreview(GameFixture game, int category, int picture, byte[]? bytes = null)
    {
        var path = Thumbnails.PreviewPath(game.World, category, picture);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (bytes == null)
        {
            var t = new Texture2D(2 + picture, 5);
            t.Clear(Color.FromHex(0xCC3355));
            bytes = t.EncodeToPNG();
        }
        File.WriteAllBytes(path, bytes);
    }

    public static GameFixture AtHome(this GameFixture game)
    {
        game.Open(HomeScene.Name);
        game.Driver.Advance(0.1f);
        return game;
    }

    /// <summary>Runs frames until the scene is the one named, at most a few seconds of game time.</summary>
    public static GameFixture Until(this GameFixture game, string scene, float seconds = 5f)
    {
        for (int i = 0; i < seconds * 60 && game.World.Scenes.ActiveScene != scene; i++) game.Driver.Frame();
        Assert.Equal(scene, game.World.Scenes.ActiveScene);
        game.Driver.Frame();
        return game;
    }

    public static GameFixture ToCategories(this GameFixture game)
    {
        Assert.True(game.Driver.Click("Play"));
        return game.Until(CategoryScene.Name);
    }

    public static GameFixture ToGallery(this GameFixture game, int category)
    {
        if (game.World.Scenes.ActiveScene != CategoryScene.Name) game.AtHome().ToCategories();
        var scroll = game.Controller<CategoryManager>().parent.transform.Parent!.gameObject.GetComponent<ScrollRect>()!;
        scroll.verticalNormalizedPosition = 1f - (float)category / (GlobalValues.categories.Length - 1);
        game.Driver.Frame();
        Assert.True(game.Driver.Click("category" + category));
        return game.Until(GalleryScene.Name);
    }

    public static LoadingScript Loader(this GameFixture game) => LoadingScript.OnMusicObject(game.World)!;

    public static Vector2 Centre(GameObject go)
    {
        go.World.Events.UpdateCanvasLayouts();
        return go.rectTransform!.WorldRect().center;
    }
}
