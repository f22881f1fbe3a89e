/*
 * Builds the widget trees for two scenes, a gallery of picture cards and a preview with sliders,
 * and keeps the gallery's columns matched to the canvas width. Each Build adds its controller
 * component to the canvas first, because buttons take the controller's methods as handlers, then
 * stores the widgets it makes in the controller's fields. The gallery also receives Cell and
 * ListCell as factories, which make one card or one list row for a given index. Cell lays cards
 * out two across; OwnGalleryColumns then re-places them in its Update, using the same Place and
 * GridHeight arithmetic.
 */
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Patterns;

namespace Tessaro.Game;

/// <summary>
/// Builds the gallery of the player's own pictures. It is the "Gallery" scene whenever the current category is
/// their card, so leaving a picture comes back here as it comes back to any gallery.
/// </summary>
public static class OwnGalleryScene
{
    /// <summary>
    /// Cards repeat every 500 across and 590 down, gap included. A row of n cards is n * 500 - 30
    /// wide, which is why ColumnsFor adds one Gap before dividing: 1470 of usable width gives 3
    /// columns, 1469 gives 2.
    /// </summary>
    private const float CellWidth = 470, CellHeight = 560, Gap = 30, TopPad = 30;

    public static void Build(World world)
    {
        var canvas = ListScreen.Canvas(world);
        var gallery = canvas.AddComponent(new OwnGallery());
        var header = Header.Build(canvas, OwnPictures.CategoryName, "", gallery.back);
        // Relies on the order in which Header.Build adds its children: the third must carry the
        // subheading's Text. The header is built with an empty subheading, so the text is left to
        // the gallery.
        gallery.subheading = header.transform.GetChild(2).gameObject.GetComponent<Text>()!;

        var view = Ui.ScrollView(canvas, "ownList", Vector2.Zero, 0);
        var vrt = view.gameObject.rectTransform!;
        // Anchored to the canvas's full height at its horizontal middle, so the height follows the
        // window while the width is a plain number. The negative height and the half-header shift
        // down keep the list below the header.
        vrt.anchorMin = new Vector2(0.5f, 0);
        vrt.anchorMax = new Vector2(0.5f, 1);
        // Two columns is only the starting width, 1010; OwnGalleryColumns widens it when more
        // cards fit.
        vrt.sizeDelta = new Vector2(ListWidth(2), -Header.Height);
        vrt.anchoredPosition = new Vector2(0, -Header.Height / 2);
        view.scrollSensitivity = 160;
        gallery.grid = view.content!.transform;
        gallery.cell = Cell;
        view.gameObject.AddComponent(new OwnGalleryColumns { view = vrt, canvas = canvas.rectTransform! });

        gallery.confirmPanel = ConfirmPanel(canvas, gallery, out var line);
        gallery.confirmLine = line;
        gallery.listPanel = ListPanel(canvas, gallery, out var listContent);
        gallery.listContent = listContent;
        gallery.listCell = ListCell;
    }

    /// <summary>Cards a row for a canvas this wide: two in a narrow window, as many as fit in a wide one.</summary>
    public static int ColumnsFor(float canvasWidth) =>
        Math.Clamp((int)((canvasWidth - 2 * GalleryScene.SideRoom + Gap) / (CellWidth + Gap)), 2, GalleryRowView.MaxCellsPerRow);

    /// <summary>The list's width for that many cards a row.</summary>
    public static float ListWidth(int columns) => columns * CellWidth + (columns - 1) * Gap + 40;

    /// <summary>Where card <paramref name="index"/> sits in a grid of that many columns, from the grid's top middle.</summary>
    public static Vector2 Place(int index, int columns)
    {
        // Cards fill row by row, so with 2 columns index 2 is row 1, column 0.
        int row = index / columns, column = index % columns;
        // Columns are centred on x = 0 and y runs downwards as negative. Index 2 of 2 columns
        // gives x = -0.5 * 500 = -250 and y = -(30 + 590 + 280) = -900.
        return new Vector2((column - (columns - 1) / 2f) * (CellWidth + Gap), -(TopPad + row * (CellHeight + Gap) + CellHeight / 2));
    }

    /// <summary>The grid's height for this many cards.</summary>
    public static float GridHeight(int cards, int columns) => TopPad * 2 + ((cards + columns - 1) / columns) * (CellHeight + Gap);

    /// <summary>A cell: a card button whose children are the thumbnail, the name and a small bin button.</summary>
    public static Button Cell(Transform grid, int index)
    {
        int row = index / 2;
        // No click handler is given here or to the bin button below; the card is returned so that
        // the caller can wire it.
        var card = Ui.Button(grid.gameObject, "cell" + index, new Vector2(CellWidth, CellHeight), Theme.Card, "", null, corner: 36);
        card.gameObject.AnchorAt(0.5f, 1f, Place(index, 2));
        card.GetComponent<Image>()!.shadow = 8;
        var thumb = Ui.Picture(card.gameObject, "thumbnail", new Vector2(CellWidth - 40, CellWidth - 40), null, new Vector2(0, 40));
        thumb.cornerRadius = 20;
        // The picture and the name ignore pointer hits, so they don't take taps meant for the card
        // under them.
        thumb.raycastTarget = false;
        // The name spans x from -215 to 125 and the bin button from 132 to 218, so widening either
        // makes them overlap.
        var name = Ui.Label(card.gameObject, "name", "", 40, Theme.Ink, new Vector2(CellWidth - 130, 70), new Vector2(-45, -CellHeight / 2 + 50));
        name.fontStyle = FontStyle.Bold;
        name.raycastTarget = false;
        Ui.Button(card.gameObject, "delete", new Vector2(86, 86), Theme.Background, Theme.Close, null,
            new Vector2(CellWidth / 2 - 60, -CellHeight / 2 + 50), 40, Theme.Muted, 43).GetComponent<Image>()!.shadow = 0;

        var content = grid.gameObject.rectTransform!;
        // Each call sets the height for its own row, so cells must be made in ascending order for
        // the last to leave the full height. Index 2 gives 60 + 2 * 590 = 1240, the same as
        // GridHeight(3, 2).
        content.sizeDelta = new Vector2(content.sizeDelta.X, TopPad * 2 + (row + 1) * (CellHeight + Gap));
        return card;
    }

    private static GameObject ConfirmPanel(GameObject canvas, OwnGallery gallery, out Text line)
    {
        var panel = Ui.Panel(canvas, "deletePanel", new Vector2(880, 560), Theme.Card);
        // Widgets go into the panel's first child, not the panel itself, so this depends on the
        // structure Ui.Panel makes.
        var content = panel.transform.GetChild(0).gameObject;
        Ui.Label(content, "icon", Theme.Close, 90, Theme.Accent, new Vector2(200, 120), new Vector2(0, 170));
        line = Ui.Label(content, "line", "", 48, Theme.Ink, new Vector2(800, 160), new Vector2(0, 20));
        line.fontStyle = FontStyle.Bold;
        Ui.Button(content, "confirmDelete", new Vector2(360, 120), Theme.Accent, "Delete", gallery.confirmDelete, new Vector2(-200, -170), 52);
        var keep = Ui.Button(content, "keep", new Vector2(360, 120), Theme.Background, "Keep", gallery.keep, new Vector2(200, -170), 52, Theme.Ink);
        keep.GetComponent<Image>()!.shadow = 0;
        return panel;
    }

    private static GameObject ListPanel(GameObject canvas, OwnGallery gallery, out Transform content)
    {
        var panel = Ui.Panel(canvas, "pictureList", new Vector2(960, 1500), Theme.Card);
        var box = panel.transform.GetChild(0).gameObject;
        var close = Ui.Button(box, "closeList", new Vector2(110, 110), Theme.Background, Theme.Close, gallery.closeList, new Vector2(380, 650), 50, Theme.Ink, 55);
        close.GetComponent<Image>()!.shadow = 0;
        Ui.Label(box, "listHeading", "Your pictures", 56, Theme.Ink, new Vector2(720, 100), new Vector2(-60, 650)).fontStyle = FontStyle.Bold;
        var view = Ui.ScrollView(box, "imageList", new Vector2(900, 1240), 0, new Vector2(0, -60));
        view.scrollSensitivity = 160;
        content = view.content!.transform;
        return panel;
    }

    /// <summary>A row of the game's own file list: a small picture and the file's name.</summary>
    public static Button ListCell(Transform content, int index)
    {
        // The distance from one row to the next. The button is 14 shorter, which leaves the gap
        // between rows; row 0 is centred at -85 and row 1 at -255.
        const float h = 170;
        var row = Ui.Button(content.gameObject, "image" + index, new Vector2(880, h - 14), Theme.Background, "", null, corner: 24);
        row.gameObject.AnchorAt(0.5f, 1f, new Vector2(0, -(index * h + h / 2)));
        row.GetComponent<Image>()!.shadow = 0;
        var thumb = Ui.Picture(row.gameObject, "thumb", new Vector2(140, 140), null, new Vector2(-355, 0));
        thumb.raycastTarget = false;
        var name = Ui.Label(row.gameObject, "file", "", 40, Theme.Ink, new Vector2(640, 100), new Vector2(80, 0));
        name.alignment = TextAnchor.MiddleLeft;
        name.raycastTarget = false;
        var rt = content.gameObject.rectTransform!;
        // As with the cards, the last call decides the height, so rows are made in ascending
        // order: three rows give 510.
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, (index + 1) * h);
        return row;
    }
}

/// <summary>Builds the "Preview" scene: the picture an image makes, its two sliders and the background switch.</summary>
public static class PreviewScene
{
    public const string Name = "Preview";

    public static void Build(World world)
    {
        var canvas = ListScreen.Canvas(world, keyboardNavigation: false);
        var preview = canvas.AddComponent(new PicturePreview());
        Header.Build(canvas, "New picture", "Choose its size and colours", preview.back);

        var frame = Ui.Image(canvas, "frame", new Vector2(980, 900), Theme.Card, corner: 40);
        frame.shadow = 10;
        // The 450 is half the frame's height, which puts its top edge 20 below the header.
        frame.AnchorAt(0.5f, 1f, new Vector2(0, -(Header.Height + 20 + 450)));
        preview.picture = Ui.Picture(frame.gameObject, "picture", new Vector2(920, 770), null, new Vector2(0, 35));
        preview.picture.raycastTarget = false;
        preview.sizeLine = Ui.Label(frame.gameObject, "sizeLine", "", 40, Theme.Muted, new Vector2(940, 60), new Vector2(0, -405));

        // The bar is centred on the same spot as sizeLine, so the two overlap if both are showing.
        var bar = Ui.Image(frame.gameObject, "progress", new Vector2(640, 36), Theme.Background, new Vector2(0, -405), 18);
        var fill = Ui.Image(bar.gameObject, "fill", Vector2.Zero, Theme.Accent, corner: 18);
        // Created with zero size, the fill gets its size from the bar by stretching. The Filled
        // type then lets progress be shown by how much of it is drawn, without resizing it.
        fill.rectTransform.Stretch();
        fill.type = ImageType.Filled;
        preview.progressBar = bar.gameObject;
        preview.progressFill = fill;

        var controls = Ui.Node(canvas, "controls", new Vector2(980, 560));
        controls.AnchorAt(0.5f, 0f, new Vector2(0, 440));
        preview.cellsLabel = Left(Ui.Label(controls, "cellsLabel", "", 46, Theme.Ink, new Vector2(900, 70), new Vector2(0, 230)));
        // The range and starting value come from PhotoOptions, so limits are changed there and not
        // here.
        preview.cellsSlider = Ui.Slider(controls, "cells", 880, PhotoOptions.MinCells, PhotoOptions.MaxCells, PhotoOptions.DefaultCells, Theme.Accent, new Vector2(0, 160));
        preview.coloursLabel = Left(Ui.Label(controls, "coloursLabel", "", 46, Theme.Ink, new Vector2(900, 70), new Vector2(0, 70)));
        preview.coloursSlider = Ui.Slider(controls, "colours", 880, PhotoOptions.MinColours, PhotoOptions.MaxColours, PhotoOptions.DefaultColours, Theme.Secondary, new Vector2(0, 0));
        // Narrower than the labels above, leaving room for the switch; the -100 offset keeps its
        // left edge at -450 like theirs.
        Left(Ui.Label(controls, "backgroundLabel", "Remove background", 46, Theme.Ink, new Vector2(700, 80), new Vector2(-100, -110)));
        preview.backgroundSwitch = Ui.Switch(controls, "removeBackground", new Vector2(360, -110));

        preview.paintButton = Ui.Button(canvas, "paint", new Vector2(620, 150), Theme.Accent, "Paint it", preview.paint, fontSize: 64);
        preview.paintButton.gameObject.AnchorAt(0.5f, 0f, new Vector2(0, 170));
        ToastBuilder.Create(canvas);
    }

    /// <summary>
    /// Returns the same label, so it can wrap a Ui.Label call inside an assignment.
    /// </summary>
    private static Text Left(Text t)
    {
        t.alignment = TextAnchor.MiddleLeft;
        return t;
    }
}

/// <summary>
/// Lays the own gallery's cards out in as many columns as the window has room for, at start, when the window's width
/// changes and when cards come or go.
/// </summary>
public sealed class OwnGalleryColumns : Component
{
    /// <summary>
    /// Both references must be set when the component is created, as Build does, because Update
    /// uses them without a null check.
    /// </summary>
    public RectTransform view = null!;
    public RectTransform canvas = null!;

    protected override void Update()
    {
        int n = OwnGalleryScene.ColumnsFor(canvas.rectSize.X);
        float width = OwnGalleryScene.ListWidth(n);
        // Sizes and positions are written only when they differ, so a frame with no change writes
        // nothing. The height offset set in Build is kept.
        if (view.sizeDelta.X != width) view.sizeDelta = new Vector2(width, view.sizeDelta.Y);
        var grid = view.gameObject.GetComponent<ScrollRect>()!.content!;
        // The cards in order: the new-picture card, then one per picture (cards being replaced are skipped).
        int cards = 0;
        for (int i = 0; i < grid.transform.childCount; i++)
        {
            var child = grid.transform.GetChild(i).gameObject;
            // Skipped before the counter moves on, so a destroyed card leaves no hole: in
            // new-picture, destroyed, picture, the last takes slot 1.
            if (child.IsDestroyed) continue;
            var at = OwnGalleryScene.Place(cards++, n);
            var rt = child.rectTransform!;
            if (rt.anchoredPosition != at) rt.anchoredPosition = at;
        }
        var content = grid.gameObject.rectTransform!;
        // Uses the count of live cards, so the height shrinks after a deletion; with no cards it
        // is just the padding, 60.
        float height = OwnGalleryScene.GridHeight(cards, n);
        if (content.sizeDelta.Y != height) content.sizeDelta = new Vector2(content.sizeDelta.X, height);
    }
}
