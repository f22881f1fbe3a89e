using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// What one screen leaves for the next during a run: the picture catalogue, the picture in use, the scroll and
/// selection memories, the visit counter and the thumbnail cache. Nothing here is saved; every run starts afresh.
/// </summary>
public static class GlobalValues
{
    public static readonly string[] categories = { "Animals", "Flowers", "Nature", "Portraits", "Others" };
    public static readonly int[] totalModels = { 23, 37, 5, 32, 9 };

    public static int currentCategory;
    public static int currentModel;
    public static int[] selectedModelsIndex = new int[5];
    public static float verticalPosition = 1f;
    public static int numberofScreenOpen;
    public static int totalCells;
    public static bool isMusicActive;

    /// <summary>The thumbnail cache: entry c holds category c's thumbnails in picture order, or nothing yet.</summary>
    public static List<List<Sprite>> listofList = new();

    /// <summary>How far each picture is painted, once known in this run: counted from its saved progress, then kept up to date on leaving.</summary>
    public static Dictionary<(int category, int picture), PictureProgress> pictureProgress = new();

    public static bool adsActive;
    public static string appOpenAd = GameSettings.Defaults.appOpenAdUnit;
    public static bool isAmazon;

    /// <summary>Starts a new run: every value back to its first state (the program's start, and each test).</summary>
    public static void Reset(GameSettings? settings = null)
    {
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
        appOpenAd = (settings ?? GameSettings.Defaults).appOpenAdUnit;
        isAmazon = (settings ?? GameSettings.Defaults).amazonStore;
    }

    /// <summary>One empty thumbnail list per category. It appends; the first home screen calls it once per run.</summary>
    public static void initializeListOfList()
    {
        foreach (var _ in totalModels) listofList.Add(new List<Sprite>());
    }

    /// <summary>Prepares the gallery list of the current category; returns its number of rows of two.</summary>
    public static int requiredDataBlocks()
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
    public static void panelCloseAnimation(Component owner, GameObject panel)
    {
        var content = panel.transform.GetChild(0).gameObject;
        panel.World.Tweens.Scale(content, Vector3.Zero, PanelCloseTime).SetEase(Ease.Linear)
            .SetOnComplete(owner.gameObject, "setActiveFalse", panel);
    }
}
