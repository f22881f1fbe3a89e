using System.Globalization;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Shows how far the open picture is: the share of its cells painted, as a percentage and a thin bar in the top bar,
/// and on every swatch the cells of that colour still to paint. It follows the colouring model's events: a painted
/// or unpainted cell marks its colour's count as changed, and once a frame only the changed figures are rewritten,
/// from texts made once, so steady frames neither allocate nor touch the palette. A colour out of the strip's view
/// has no button; its count is written when its button is bound.
/// </summary>
public sealed class ProgressView : Component
{
    public GameManager game = null!;
    public Text percent = null!;
    public Image bar = null!;

    private ColouringModel? model;
    private bool[] changed = Array.Empty<bool>();
    private readonly List<int> changes = new();
    private int paintable;

    /// <summary>The count text of a swatch: its second child.</summary>
    public static Text? CountOf(Transform swatch) =>
        swatch.childCount > 1 ? swatch.GetChild(1).gameObject.GetComponent<Text>() : null;

    protected override void Awake() => game.ModelReady += Follow;

    /// <summary>A swatch's count of cells left: hidden at none, in its number's colour a little lighter.</summary>
    public static void ShowCount(Text count, int left, Color numberColour)
    {
        if (count.gameObject.activeSelf != left > 0) count.gameObject.SetActive(left > 0);
        count.text = Numbers.Of(left);
        count.color = numberColour.WithAlpha(0.8f);
    }

    /// <summary>The picture has been read: every swatch gets its count, and from now on only changes are shown.</summary>
    private void Follow(ColouringModel m)
    {
        model = m;
        int n = m.Palette.Count;
        changed = new bool[n];
        changes.Clear();
        paintable = m.PaintedCount;
        for (int i = 0; i < n; i++) paintable += m.mapping[i].Count;
        // The buttons in view were bound with their counts; the figures in the top bar are written at the next frame.
        updateBar = true;
        m.CellPainted += Changed;
        m.CellUnpainted += Changed;
    }

    private bool updateBar;

    private void Changed(CellChange change)
    {
        if (!changed[change.Colour]) changes.Add(change.Colour);
        changed[change.Colour] = true;
    }

    protected override void LateUpdate()
    {
        if ((changes.Count == 0 && !updateBar) || model == null) return;
        updateBar = false;
        foreach (int n in changes)
        {
            changed[n] = false;
            if (game.PaletteButton(n) is not { } swatch || CountOf(swatch) is not { } count) continue;
            var label = swatch.GetChild(0).gameObject.GetComponent<Text>();
            ShowCount(count, model.mapping[n].Count, label?.color ?? count.color);
        }
        changes.Clear();
        var progress = new PictureProgress(model.PaintedCount, paintable);
        percent.text = Numbers.Percent(progress.Percent);
        bar.fillAmount = paintable == 0 ? 1f : (float)model.PaintedCount / paintable;
    }

    /// <summary>Texts of small numbers, made once for the whole run.</summary>
    public static class Numbers
    {
        private static readonly string[] plain = new string[4096];
        private static readonly string[] percents = new string[101];

        public static string Of(int n)
        {
            if (n < 0 || n >= plain.Length) return n.ToString(CultureInfo.InvariantCulture);
            return plain[n] ??= n.ToString(CultureInfo.InvariantCulture);
        }

        public static string Percent(int p)
        {
            p = Math.Clamp(p, 0, 100);
            return percents[p] ??= p.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}

/// <summary>
/// The undo and redo buttons follow what can be done: dimmed when there is nothing to take back or do again, and on a
/// picture finished in this visit the undo button stays in the completion view, so the last step can still be taken
/// back from there. A picture that opened finished has no steps, so its completion view offers none.
/// </summary>
public sealed class UndoButtons : Component
{
    public GameManager game = null!;
    public Button undoButton = null!, redoButton = null!;

    protected override void LateUpdate()
    {
        var history = game.history;
        bool editing = !game.bottomIcons.activeSelf;
        bool showUndo = editing || (game.isTextureComplete && history.canUndo);
        if (undoButton.gameObject.activeSelf != showUndo) undoButton.gameObject.SetActive(showUndo);
        if (redoButton.gameObject.activeSelf != editing) redoButton.gameObject.SetActive(editing);
        if (undoButton.interactable != history.canUndo) undoButton.interactable = history.canUndo;
        if (redoButton.interactable != history.canRedo) redoButton.interactable = history.canRedo;
    }
}
