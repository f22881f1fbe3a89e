using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The list of keys, shown over any screen with F1 or ? and closed with the same keys, Escape or a click. While it
/// shows, keys and the wheel stay with it.
/// </summary>
public sealed class KeyHelp : Component
{
    public const string PanelName = "keyHelp";

    /// <summary>The keys, as the help shows them and the README lists them.</summary>
    public static readonly (string keys, string what)[] Keys =
    {
        ("Click, or hold and drag", "paint the cells of the current colour"),
        ("Wheel, Ctrl+wheel, + / -", "zoom around the pointer"),
        ("Right or middle drag, Shift+arrows, WASD", "move the picture"),
        ("F or Home", "fit the whole picture"),
        ("0-9 (two digits quickly), [ ]", "choose a colour"),
        ("Tab / Shift+Tab", "next / previous unfinished colour"),
        ("Arrows, Space", "move the cell cursor, paint under it"),
        ("H", "hint: show a cell still to paint"),
        ("B", "fill the current colour"),
        ("Ctrl+Z / Ctrl+Y", "undo / redo"),
        ("Escape", "back (saves the picture)"),
        ("Arrows, Enter in menus", "move between buttons, press one"),
        ("F11 or Alt+Enter", "fullscreen"),
        ("Ctrl+Q", "quit (saves the picture)"),
        ("F1 or ?", "this list"),
    };

    private GameObject panel = null!;
    private RectTransform card = null!;

    /// <summary>The card's own size, in canvas units, before it is fitted to the window.</summary>
    public const float CardWidth = 1360;

    /// <summary>The card's scale for a canvas of this size: as large as fits with a margin, at most 1.6 times.</summary>
    public static float FitScale(Vector2 canvas, Vector2 cardSize) =>
        Math.Min(1.6f, Math.Min((canvas.X - 60) / cardSize.X, (canvas.Y - 80) / cardSize.Y));

    public bool Showing => panel.activeSelf;

    public static KeyHelp Install(World world)
    {
        var canvas = Ui.Canvas(world, "KeyHelp", 900);
        world.DontDestroyOnLoad(canvas);
        var help = canvas.AddComponent(new KeyHelp());
        help.panel = Build(canvas, help, out help.card);
        world.FrameStarting += help.TakeKeys;
        return help;
    }

    private static GameObject Build(GameObject canvas, KeyHelp help, out RectTransform cardRect)
    {
        var dim = Ui.Image(canvas, PanelName, Vector2.Zero, new Color(0, 0, 0, 0.55f));
        dim.rectTransform.Stretch();
        dim.gameObject.AddComponent(new Button { targetGraphic = dim }).onClick.AddListener(help.Close);
        float rowH = 62, h = 200 + Keys.Length * rowH;
        var card = Ui.Image(dim.gameObject, "card", new Vector2(CardWidth, h), Theme.Card, corner: 40);
        cardRect = card.rectTransform;
        card.shadow = 14;
        card.gameObject.AddComponent(new Button { targetGraphic = card }); // a click on the card itself keeps it open
        Ui.Label(card.gameObject, "heading", "Keys", 64, Theme.Ink, new Vector2(900, 90), new Vector2(0, h / 2 - 75)).fontStyle = FontStyle.Bold;
        for (int i = 0; i < Keys.Length; i++)
        {
            float y = h / 2 - 160 - i * rowH;
            var k = Ui.Label(card.gameObject, "keys" + i, Keys[i].keys, 32, Theme.Ink, new Vector2(700, rowH), new Vector2(-320, y));
            k.fontStyle = FontStyle.Bold;
            k.alignment = TextAnchor.MiddleRight;
            var w = Ui.Label(card.gameObject, "what" + i, Keys[i].what, 32, Theme.Muted, new Vector2(600, rowH), new Vector2(345, y));
            w.alignment = TextAnchor.MiddleLeft;
        }
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    public void Open()
    {
        panel.SetActive(true);
        Fit();
    }

    // The window may change shape while the list shows.
    protected override void Update()
    {
        if (Showing) Fit();
    }

    private void Fit()
    {
        float scale = FitScale(gameObject.rectTransform!.rectSize, card.sizeDelta);
        if (card.transform.localScale.X != scale) card.transform.localScale = new Vector3(scale, scale, 1);
    }
    public void Close() => panel.SetActive(false);

    /// <summary>Before the screens see the frame's keys: F1 or ? toggles the list; while it shows, the keys are its own.</summary>
    private void TakeKeys()
    {
        var input = World.Input;
        bool toggle = false, escape = false;
        foreach (var k in input.keyPressesThisFrame)
        {
            if (k.key is Key.F1 or Key.Question) toggle = true;
            if (k.key == Key.Escape) escape = true;
        }
        if (!Showing)
        {
            if (!toggle) return;
            Open();
            input.DropKeysAndWheel();
            return;
        }
        if (toggle || escape) Close();
        input.DropKeysAndWheel();
    }

    protected override void OnDestroy() => World.FrameStarting -= TakeKeys;
}
