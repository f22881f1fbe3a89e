using System.Globalization;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The category screen: a scrolling column of the categories, each with its artwork and name. Choosing one makes it
/// the current category and opens its gallery, after its thumbnails have been filled when this run has not done so.
/// The list's scroll position is remembered for the rest of the run.
/// </summary>
public sealed class CategoryManager : Component
{
    public Func<Transform, Button> cell = null!;
    public GameObject parent = null!;
    public GameObject loadingPanel = null!;

    private ScrollRect Scroll => parent.transform.Parent!.gameObject.GetComponent<ScrollRect>()!;

    /// <summary>Each card's count line and the finished count it shows (-1 while the category's figures are still being counted).</summary>
    private readonly List<Text> countTexts = new();
    private readonly List<int> shownFinished = new();

    protected override void Start()
    {
        instantiation();
        World.Events.UpdateCanvasLayouts();
        Scroll.verticalNormalizedPosition = World.GlobalValues.verticalPosition;
    }

    protected override void Update()
    {
        ShowFinishedCounts();
        if (!World.Input.backKeyDown) return;
        World.GlobalValues.verticalPosition = Scroll.verticalNormalizedPosition;
        World.Scenes.LoadScene(HomeScene.Name);
    }

    public void instantiation()
    {
        for (int i = 0; i < GlobalValues.categories.Length; i++)
        {
            var button = cell(parent.transform);
            button.onClick.AddListener(categorySelection);
            var image = button.transform.GetChild(0).gameObject.GetComponent<Image>()!;
            var art = World.Services.Resources.LoadTexture(Catalogue.ArtResource(i));
            image.sprite = art == null ? null : Sprite.Whole(art);
            if (art == null) CategoryArt.Placeholder(image, i);
            button.transform.GetChild(1).gameObject.GetComponent<Text>()!.text = GlobalValues.categories[i];
            if (button.transform.Find("count")?.Find("countText")?.gameObject.GetComponent<Text>() is { } count)
            {
                countTexts.Add(count);
                shownFinished.Add(-1);
            }
        }
        OwnPicturesCard();
        ShowFinishedCounts();
    }

    /// <summary>"finished / total" on each card whose pictures have all been counted; the text changes only when the figure does.</summary>
    private void ShowFinishedCounts()
    {
        for (int i = 0; i < countTexts.Count; i++)
        {
            if (!ProgressBook.Known(World, i)) continue;
            int finished = ProgressBook.Finished(World, i);
            if (finished == shownFinished[i]) continue;
            shownFinished[i] = finished;
            countTexts[i].text = FinishedLine(finished, GlobalValues.totalModels[i]);
        }
    }

    /// <summary>The player's own pictures, after the catalogue: its art is their newest picture, or a brush to start with.</summary>
    private void OwnPicturesCard()
    {
        var own = OwnPictures.For(World);
        var button = cell(parent.transform);
        button.gameObject.name = "ownPictures";
        button.onClick.AddListener(ownPictures);
        var image = button.transform.GetChild(0).gameObject.GetComponent<Image>()!;
        if (own.Pictures.Count > 0) image.sprite = Thumbnails.Load(World, OwnPictures.Category, own.Pictures[0].id);
        else
        {
            CategoryArt.Placeholder(image, OwnPictures.Category);
            image.gameObject.GetComponentInChildren<Text>()!.text = Theme.Brush;
        }
        button.transform.GetChild(1).gameObject.GetComponent<Text>()!.text = OwnPictures.CategoryName;
        int n = own.Pictures.Count;
        if (FindText(button.gameObject, "countText") is { } count)
            count.text = n == 1 ? "1 picture" : n + " pictures";
    }

    private static Text? FindText(GameObject root, string name)
    {
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts, includeInactive: true);
        return texts.FirstOrDefault(t => t.gameObject.name == name);
    }

    /// <summary>The own card opens its gallery at once: its few thumbnails are read as it opens.</summary>
    public void ownPictures()
    {
        if (loadingPanel.activeSelf) return;
        MusicManager.Click(World);
        World.GlobalValues.currentCategory = OwnPictures.Category;
        World.GlobalValues.verticalPosition = Scroll.verticalNormalizedPosition;
        World.Scenes.LoadScene(GalleryScene.Name);
    }

    public static string FinishedLine(int finished, int total) =>
        Theme.Check + " " + finished.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);

    public void categorySelection()
    {
        // The loading panel covers the screen during a pass; a tap that still gets through must not start a second one.
        if (loadingPanel.activeSelf) return;
        MusicManager.Click(World);
        var tapped = World.Events.currentSelectedGameObject;
        if (tapped == null) return;
        World.GlobalValues.currentCategory = tapped.transform.GetSiblingIndex();
        World.GlobalValues.verticalPosition = Scroll.verticalNormalizedPosition;
        loadingPanel.SetActive(true);
        if (World.GlobalValues.listofList[World.GlobalValues.currentCategory].Count > 0) World.Scenes.LoadScene(GalleryScene.Name);
        else LoadingScript.OnMusicObject(World)?.loadAllSprites();
    }

    public void back()
    {
        MusicManager.Click(World);
        World.GlobalValues.verticalPosition = Scroll.verticalNormalizedPosition;
        World.Scenes.LoadScene(HomeScene.Name);
    }
}
