using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>Builds the colouring scene "Main" for the picture named by the current picture key.</summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>Half the view's height in cells: on a 9:16 screen a 45-cell-wide picture just fills the width.</summary>
    public const float BaseOrthographicSize = 40f;

    // Stacking of the picture's layers, bottom to top.
    public const int PatternOrder = 0, HighlightOrder = 1, GridOrder = 2, NumberOrder = 3, ColourLayerOrder = 4;

    public static void Build(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.transform.localPosition = new Vector3(0, 0, -10);
        // A landscape window has room for the picture to fill more of its height.
        float baseSize = ColouringLayout.IsLandscape(world.Screen) ? ColouringLayout.LandscapeOrthographicSize : BaseOrthographicSize;
        camera.AddComponent(new Camera { orthographicSize = baseSize, backgroundColor = Color.white });

        var root = world.CreateObject("spriteController");
        var rootRenderer = root.AddComponent(new SpriteRenderer { sortingOrder = PatternOrder });
        world.CreateObject("colorLayer", root).AddComponent(new SpriteRenderer { sortingOrder = ColourLayerOrder });
        world.CreateObject("highlightLayer", root).AddComponent(new SpriteRenderer { sortingOrder = HighlightOrder });
        var numbers = world.CreateObject("canvas", root);
        var grid = world.CreateObject("grid", root);
        grid.AddComponent(new TiledRenderer { texture = GridTexture(), sortingOrder = GridOrder, color = new Color(1, 1, 1, 0.9f), outlineColor = GridLine });

        var ui = Ui.Canvas(world, "Canvas");
        var gm = new GameManager
        {
            pixelPerInch = world.GlobalValues.settings.pixelPerInch,
            pattern = world.Services.Resources.LoadTexture(world.GlobalValues.settings.pixelPerInch == 16 ? "stamp16" : "stamp") ?? DefaultStamp(world.GlobalValues.settings.pixelPerInch),
            canvas = numbers,
            textPrefab = NumberText,
            spriteController = root.transform,
            grid = grid,
        };
        var controllerObject = world.CreateObject("GameManager");
        // The camera steps before painting each frame, so a release always ends a gesture.
        var cameraHandler = controllerObject.AddComponent(new CameraHandler { ReferenceImage = rootRenderer });
        cameraHandler.enabled = false; // set-up enables it once the picture is in place
        controllerObject.AddComponent(gm);
        controllerObject.AddComponent(new ProgressKeeper());
        controllerObject.AddComponent(new ColouringKeys());

        TopBar(ui, gm);
        MiddleBar(ui, gm);
        Palette(ui, gm);
        controllerObject.AddComponent(new ReplayRecorder());
        var player = ReplayControls(ui, controllerObject);
        BottomBar(ui, gm, player);

        var brush = Ui.Label(ui, "brush", Theme.Brush, 72, Theme.Ink, new Vector2(100, 100));
        brush.gameObject.AddComponent(new BrushFollower());
        brush.gameObject.SetActive(false);
        gm.brush = brush.gameObject;
        cameraHandler.brush = brush.gameObject;
        gm.wrongColourPulse = WrongColourMark(ui);

        // The alert line: a dark rounded strip (drawn first) with white text over it, shown and hidden as one.
        var alertStrip = Ui.Image(ui, "alertMessage", new Vector2(1000, 110), new Color(0.23f, 0.18f, 0.29f, 0.92f), corner: 30);
        alertStrip.raycastTarget = false;
        alertStrip.AnchorAt(0.5f, 1f, new Vector2(0, -260));
        gm.alertMessage = alertStrip.gameObject.AddComponent(new Text { fontSize = 40, color = Color.white, wrap = true });
        alertStrip.gameObject.SetActive(false);

        gm.resumePanel = ResumePanel(ui, gm);
        gm.LoadingPanel = LoadingPanel(ui);
        gm.openingMark = OpeningMark(ui);
        gm.confeti = Confetti(ui);
        gm.confeti.transform.SetSiblingIndex(0); // beneath the bars, the buttons and the toast
        gm.confeti.SetActive(false);

        var share = world.CreateObject("Sharing").AddComponent(new Sharing());
        share.panel = SharePanel.Create(ui);
        ToastBuilder.Create(ui);

        var overlay = Ui.Node(ui, "background", Vector2.Zero);
        overlay.rectTransform!.Stretch();
        gm.background = overlay;
        gm.videoPlayer = parent => TutorialPanel.Create(parent);
    }

    /// <summary>One text object of the number grid: digits twice as wide as a space, six spaces to a cell.</summary>
    private static GameObject NumberText(Transform parent)
    {
        var world = parent.gameObject.World;
        var go = world.CreateObject("Font", parent);
        var text = go.AddComponent(new GridText { sortingOrder = NumberOrder, color = Color.FromHex(0x4A4453), advance = 1f / 6f, lineHeight = 1f, glyphHeight = 0.42f });
        // With the colour-vision aid the digits get a white outline, legible on any mark or pattern colour.
        if (world.Services.Preferences.GetInt(PrefKeys.IsColourAidOn, PrefKeys.IsColourAidOnDefault) == 1) text.outline = Color.white;
        return go;
    }

    private static void TopBar(GameObject ui, GameManager gm)
    {
        var bar = Ui.Node(ui, "topIcons", new Vector2(1080, 150)).StretchWidth(1f, 150, new Vector2(0, -ColouringLayout.TopBarDrop));
        gm.topIcons = bar;
        Ui.Button(bar, "back", new Vector2(120, 120), Theme.Card, Theme.Back, gm.back, fontSize: 56, captionColor: Theme.Ink).AnchorAt(0f, 0.5f, new Vector2(90, 0)).Tip("Back to the pictures (Esc)");
        Ui.Button(bar, "home", new Vector2(120, 120), Theme.Card, Theme.Home, gm.home, fontSize: 56, captionColor: Theme.Ink).AnchorAt(0f, 0.5f, new Vector2(230, 0)).Tip("Home");
        Ui.Button(bar, "resetView", new Vector2(120, 120), Theme.Card, Theme.Expand, () => gm.resetButtonClick(0.5f), fontSize: 52, captionColor: Theme.Ink).AnchorAt(1f, 0.5f, new Vector2(-230, 0)).Tip("Fit the picture (F)");
        Ui.Button(bar, "preview", new Vector2(120, 120), Theme.Card, Theme.Check, () => gm.done(true), fontSize: 52, captionColor: Theme.Ink).AnchorAt(1f, 0.5f, new Vector2(-90, 0)).Tip("See the whole picture");
        var undo = Ui.Button(bar, "undo", new Vector2(120, 120), Theme.Card, Theme.Undo, gm.undo, fontSize: 52, captionColor: Theme.Ink);
        undo.AnchorAt(0f, 0.5f, new Vector2(370, 0)).Tip("Undo (Ctrl+Z)");
        var redo = Ui.Button(bar, "redo", new Vector2(120, 120), Theme.Card, Theme.Redo, gm.redo, fontSize: 52, captionColor: Theme.Ink);
        redo.AnchorAt(0f, 0.5f, new Vector2(510, 0)).Tip("Redo (Ctrl+Y)");
        bar.AddComponent(new UndoButtons { game = gm, undoButton = undo, redoButton = redo });

        // How far the picture is: its percentage over a thin bar.
        // On a card like the buttons', so it reads over the picture when the picture is moved under the bar.
        var card = Ui.Image(bar, "progress", new Vector2(200, 120), Theme.Card, corner: 30);
        card.shadow = 6;
        card.raycastTarget = false;
        card.AnchorAt(0.5f, 0.5f, new Vector2(130, 0));
        var progress = card.gameObject;
        var percent = Ui.Label(progress, "percent", "", 44, Theme.Ink, new Vector2(200, 60), new Vector2(0, 18));
        percent.fontStyle = FontStyle.Bold;
        var track = Ui.Image(progress, "track", new Vector2(170, 14), Theme.Muted.WithAlpha(0.3f), new Vector2(0, -30), 7);
        track.raycastTarget = false;
        var fill = Ui.Image(track.gameObject, "fill", Vector2.Zero, Theme.Accent, corner: 7);
        fill.rectTransform.Stretch();
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        bar.AddComponent(new ProgressView { game = gm, percent = percent, bar = fill });
    }

    private static void MiddleBar(GameObject ui, GameManager gm)
    {
        // Side by side just above the palette, below where any picture sits when it opens.
        var bar = Ui.Node(ui, "middleIcons", new Vector2(300, 130)).AnchorAt(1f, 0f, new Vector2(-185, 335));
        gm.middleIcons = bar;
        var hint = Ui.Button(bar, "hint", new Vector2(120, 120), Theme.Accent, Theme.Bulb, () => gm.hint(GameManager.HintSeconds), new Vector2(-72, 0), 58).Tip("Find a cell (H)");
        var bucket = Ui.Button(bar, "paintbucket", new Vector2(120, 120), Theme.Secondary, Theme.Bucket, gm.paintbucket, new Vector2(72, 0), 58).Tip("Fill this colour (B)");
        gm.hintText = Badge(hint.gameObject, "hintText");
        gm.paintbucketText = Badge(bucket.gameObject, "paintbucketText");
    }

    private static Text Badge(GameObject button, string name)
    {
        var badge = Ui.Image(button, name + "Badge", new Vector2(56, 56), Theme.Ink, new Vector2(50, 50), 28);
        return Ui.Label(badge.gameObject, name, "", 30, Color.white, new Vector2(56, 56));
    }

    private static void Palette(GameObject ui, GameManager gm)
    {
        var panel = Ui.Image(ui, "palettePanel", new Vector2(1080, 250), Theme.Card, corner: 40);
        panel.shadow = 10;
        panel.gameObject.StretchWidth(0f, 250, new Vector2(0, 135));
        // The panel is the strip's viewport: hiding the buttons' parent hides the whole palette.
        var view = panel.gameObject;
        view.AddComponent(new RectMask());
        var content = Ui.Node(view, "colorButtonList", new Vector2(100, 200));
        var crt = content.rectTransform!;
        crt.anchorMin = crt.anchorMax = new Vector2(0, 0.5f);
        crt.pivot = new Vector2(0, 0.5f);
        crt.anchoredPosition = Vector2.Zero;
        var scroll = view.AddComponent(new ScrollRect { content = crt, viewport = view.rectTransform, horizontal = true, vertical = false });
        // Buttons only for the colours in view, handed on to the colours that scroll in.
        var strip = content.AddComponent(new PaletteStrip { scroll = scroll, buttonSize = 150, spacing = 26, padding = 40 });
        gm.colorButtonList = content.transform;
        gm.colorButtonPrefab = ColourButton;
        gm.paletteStrip = strip;
        gm.ConnectPalette();

        // More colours than the strip shows: a soft cover with an arrow at each end where more lie.
        var overflow = view.AddComponent(new PaletteOverflow { scroll = scroll });
        overflow.before = Ui.Button(view, "paletteBefore", new Vector2(90, 200), Theme.Card.WithAlpha(0.88f), Theme.ArrowLeft, () => overflow.Page(-1), fontSize: 48, captionColor: Theme.Ink, corner: 36);
        overflow.after = Ui.Button(view, "paletteAfter", new Vector2(90, 200), Theme.Card.WithAlpha(0.88f), Theme.ArrowRight, () => overflow.Page(+1), fontSize: 48, captionColor: Theme.Ink, corner: 36);
        overflow.before.gameObject.GetComponent<Image>()!.shadow = 0;
        overflow.after.gameObject.GetComponent<Image>()!.shadow = 0;
        overflow.before.gameObject.SetActive(false);
        overflow.after.gameObject.SetActive(false);

        ui.AddComponent(new ColouringLayout { palette = panel.rectTransform, buttons = crt, strip = strip, scroll = scroll, middleBar = gm.middleIcons.rectTransform!, topBar = gm.topIcons.rectTransform });
    }

    /// <summary>A palette button: a round swatch of its colour with its number (or the check glyph) on it.</summary>
    private static GameObject ColourButton(Transform list)
    {
        var swatch = Ui.Image(list.gameObject, "colorButton", new Vector2(150, 150), Color.white, corner: 75);
        swatch.outlineWidth = 4;
        swatch.outlineColor = new Color(0, 0, 0, 0.12f);
        swatch.shadow = 5;
        swatch.gameObject.AddComponent(new Button { targetGraphic = swatch });
        var label = Ui.Label(swatch.gameObject, "label", "", 64, Color.black, new Vector2(150, 150), new Vector2(0, 8));
        label.fontStyle = FontStyle.Bold;
        label.transform.SetSiblingIndex(0);
        // The cells of this colour still to paint, small under the number.
        var left = Ui.Label(swatch.gameObject, "left", "", 28, Color.black, new Vector2(130, 40), new Vector2(0, -46));
        left.transform.SetSiblingIndex(1);
        return swatch.gameObject;
    }

    private static void BottomBar(GameObject ui, GameManager gm, ReplayPlayer player)
    {
        var rest = Ui.Node(ui, "bottomIconsPosition", new Vector2(10, 10)).AnchorAt(0.5f, 0f, new Vector2(0, 260));
        var back = Ui.Node(ui, "bottomIconsPositionBack", new Vector2(10, 10)).AnchorAt(0.5f, 0f, new Vector2(0, -400));
        gm.bottomIconsPosition = rest.transform;
        gm.bottomIconsPositionBack = back.transform;

        var bar = Ui.Image(ui, "bottomIcons", new Vector2(960, 400), Theme.Card, corner: 60);
        bar.shadow = 12;
        bar.AnchorAt(0.5f, 0f, new Vector2(0, -400));
        // The bunting hangs inside the bar, clear of its rounded corners.
        var border = Ui.Node(bar.gameObject, "border", new Vector2(780, 34)).AnchorAt(0.5f, 1f, new Vector2(0, -38));
        border.AddComponent(new RawImage { texture = BuntingTexture(), raycastTarget = false });
        border.AddComponent(new BorderRotation { speed = 0.05f, Values = new Vector2(0, 0) });
        Ui.Button(bar.gameObject, "replay", new Vector2(400, 130), Theme.Ink, Theme.Play + " Replay", player.replay, new Vector2(-210, 60), 46);
        Ui.Button(bar.gameObject, "saveReplay", new Vector2(400, 130), Theme.Secondary, Theme.Film + " Save replay", player.saveReplay, new Vector2(210, 60), 46);
        Ui.Button(bar.gameObject, "savetoGallery", new Vector2(250, 130), Theme.Secondary, Theme.Download + " Save", gm.savetoGallery, new Vector2(-300, -100), 46);
        Ui.Button(bar.gameObject, "share", new Vector2(250, 130), Theme.Accent, Theme.ShareIcon + " Share", gm.share, new Vector2(0, -100), 46);
        Ui.Button(bar.gameObject, "homeFromDone", new Vector2(250, 130), Theme.Ink, Theme.Home + " Home", gm.home, new Vector2(300, -100), 46);
        bar.gameObject.SetActive(false);
        gm.bottomIcons = bar.gameObject;
    }

    /// <summary>
    /// The replay's own bar, where the bottom bar stands while a replay plays: pause or play, the scrubber and a close
    /// button; and the panel with a progress bar shown while the replay is saved.
    /// </summary>
    private static ReplayPlayer ReplayControls(GameObject ui, GameObject controllerObject)
    {
        var bar = Ui.Image(ui, "replayBar", new Vector2(960, 200), Theme.Card, corner: 60);
        bar.shadow = 12;
        bar.AnchorAt(0.5f, 0f, new Vector2(0, 180));
        ReplayPlayer? player = null;
        var pause = Ui.Button(bar.gameObject, "pauseReplay", new Vector2(130, 130), Theme.Accent, "", () => player!.pause(), new Vector2(-380, 0), corner: 65);
        var pauseIcon = Ui.Node(pause.gameObject, "pauseIcon", new Vector2(60, 60));
        Ui.Image(pauseIcon, "left", new Vector2(18, 56), Color.white, new Vector2(-14, 0), 4).raycastTarget = false;
        Ui.Image(pauseIcon, "right", new Vector2(18, 56), Color.white, new Vector2(14, 0), 4).raycastTarget = false;
        var playIcon = Ui.Label(pause.gameObject, "playIcon", Theme.Play, 56, Color.white, new Vector2(100, 100), new Vector2(6, 0));
        playIcon.raycastTarget = false;
        var scrubber = Ui.Slider(bar.gameObject, "scrubber", 560, 0, ReplayPlayer.ScrubberSteps, 0, Theme.Accent, new Vector2(10, 0));
        var close = Ui.Button(bar.gameObject, "closeReplay", new Vector2(110, 110), Theme.Background, Theme.Close, () => player!.closeReplay(), new Vector2(385, 0), 50, Theme.Ink, 55);
        close.GetComponent<Image>()!.shadow = 0;
        bar.gameObject.SetActive(false);

        var saving = CategoryScene.LoadingPanel(ui, "Saving your replay", () => player?.SaveProgress ?? 0f);
        saving.name = "savingReplay";
        player = controllerObject.AddComponent(new ReplayPlayer
        {
            bar = bar.gameObject, scrubber = scrubber, pauseIcon = pauseIcon, playIcon = playIcon.gameObject, savingPanel = saving,
        });
        return player;
    }

    /// <summary>A ring with a number, shown over a cell tapped with another colour; it sits under the bars.</summary>
    private static WrongColourPulse WrongColourMark(GameObject ui)
    {
        var ring = Ui.Image(ui, "wrongColour", new Vector2(96, 96), Color.white.WithAlpha(0.92f), corner: 48);
        ring.outlineWidth = 7;
        ring.outlineColor = Theme.Accent;
        ring.raycastTarget = false;
        ring.transform.SetSiblingIndex(0);
        var rt = ring.rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        var label = Ui.Label(ring.gameObject, "number", "", 48, Theme.Ink, new Vector2(96, 96));
        label.fontStyle = FontStyle.Bold;
        var pulse = ring.gameObject.AddComponent(new WrongColourPulse { label = label });
        ring.gameObject.SetActive(false);
        return pulse;
    }

    private static GameObject ResumePanel(GameObject ui, GameManager gm)
    {
        var panel = Ui.Panel(ui, "resumePanel", new Vector2(880, 600), Theme.Card);
        var content = panel.transform.GetChild(0).gameObject;
        Ui.Label(content, "question", "Welcome back!", 76, Theme.Ink, new Vector2(800, 110), new Vector2(0, 170)).fontStyle = FontStyle.Bold;
        Ui.Label(content, "detail", "Carry on where you left off?", 48, Theme.Muted, new Vector2(800, 80), new Vector2(0, 60));
        Ui.Button(content, "yes", new Vector2(340, 140), Theme.Accent, "Continue", gm.yes, new Vector2(190, -140), 54);
        Ui.Button(content, "no", new Vector2(340, 140), Theme.Muted, "Start over", gm.no, new Vector2(-190, -140), 54);
        return panel;
    }

    private static GameObject LoadingPanel(GameObject ui)
    {
        var panel = Ui.Image(ui, "LoadingPanel", Vector2.Zero, new Color(1f, 0.965f, 0.925f, 0.96f));
        panel.rectTransform.Stretch();
        Ui.Label(panel.gameObject, "saving", Theme.Brush + "  Saving your picture…", 56, Theme.Ink, new Vector2(900, 100));
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>A quiet line in the middle of the view while a big picture takes a moment to open.</summary>
    private static GameObject OpeningMark(GameObject ui)
    {
        var mark = Ui.Label(ui, "openingMark", Theme.Brush + "  Opening the picture…", 44, Theme.Muted, new Vector2(900, 80));
        mark.raycastTarget = false;
        mark.gameObject.SetActive(false);
        return mark.gameObject;
    }

    private static GameObject Confetti(GameObject ui)
    {
        var confetti = Ui.Node(ui, "confeti", Vector2.Zero);
        confetti.rectTransform!.Stretch();
        var groups = Ui.Node(confetti, "groups", Vector2.Zero);
        groups.rectTransform!.Stretch();
        float[] xs = { 0.12f, 0.35f, 0.5f, 0.65f, 0.88f };
        for (int g = 0; g < xs.Length; g++)
        {
            var group = Ui.Node(groups, "group" + g, new Vector2(10, 10)).AnchorAt(xs[g], 0.62f);
            Ui.Node(group, "burstA", new Vector2(10, 10)).AddComponent(new ParticleBurst { count = 26 });
            Ui.Node(group, "burstB", new Vector2(10, 10)).AddComponent(new ParticleBurst { count = 18, speed = 700 });
        }
        confetti.AddComponent(new VictoryPSController { particalSystem = groups.transform });
        return confetti;
    }

    private static readonly Color GridLine = new(0.55f, 0.53f, 0.6f, 0.55f);

    /// <summary>One cell outline: a thin grey line along the left and bottom edges, repeated once per cell.</summary>
    private static Texture2D GridTexture()
    {
        const int n = 32;
        var t = new Texture2D(n, n) { filterMode = FilterMode.Bilinear, name = "grid" };
        var line = GridLine;
        for (int i = 0; i < n; i++)
        {
            t.SetPixel(i, 0, line);
            t.SetPixel(0, i, line);
        }
        t.Apply();
        return t;
    }

    /// <summary>Little triangular flags in the game's colours, for the scrolling border.</summary>
    private static Texture2D BuntingTexture()
    {
        Color[] flags = { Color.FromHex(0xFF5E5B), Color.FromHex(0xFFD23F), Color.FromHex(0x3BCEAC), Color.FromHex(0x5B8DEF), Color.FromHex(0xEE6FF8) };
        const int flagW = 24, h = 16, count = 5;
        var t = new Texture2D(flagW * count, h) { filterMode = FilterMode.Bilinear, name = "bunting" };
        for (int f = 0; f < count; f++)
            for (int y = 0; y < h; y++)
            {
                // Row h-1 is the top: the flag hangs from the top edge and narrows to a point.
                float half = (flagW / 2f - 2) * y / (h - 1);
                for (int x = 0; x < flagW; x++)
                {
                    bool inside = MathF.Abs(x + 0.5f - flagW / 2f) <= half;
                    t.SetPixel(f * flagW + x, y, inside ? flags[f] : Color.clear);
                }
            }
        t.Apply();
        return t;
    }

    /// <summary>A plain bevelled stamp, used if the stamp picture is missing: bright face, dark right and bottom edge.</summary>
    private static Texture2D DefaultStamp(int p)
    {
        var t = new Texture2D(p, p);
        for (int y = 0; y < p; y++)
            for (int x = 0; x < p; x++)
                t.SetPixel(x, y, (x == p - 1 || (y == 0 && x > 0)) ? new Color(0.2f, 0.2f, 0.2f, 1) : Color.white);
        t.Apply();
        return t;
    }
}
