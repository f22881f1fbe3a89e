using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The game's entry point for a program: puts the game into a world (its settings, its scenes), makes the advert
/// service of a build without a network, names a picture's pattern resource and runs the store-page check. What a
/// program asks of the running game afterwards goes through the <see cref="IGameAutomation"/> that
/// <see cref="Install"/> returns.
/// </summary>
public static class TessaroGame
{
    /// <summary>Sets the game up in a world; the answer is what scripts and tools may ask of it.</summary>
    public static IGameAutomation Install(World world, GameSettings settings)
    {
        world.GlobalValues.Reset(settings);
        if (world.Services.Resources is not OwnPictureResources)
            world.Services.Resources = new OwnPictureResources(world.Services.Resources, world.Services);
        world.GlobalValues.storeLink = () => MostUsedMethod.Instance(world).getRateUsLink();
        TooltipView.Install(world);
        KeyHelp.Install(world);
        world.Scenes.Register(HomeScene.Name, HomeScene.Build);
        world.Scenes.Register(MainScene.Name, MainScene.Build);
        world.Scenes.Register(CategoryScene.Name, CategoryScene.Build);
        // The player's own card has a gallery of its own; leaving one of its pictures comes back to it.
        world.Scenes.Register(GalleryScene.Name, w =>
        {
            if (w.GlobalValues.currentCategory == OwnPictures.Category) OwnGalleryScene.Build(w);
            else GalleryScene.Build(w, settings);
        });
        world.Scenes.Register(PreviewScene.Name, PreviewScene.Build);
        world.Scenes.Register(StoreCheckScene.Name, w => StoreCheckScene.Build(w, settings));
        if (world.Services.Ads is HouseAdService house) house.Attach(world);
        return new GameAutomation(world);
    }

    /// <summary>The advert service of a build without an advert network: the game's own house advert, drawn over the game.</summary>
    public static IAdService HouseAdverts(GameSettings settings, IResources resources, IUrlOpener urls) =>
        new HouseAdService(settings, resources, urls);

    /// <summary>The resource path of picture P of category C's pattern.</summary>
    public static string PatternResource(int category, int picture) => new PictureKey(category, picture).PatternResource;

    /// <summary>
    /// The store-page check: a world holding only the checker, stepped on a fixed clock until it has probed every
    /// page or the frames run out; true when it finished.
    /// </summary>
    public static bool CheckStorePages(GameSettings settings, WorldServices services, float frameTime, int maxFrames)
    {
        var world = new World(services);
        Install(world, settings);
        world.Scenes.LoadNow(StoreCheckScene.Name);
        var driver = new FrameDriver(world, frameTime);
        for (int i = 0; i < maxFrames; i++)
        {
            driver.Frame();
            if (world.FindObjectOfType<UrlChecker>()?.isChecked == true) return true;
        }
        return false;
    }

    /// <summary>
    /// Opens a picture straight away, with the shared state as the home, category and gallery screens would have left
    /// it: the music object, the advert object, the picture key and that category's thumbnails. False for a key
    /// outside the catalogue.
    /// </summary>
    public static bool OpenPicture(World world, int category, int picture)
    {
        bool own = category == OwnPictures.Category;
        if (own ? OwnPictures.For(world).Find(picture) == null : !Catalogue.Contains(category, picture)) return false;
        if (!world.GlobalValues.isMusicActive)
        {
            var musicObject = MusicTemplate.Create(world);
            world.DontDestroyOnLoad(musicObject); // the picture's scene is loaded before the music object's first frame
            var music = musicObject.GetComponent<MusicManager>()!;
            var prefs = world.Services.Preferences;
            if (prefs.GetInt(PrefKeys.IsMusicOn, PrefKeys.IsMusicOnDefault) == 1) { music.isMusicOn = false; music.musicSetting(); }
            if (prefs.GetInt(PrefKeys.IsSoundOn, PrefKeys.IsSoundOnDefault) == 1) { music.isSoundOn = false; music.soundSetting(); }
            world.GlobalValues.initializeListOfList();
            world.GlobalValues.isMusicActive = true;
        }
        Ads.Bootstrap(world, Ads.CreateAdvertObject);
        world.GlobalValues.currentCategory = category;
        world.GlobalValues.currentModel = picture;
        if (!own)
        {
            world.GlobalValues.selectedModelsIndex[category] = picture;
            Thumbnails.FillCategory(world, category);
        }
        world.Scenes.LoadNow(MainScene.Name);
        return true;
    }

    /// <summary>A world for tests and tools: fakes for every outside service, the given preferences and resources.</summary>
    public static World CreateHeadless(GameSettings? settings = null, WorldServices? services = null)
    {
        var world = new World(services ?? new WorldServices());
        Install(world, settings ?? GameSettings.Defaults);
        return world;
    }
}
