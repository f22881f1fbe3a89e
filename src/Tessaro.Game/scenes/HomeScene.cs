/*
 * Assembles the title screen in one pass: camera, canvas, backdrop, title, buttons, then the
 * panels that open over them. The Home component on the canvas ties it together: buttons call its
 * methods, and the builders store in its fields the panels and switches it works with. It is
 * therefore added before the controls that refer to it. Creation order also sets stacking, since
 * later children of the canvas draw over earlier ones, so the confetti comes right after the
 * background and the toast last.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>Builds the "Home" scene.</summary>
public static class HomeScene
{
    public const string Name = "Home";

    /// <summary>Canvas units per glyph pixel of the title's block letters.</summary>
    private const float TitlePixel = 22f;

    public static void Build(World world)
    {
        Ads.AddTo(world);
        var camera = world.CreateObject("Main Camera");
        camera.AddComponent(new Camera { backgroundColor = Theme.Background });

        var canvas = Ui.Canvas(world, "Canvas");
        canvas.AddComponent(new KeyboardNavigation());
        var background = Ui.Image(canvas, "background", Vector2.Zero, Theme.Background);
        background.rectTransform.Stretch();
        Confetti(canvas);

        var home = canvas.AddComponent<Home>();
        home.Title = Title(canvas);
        var subtitle = Ui.Label(canvas, "Subtitle", "colour by number", 60, Theme.Muted, new Vector2(1000, 90));
        subtitle.AnchorAt(0.5f, 0.78f, new Vector2(0, -185));

        var card = Ui.Image(canvas, "showcase", new Vector2(320, 290), Theme.Card, corner: 40);
        card.shadow = 10;
        card.raycastTarget = false;
        card.AnchorAt(0.5f, 0.565f);
        var heart = Ui.Picture(card.gameObject, "heart", new Vector2(240, 210), Sprite.Whole(PixelArt.HalfPaintedHeart()));
        heart.raycastTarget = false;

        Ui.Button(canvas, "Play", new Vector2(560, 180), Theme.Accent, Theme.Play + "  Play", home.Play, fontSize: 84).AnchorAt(0.5f, 0.42f);

        // The tutorial entry has an empty action because its panel does not exist yet; the real
        // handler is attached once the panel has been created below.
        var row = new (string name, string glyph, Color colour, Action action, string tip)[]
        {
            ("likeUs", Theme.Heart, PixelArt.Palette[4], home.likeUs, "Our page"),
            ("rateUs", Theme.Star, PixelArt.Palette[2], home.rateUs, "Rate the game"),
            ("shareUs", Theme.ShareIcon, PixelArt.Palette[3], home.shareUs, "Share the game"),
            ("tutorial", Theme.Film, Theme.Secondary, () => { }, "How to play"),
        };
        // The factor 1.5 is (4 - 1) / 2, which centres four buttons at -300, -100, 100 and 300.
        // With another entry in the array it must change too, or the row sits off centre.
        for (int i = 0; i < row.Length; i++)
        {
            var b = Ui.Button(canvas, row[i].name, new Vector2(150, 150), row[i].colour, row[i].glyph, row[i].action, fontSize: 70, corner: 75);
            b.AnchorAt(0.5f, 0.27f, new Vector2((i - 1.5f) * 200, 0)).Tip(row[i].tip);
        }
        Ui.Button(canvas, "setting", new Vector2(150, 150), Theme.Secondary, Theme.Cog, home.setting, fontSize: 80, corner: 75)
            .AnchorAt(0.5f, 0.15f).Tip("Music and sound");

        // Besides returning the panel, this call sets Home's four switches and its credits panel.
        home.settingPanel = SettingPanel(canvas, home, world.Services.Application.version);
        var tutorial = TutorialPanel.Create(canvas);
        home.tutorialPanel = tutorial.gameObject;
        // The button is looked up by the name given in the row array, so the two strings must
        // match; otherwise Find's result cannot be used and building the scene fails here. The
        // placeholder listener is removed before the real one is added.
        var tutorialButton = canvas.transform.Find("tutorial")!.gameObject.GetComponent<Button>()!;
        tutorialButton.onClick.RemoveAllListeners();
        tutorialButton.onClick.AddListener(tutorial.openTutorialPanel);
        home.exitPanel = ExitPanel(canvas, home);
        var sharing = world.CreateObject("Sharing").AddComponent(new Sharing());
        sharing.panel = SharePanel.Create(canvas);
        ToastBuilder.Create(canvas);
    }

    /// <summary>
    /// The title: three parts that fill from left to right (the two halves of the word and the swatch strip), then
    /// the icon group, whose icons start at scale 0 and whose last one, the brush, swings.
    /// </summary>
    private static GameObject Title(GameObject canvas)
    {
        var title = Ui.Node(canvas, "Title", new Vector2(1000, 260));
        title.AnchorAt(0.5f, 0.78f);
        // Widths are counted in glyph pixels, with one spare column for each half and one more
        // between them. If the halves had 23 and 17 columns, left would be 24, right 18 and total
        // 43 × 22 = 946. The left half would then be centred at -473 + 264 = -209 and the right at
        // 473 - 198 = 275, leaving one 22-unit column free between 55 and 77.
        float left = PixelArt.WordColumns("TESS") + 1, right = PixelArt.WordColumns("ARO") + 1;
        float total = (left + right + 1) * TitlePixel;
        float h = (PixelArt.GlyphHeight + 1) * TitlePixel;
        FillPart(title, "TESS", PixelArt.Word("TESS", 0), new Vector2(left * TitlePixel, h), new Vector2(-total / 2 + left * TitlePixel / 2, 20));
        FillPart(title, "ARO", PixelArt.Word("ARO", 4), new Vector2(right * TitlePixel, h), new Vector2(total / 2 - right * TitlePixel / 2, 20));
        // Each palette colour gets 4 × 9 = 36 units of width, equal to the strip's height, so the
        // strip grows with the palette.
        FillPart(title, "swatches", PixelArt.Swatches(), new Vector2(PixelArt.Palette.Length * 4 * 9, 36), new Vector2(0, -110));

        var icons = Ui.Node(title, "icons", new Vector2(1000, 260));
        Icon(icons, "star", Theme.Star, PixelArt.Palette[2], new Vector2(-450, 175));
        // Both icons sit clear of the letters: the heart below the word's end, the brush above it.
        Icon(icons, "heart", Theme.Heart, PixelArt.Palette[4], new Vector2(470, -135));
        var brush = Ui.Picture(icons, "brush", new Vector2(112, 112), Sprite.Whole(PixelArt.Brush()), new Vector2(430, 200));
        brush.raycastTarget = false;
        brush.transform.localScale = Vector3.Zero;
        brush.transform.localRotationZ = -Home.SwingDegrees / 2; // swings evenly either side of upright
        return title;
    }

    /// <summary>
    /// Adds one part of the title with a fill amount of 0, so nothing of it shows until the amount
    /// is raised. Aspect is not preserved, so the picture takes exactly the size worked out by the
    /// caller.
    /// </summary>
    private static void FillPart(GameObject title, string name, Texture2D texture, Vector2 size, Vector2 position)
    {
        var image = Ui.Picture(title, name, size, Sprite.Whole(texture), position);
        image.preserveAspect = false;
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = 0;
        image.raycastTarget = false;
    }

    /// <summary>
    /// Adds a glyph at scale 0, invisible until something scales it up.
    /// </summary>
    private static void Icon(GameObject parent, string name, string glyph, Color colour, Vector2 position)
    {
        var label = Ui.Label(parent, name, glyph, 76, colour, new Vector2(110, 110), position);
        label.transform.localScale = Vector3.Zero;
    }

    /// <summary>Scattered painted cells behind everything, always the same.</summary>
    private static void Confetti(GameObject canvas)
    {
        var layer = Ui.Node(canvas, "confetti", Vector2.Zero);
        layer.rectTransform!.Stretch();
        // The fixed seed makes the pattern repeat. A kept cell draws x, y, size and colour in that
        // order, while a skipped one draws only x and y, so changing the skipped areas or the
        // order of the draws also alters the cells that follow.
        var random = new SeededRandom(7);
        for (int i = 0; i < 26; i++)
        {
            float x = random.Value(), y = random.Value();
            // Skipped cells are not replaced, so 26 is an upper limit. Bounds are fractions of the
            // canvas: a cell at (0.5, 0.3) is dropped, while one at (0.5, 0.55) stays and lies
            // behind the showcase card. The first area spans the anchors of the setting button
            // (0.15), the round row (0.27) and Play (0.42), so moving those means adjusting it.
            if (y > 0.12f && y < 0.5f && x > 0.15f && x < 0.85f) continue; // keep the buttons clear
            if (y > 0.62f && y < 0.9f && x > 0.04f && x < 0.96f) continue; // and the title, the swatches and the subtitle
            float size = 26 + random.Value() * 30;
            var c = PixelArt.Lighten(PixelArt.Palette[random.Range(0, PixelArt.Palette.Length)], 0.45f);
            var cell = Ui.Image(layer, "cell", new Vector2(size, size), c, corner: size * 0.22f);
            cell.raycastTarget = false;
            cell.AnchorAt(x, y);
        }
    }

    /// <summary>
    /// Builds the settings card and hands its switches to Home as it goes, so it needs a live Home
    /// and is meant to run once per scene.
    /// </summary>
    private static GameObject SettingPanel(GameObject canvas, Home home, string version)
    {
        var panel = Ui.Panel(canvas, "settingPanel", new Vector2(900, 1100), Theme.Card);
        var content = panel.transform.GetChild(0).gameObject;
        Ui.Label(content, "heading", "Settings", 84, Theme.Ink, new Vector2(760, 120), new Vector2(0, 430)).fontStyle = FontStyle.Bold;
        // Music and sound drop the switch's new value and call methods without a parameter,
        // whereas the two rows below pass the value on to Home.
        home.music = SettingRow(content, "music", Theme.Music + "  Music", 270, _ => home.musicFunction());
        home.sound = SettingRow(content, "sound", Theme.Volume + "  Sound", 130, _ => home.soundFunction());
        home.colourAid = SettingRow(content, "colourAid", Theme.Eye + "  Colour-vision aid", -20, home.colourAidFunction);
        home.greyUnpainted = SettingRow(content, "greyUnpainted", Theme.Grid + "  Show unpainted\ncells in grey", -180, home.greyUnpaintedFunction);
        Ui.Label(content, "version", "version " + version, 40, Theme.Muted, new Vector2(760, 60), new Vector2(0, -310));
        Ui.Button(content, "closeSettingPanel", new Vector2(420, 140), Theme.Accent, "Done", home.closeSettingPanel, new Vector2(0, -430), 64).gameObject.AddComponent(new DefaultAction());
        // The credits card is parented to the canvas, not to this card, and is created after it,
        // so it draws on top of the settings. Only its opening button lives in this card's
        // content.
        home.creditsPanel = CreditsPanel.Attach(canvas, content).gameObject;
        return panel;
    }

    /// <summary>One line of the settings panel: its caption on the left and its switch on the right.</summary>
    private static Toggle SettingRow(GameObject content, string name, string caption, float y, Action<bool> changed)
    {
        // The 600-wide caption centred at -105 runs from -405 to 195, leaving the right side for
        // the switch centred at 300. Its height of 140 leaves room for a caption of two lines.
        var label = Ui.Label(content, name + "Label", caption, 52, Theme.Ink, new Vector2(600, 140), new Vector2(-105, y));
        label.alignment = TextAnchor.MiddleLeft;
        return Ui.Switch(content, name, new Vector2(300, y), changed);
    }

    /// <summary>
    /// Builds the question shown before leaving; both answers go to Home. The buttons are 300 wide
    /// and centred at -180 and 180, which leaves 60 units between them.
    /// </summary>
    private static GameObject ExitPanel(GameObject canvas, Home home)
    {
        var panel = Ui.Panel(canvas, "exitPanel", new Vector2(860, 520), Theme.Card);
        var content = panel.transform.GetChild(0).gameObject;
        Ui.Label(content, "question", "Leave the game?", 72, Theme.Ink, new Vector2(760, 120), new Vector2(0, 120));
        Ui.Button(content, "yes", new Vector2(300, 130), Theme.Accent, "Yes", home.yes, new Vector2(-180, -110), 60).gameObject.AddComponent(new DefaultAction());
        Ui.Button(content, "no", new Vector2(300, 130), Theme.Secondary, "No", home.no, new Vector2(180, -110), 60);
        return panel;
    }
}
