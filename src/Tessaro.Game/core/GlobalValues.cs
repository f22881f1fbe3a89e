using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// What one screen leaves for the next during a run: the picture in use, the scroll and selection memories, the
/// visit counter, the thumbnail cache and the run's singletons (the music controller, the toast, the advert facade,
/// sharing and the store-link utility). One lives on each world (<c>world.GlobalValues</c>), so two games in one
/// process never share it. Nothing here is saved; every run starts afresh.
/// </summary>
public sealed class GlobalValues
{
    /// <summary>The categories' names and picture counts, from the <see cref="Catalogue"/>.</summary>
    public static readonly string[] categories = Catalogue.Categories.Select(c => c.name).ToArray();
    public static readonly int[] totalModels = Catalogue.Categories.Select(c => c.pictures).ToArray();

    public int currentCategory;
    public int currentModel;
    public int[] selectedModelsIndex = new int[5];
    public float verticalPosition = 1f;
    public int numberofScreenOpen;
    public int totalCells;
    public bool isMusicActive;

    /// <summary>The thumbnail cache: entry c holds category c's thumbnails in picture order, or nothing yet.</summary>
    public List<List<Sprite>> listofList = new();

    /// <summary>How far each picture is painted, once known in this run: counted from its saved progress, then kept up to date on leaving.</summary>
    public Dictionary<(int category, int picture), PictureProgress> pictureProgress = new();

    public bool adsActive;
    public string appOpenAd = GameSettings.Defaults.appOpenAdUnit;
    public bool isAmazon;

    /// <summary>The settings the game was installed with.</summary>
    public GameSettings settings = GameSettings.Defaults;

    /// <summary>The music object's controller, set when it starts; every sound goes through it.</summary>
    public MusicManager? musicController;

    /// <summary>The toast of the screen that shows one, set when it wakes.</summary>
    public Toast? toast;

    /// <summary>The advert facade on the advert object, set when it wakes.</summary>
    public Ads_Script? adsScript;

    /// <summary>The sharing controller of the open screen, set when it starts.</summary>
    public Sharing? sharing;

    /// <summary>Where the share text's store link comes from.</summary>
    public Func<string> storeLink = () => GameSettings.Defaults.storePageUrl;

    /// <summary>The store-link utility once made (see <see cref="MostUsedMethod.Instance"/>).</summary>
    public MostUsedMethod? mostUsedMethod;

    /// <summary>Starts a new run: every value back to its first state.</summary>
    public void Reset(GameSettings? settings = null)
    {
        this.settings = settings ?? GameSettings.Defaults;
        currentCategory = 0;
        currentModel = 0;
        selectedModelsIndex = new int[5];
        verticalPosition = 1f;
        numberofScreenOpen = 0;
        totalCells = 0;
        isMusicActive = false;
        listofList = new List<List<Sprite>>();
        pictureProgress = new Dictionary<(int, int), PictureProgress>();
        adsActive = false;
        appOpenAd = this.settings.appOpenAdUnit;
        isAmazon = this.settings.amazonStore;
        musicController = null;
        toast = null;
        adsScript = null;
        sharing = null;
        mostUsedMethod = null;
        storeLink = () => GameSettings.Defaults.storePageUrl;
    }

    /// <summary>One empty thumbnail list per category. It appends; the first home screen calls it once per run.</summary>
    public void initializeListOfList()
    {
        foreach (var _ in totalModels) listofList.Add(new List<Sprite>());
    }

    /// <summary>Prepares the gallery list of the current category; returns its number of rows of two.</summary>
    public int requiredDataBlocks()
    {
        totalCells = totalModels[currentCategory];
        return (int)MathF.Ceiling(totalCells * 0.5f);
    }

    public const float PanelOpenTime = 0.3f;
    public const float PanelCloseTime = 0.2f;

    /// <summary>Pops a panel's content in. The caller activates the panel first.</summary>
    public static void panelOpenAnimation(GameObject panel)
    {
        var content = panel.transform.GetChild(0).gameObject;
        panel.World.Tweens.Scale(content, Vector3.One, PanelOpenTime).SetEase(Ease.Spring);
    }

    /// <summary>
    /// Pops a panel's content out; when it has shrunk, the owner's <c>setActiveFalse(panel)</c> hides the panel.
    /// Every controller that owns panels calls this from its own <c>panelCloseAnimation</c>.
    /// </summary>
    public static void panelCloseAnimation<TOwner>(TOwner owner, GameObject panel) where TOwner : Component, IPanelOwner
    {
        var content = panel.transform.GetChild(0).gameObject;
        panel.World.Tweens.Scale(content, Vector3.Zero, PanelCloseTime).SetEase(Ease.Linear)
            .SetOnComplete(owner, () => owner.setActiveFalse(panel));
    }
}

/// <summary>A controller that owns panels: it hides a panel once the panel's pop-out has finished.</summary>
public interface IPanelOwner
{
    void setActiveFalse(GameObject panel);
}

/// <summary>Reaches a world's run-wide state as <c>world.GlobalValues</c>.</summary>
public static class GlobalValuesOfWorld
{
    extension(World world)
    {
        public GlobalValues GlobalValues => world.RunState<GlobalValues>();
    }
}
