using System.Globalization;
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>Builds the "Category" scene: a header, the scrolling column of category cards and the loading panel.</summary>
public static class CategoryScene
{
    public const string Name = "Category";

    private const float CardWidth = 960, CardHeight = 430, Gap = 44, TopPad = 30;

    public static void Build(World world)
    {
        var canvas = ListScreen.Canvas(world);

        var manager = canvas.AddComponent<CategoryManager>();
        Header.Build(canvas, "Categories", "Pick what to paint", manager.back);

        var view = Ui.ScrollView(canvas, "categoryList", Vector2.Zero, 0);
        var vrt = view.gameObject.rectTransform!;
        vrt.anchorMin = Vector2.Zero;
        vrt.anchorMax = Vector2.One;
        vrt.sizeDelta = new Vector2(0, -Header.Height);
        vrt.anchoredPosition = new Vector2(0, -Header.Height / 2);
        view.scrollSensitivity = 160;
        manager.parent = view.content!.gameObject;
        // In a wide window the cards form a grid; in a narrow one they stay one column.
        manager.parent.AddComponent(new GridArrange { cellSize = new Vector2(CardWidth, CardHeight), gap = Gap, topPad = TopPad, maxColumns = 3, viewport = vrt });
        manager.cell = Cell;
        manager.loadingPanel = LoadingPanel(canvas, "Getting your pictures ready", null);
    }

    /// <summary>A category card: a button whose first child is the artwork and second the name, placed below the last.</summary>
    public static Button Cell(Transform parent)
    {
        int index = parent.childCount;
        var card = Ui.Button(parent.gameObject, "category" + index, new Vector2(CardWidth, CardHeight), Theme.Card, "", null, corner: 44);
        card.gameObject.AnchorAt(0.5f, 1f, new Vector2(0, -(TopPad + index * (CardHeight + Gap) + CardHeight / 2)));
        var image = card.gameObject.GetComponent<Image>()!;
        image.shadow = 10;

        var art = Ui.Picture(card.gameObject, "art", new Vector2(CardWidth - 36, CardHeight - 150), null, new Vector2(0, 57));
        art.cornerRadius = 30;
        art.preserveAspect = true;
        art.raycastTarget = false;
        var label = Ui.Label(card.gameObject, "name", "", 64, Theme.Ink, new Vector2(600, 90), new Vector2(-150, -160));
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.MiddleLeft;
        int count = index < GlobalValues.totalModels.Length ? GlobalValues.totalModels[index] : 0;
        var pill = Ui.Image(card.gameObject, "count", new Vector2(250, 76), CategoryArt.Hue(index), new Vector2(315, -160), 38);
        pill.raycastTarget = false;
        var countText = Ui.Label(pill.gameObject, "countText", count.ToString(CultureInfo.InvariantCulture) + " pictures", 38, Color.white);
        countText.rectTransform.Stretch();
        countText.fontStyle = FontStyle.Bold;

        var content = parent.gameObject.rectTransform!;
        content.sizeDelta = new Vector2(content.sizeDelta.X, TopPad * 2 + (index + 1) * (CardHeight + Gap));
        return card;
    }

    /// <summary>A full-screen panel that takes every press, with a caption and a progress bar.</summary>
    public static GameObject LoadingPanel(GameObject canvas, string caption, Func<float>? progress)
    {
        var panel = Ui.Panel(canvas, "loadingPanel", new Vector2(820, 420), Theme.Card, startHidden: false);
        var dim = panel.GetComponent<Image>()!;
        dim.color = Theme.Ink.WithAlpha(0.55f);
        var content = panel.transform.GetChild(0).gameObject;
        Ui.Label(content, "spinner", Theme.Brush, 96, Theme.Accent, new Vector2(200, 130), new Vector2(0, 110));
        Ui.Label(content, "caption", caption, 52, Theme.Ink, new Vector2(760, 80), new Vector2(0, -10)).fontStyle = FontStyle.Bold;
        var track = Ui.Image(content, "track", new Vector2(640, 36), Theme.Background, new Vector2(0, -110), 18);
        track.raycastTarget = false;
        var fill = Ui.Image(track.gameObject, "fill", Vector2.Zero, Theme.Accent, corner: 18);
        fill.rectTransform.Stretch();
        fill.type = ImageType.Filled;
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        panel.AddComponent(new LoadingBar { fill = fill, source = progress });
        panel.SetActive(false);
        return panel;
    }
}

/// <summary>What every list screen starts from: its camera and a canvas covered by the screen's background.</summary>
public static class ListScreen
{
    public static GameObject Canvas(World world, bool keyboardNavigation = true)
    {
        var camera = world.CreateObject("Main Camera");
        camera.AddComponent(new Camera { backgroundColor = Theme.Background });
        var canvas = Ui.Canvas(world, "Canvas");
        if (keyboardNavigation)
            canvas.AddComponent(new KeyboardNavigation());
        Ui.Image(canvas, "background", Vector2.Zero, Theme.Background).rectTransform.Stretch();
        return canvas;
    }
}

/// <summary>The bar across the top of a list screen: back button, heading and a smaller line under it.</summary>
public static class Header
{
    public const float Height = 260;

    public static GameObject Build(GameObject canvas, string heading, string subheading, Action back)
    {
        var bar = Ui.Node(canvas, "header", Vector2.Zero);
        bar.StretchWidth(1f, Height, new Vector2(0, -Height / 2));
        var backButton = Ui.Button(bar, "back", new Vector2(130, 130), Theme.Card, Theme.Back, back, new Vector2(0, 0), 60, Theme.Ink, 65);
        backButton.AnchorAt(0f, 0.5f, new Vector2(110, 0)).Tip("Back (Esc)");
        var h = Ui.Label(bar, "heading", heading, 80, Theme.Ink, new Vector2(760, 110), new Vector2(40, 30));
        h.fontStyle = FontStyle.Bold;
        h.AnchorAt(0.5f, 0.5f, new Vector2(40, 30));
        h.alignment = TextAnchor.MiddleLeft;
        var s = Ui.Label(bar, "subheading", subheading, 44, Theme.Muted, new Vector2(760, 70));
        s.AnchorAt(0.5f, 0.5f, new Vector2(40, -50));
        s.alignment = TextAnchor.MiddleLeft;
        bar.AddComponent(new HeaderAlignment { heading = h, subheading = s });
        return bar;
    }
}

/// <summary>
/// Centres a list screen's heading over the window once it is wide enough for the centred heading to clear the back
/// button (a landscape window, whose lists are centred), and puts it back beside the button in a narrow one.
/// </summary>
public sealed class HeaderAlignment : Component
{
    /// <summary>The narrowest bar, in canvas units, whose heading is centred.</summary>
    public const float CentredFrom = 1300;

    public Text heading = null!;
    public Text subheading = null!;

    protected override void Update()
    {
        bool centred = gameObject.rectTransform!.rectSize.X >= CentredFrom;
        var alignment = centred ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        if (heading.alignment == alignment) return;
        float x = centred ? 0 : 40;
        heading.alignment = subheading.alignment = alignment;
        heading.AnchorAt(0.5f, 0.5f, new Vector2(x, 30));
        subheading.AnchorAt(0.5f, 0.5f, new Vector2(x, -50));
    }
}
