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

    protected override void Start()
    {
        instantiation();
        World.Events.UpdateCanvasLayouts();
        Scroll.verticalNormalizedPosition = World.GlobalValues.verticalPosition;
    }

    protected override void Update()
    {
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
            var art = World.Services.Resources.LoadTexture("Category/" + i);
            image.sprite = art == null ? null : Sprite.Whole(art);
            if (art == null) CategoryArt.Placeholder(image, i);
            button.transform.GetChild(1).gameObject.GetComponent<Text>()!.text = GlobalValues.categories[i];
        }
    }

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
