using System.Globalization;
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Builds the "Gallery" scene. The object named "Canvas" holds the background, the screen and, as its third child,
/// the loading panel shown while the picture opens.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>The list is laid out in its own units (rows of 190) and drawn this much larger on the canvas.</summary>
    public const float ListScale = 2.5f;
    private const float ListWidth = 1000, FooterHeight = 150;

    /// <summary>A cell's width on the canvas; a wide window shows as many as fit side by side.</summary>
    public const float CellWidth = ListWidth / GalleryRowView.CellsPerRow;

    /// <summary>Room kept free at each side of the list, in canvas units.</summary>
    public const float SideRoom = 80;

    public static void Build(World world, GameSettings settings)
    {
        var canvas = ListScreen.Canvas(world);
        var screen = Ui.Node(canvas, "screen", Vector2.Zero);
        screen.rectTransform!.Stretch();

        var manager = ListManager.Create(screen, settings);
        int category = world.GlobalValues.currentCategory;
        int count = GlobalValues.totalModels[category];
        Header.Build(screen, GlobalValues.categories[category], count.ToString(CultureInfo.InvariantCulture) + " pictures", manager.back);

        // The list: a scaled frame so that its 190-unit rows show as large cards.
        var frame = Ui.Node(screen, "listFrame", Vector2.Zero);
        var frt = frame.rectTransform!;
        frt.anchorMin = new Vector2(0.5f, 0);
        frt.anchorMax = new Vector2(0.5f, 1);
        frt.sizeDelta = new Vector2(ListWidth, -(Header.Height + FooterHeight));
        frt.anchoredPosition = new Vector2(0, (FooterHeight - Header.Height) / 2);
        var view = Ui.ScrollView(frame, "galleryList", Vector2.Zero, 0);
        var vrt = view.gameObject.rectTransform!;
        vrt.anchorMin = new Vector2(0.5f, 0.5f);
        vrt.anchorMax = new Vector2(0.5f, 0.5f);
        view.transform.localScale = new Vector3(ListScale, ListScale, 1);
        view.scrollSensitivity = 70;
        var list = view.gameObject.AddComponent(new RecyclingList { scroll = view });
        var listener = view.gameObject.AddComponent(new ButtonListener());
        view.gameObject.AddComponent(new ListFit { frame = frt, scale = ListScale });

        var controller = view.gameObject.AddComponent(new GalleryListController
        {
            list = list,
            rowTemplate = new RowTemplate("galleryRow", parent => Row(parent, listener)),
        });
        view.gameObject.AddComponent(new GalleryColumns { frame = frt, controller = controller, canvas = canvas.rectTransform! });

        Footer(screen, manager);
        var alert = Ui.Label(screen, "alertMessage", "", 44, Color.white, new Vector2(900, 90));
        alert.wrap = true;
        alert.AnchorAt(0.5f, 0f, new Vector2(0, FooterHeight + 60));
        alert.enabled = false;
        manager.alertMessage = alert;
        manager.ratingPanel = RatingPanel(screen, manager);

        CategoryScene.LoadingPanel(canvas, "Opening your picture", () => listener.async?.progress ?? 0f);
    }

    /// <summary>A row of two cells; each cell is a button whose first child is the thumbnail.</summary>
    private static GalleryRowView Row(Transform parent, ButtonListener listener)
    {
        var row = Ui.Node(parent, "row", new Vector2(0, GalleryListController.RowHeight));
        var view = row.AddComponent(new GalleryRowView());
        for (int i = 0; i < GalleryRowView.MaxCellsPerRow; i++)
        {
            var cell = Ui.Button(row, "cell" + i, new Vector2(CellWidth / ListScale - 10, GalleryListController.RowHeight - 10), Theme.Card, "",
                listener.buttonClick, corner: 14);
            cell.gameObject.AnchorAt((i + 0.5f) / GalleryRowView.CellsPerRow, 0.5f);
            cell.GetComponent<Image>()!.shadow = 3;
            var image = Ui.Picture(cell.gameObject, "picture", Vector2.Zero, null);
            image.cornerRadius = 8;
            view.galleryImages[i] = image;
            var mark = Ui.Label(cell.gameObject, "placeholder", "", 30, Theme.Muted, new Vector2(160, 120));
            view.placeholders[i] = mark;
            ProgressBadges(cell.gameObject, view, i);
        }
        return view;
    }

    /// <summary>A started picture's pill (its share painted, filled and written as a percentage) and a finished picture's check.</summary>
    private static void ProgressBadges(GameObject cell, GalleryRowView view, int i)
    {
        var pill = Ui.Image(cell, "started", new Vector2(96, 30), Theme.Card, corner: 15);
        pill.AnchorAt(0.5f, 0f, new Vector2(0, 24));
        pill.shadow = 2;
        pill.raycastTarget = false;
        var fill = Ui.Image(pill.gameObject, "share", Vector2.Zero, Theme.Accent.WithAlpha(0.45f), corner: 15);
        fill.rectTransform.Stretch();
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        var percent = Ui.Label(pill.gameObject, "percent", "", 22, Theme.Ink);
        percent.rectTransform.Stretch();
        percent.fontStyle = FontStyle.Bold;
        percent.raycastTarget = false;
        pill.gameObject.SetActive(false);

        var check = Ui.Image(cell, "finished", new Vector2(44, 44), Theme.Done, corner: 22);
        check.AnchorAt(1f, 1f, new Vector2(-26, -26));
        check.shadow = 2;
        check.raycastTarget = false;
        Ui.Label(check.gameObject, "check", Theme.Check, 24, Color.white, new Vector2(44, 44)).raycastTarget = false;
        check.gameObject.SetActive(false);

        view.startedBadges[i] = pill.gameObject;
        view.startedFills[i] = fill;
        view.startedPercents[i] = percent;
        view.finishedBadges[i] = check.gameObject;
    }

    private static void Footer(GameObject screen, ListManager manager)
    {
        var bar = Ui.Node(screen, "footer", Vector2.Zero);
        bar.StretchWidth(0f, FooterHeight, new Vector2(0, FooterHeight / 2));
        Link(bar, "privacyPolicy", "Privacy policy", manager.privacyPolicy, -210);
        Ui.Label(bar, "dot", "\u00B7", 44, Theme.Muted, new Vector2(40, 60));
        Link(bar, "termofUse", "Terms of use", manager.termofUse, 210);
    }

    private static void Link(GameObject bar, string name, string caption, Action action, float x)
    {
        var b = Ui.Button(bar, name, new Vector2(360, 90), Theme.Background, caption, action, new Vector2(x, 0), 40, Theme.Muted, 20);
        b.GetComponent<Image>()!.shadow = 0;
    }

    private static GameObject RatingPanel(GameObject screen, ListManager manager)
    {
        var panel = Ui.Panel(screen, "ratingPanel", new Vector2(880, 720), Theme.Card);
        var content = panel.transform.GetChild(0).gameObject;
        Ui.Label(content, "stars", string.Concat(Enumerable.Repeat(Theme.Star + " ", 5)).TrimEnd(), 84, PixelArt.Palette[2],
            new Vector2(760, 120), new Vector2(0, 230));
        Ui.Label(content, "heading", "Enjoying Tessaro?", 72, Theme.Ink, new Vector2(800, 110), new Vector2(0, 100)).fontStyle = FontStyle.Bold;
        Ui.Label(content, "line", "A rating helps other painters\nfind the game.", 46, Theme.Muted, new Vector2(800, 140), new Vector2(0, -20));
        Ui.Button(content, "yesRating", new Vector2(560, 130), Theme.Accent, "Rate now", manager.yesRating, new Vector2(0, -170), 58).gameObject.AddComponent(new DefaultAction());
        var later = Ui.Button(content, "noRating", new Vector2(360, 100), Theme.Card, "Maybe later", manager.noRating, new Vector2(0, -290), 44, Theme.Muted);
        later.GetComponent<Image>()!.shadow = 0;
        return panel;
    }
}

/// <summary>Keeps the scaled list filling its frame when the window changes shape.</summary>
public sealed class ListFit : Component
{
    public RectTransform frame = null!;
    public float scale = 1;

    protected override void Awake() => Fit();
    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var size = frame.rectSize / scale;
        var rt = gameObject.rectTransform!;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
    }
}

/// <summary>
/// Widens the gallery list to as many cells a row as the window has room for (two in a narrow window) and tells the
/// list controller, at start and whenever the window's width changes.
/// </summary>
public sealed class GalleryColumns : Component
{
    public RectTransform frame = null!;
    public RectTransform canvas = null!;
    public GalleryListController controller = null!;

    /// <summary>Cells a row for a canvas this wide.</summary>
    public static int For(float canvasWidth) =>
        Math.Clamp((int)((canvasWidth - 2 * GalleryScene.SideRoom) / GalleryScene.CellWidth), GalleryRowView.CellsPerRow, GalleryRowView.MaxCellsPerRow);

    protected override void Awake() => Fit();
    protected override void Update() => Fit();

    private void Fit()
    {
        int n = For(canvas.rectSize.X);
        float width = n * GalleryScene.CellWidth;
        if (frame.sizeDelta.X != width) frame.sizeDelta = new Vector2(width, frame.sizeDelta.Y);
        controller.SetColumns(n);
    }
}
