using System.Globalization;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Shows how far the open picture is: the share of its cells painted, as a percentage and a thin bar in the top bar,
/// and on every swatch the cells of that colour still to paint. It follows the colouring model's events: a painted
/// or unpainted cell marks its colour's count as changed, and once a frame only the changed figures are rewritten,
/// from texts made once, so steady frames neither allocate nor touch the palette.
/// </summary>
public sealed class ProgressView : Component
{
    public GameManager game = null!;
    public Text percent = null!;
    public Image bar = null!;

    private ColouringModel? model;
    private bool[] changed = Array.Empty<bool>();
    private Text?[] counts = Array.Empty<Text?>();
    private bool anyChanged;
    private int paintable;

    /// <summary>The count text of a swatch: its second child.</summary>
    public static Text? CountOf(Transform swatch) =>
        swatch.childCount > 1 ? swatch.GetChild(1).gameObject.GetComponent<Text>() : null;

    protected override void Awake() => game.ModelReady += Follow;

    /// <summary>The picture has been read: every swatch gets its count, and from now on only changes are shown.</summary>
    private void Follow(ColouringModel m)
    {
        model = m;
        int n = m.Palette.Count;
        changed = new bool[n];
        Array.Fill(changed, true);
        anyChanged = true;
        counts = new Text?[n];
        paintable = m.PaintedCount;
        for (int i = 0; i < n; i++)
        {
            paintable += m.mapping[i].Count;
            if (i >= game.colorButtonList.childCount) continue;
            var swatch = game.colorButtonList.GetChild(i);
            counts[i] = CountOf(swatch);
            if (counts[i] is { } count && swatch.GetChild(0).gameObject.GetComponent<Text>() is { } label) count.color = label.color.WithAlpha(0.8f);
        }
        m.CellPainted += Changed;
        m.CellUnpainted += Changed;
    }

    private void Changed(CellChange change)
    {
        changed[change.Colour] = true;
        anyChanged = true;
    }

    protected override void LateUpdate()
    {
        if (!anyChanged || model == null) return;
        anyChanged = false;
        for (int n = 0; n < changed.Length; n++)
        {
            if (!changed[n]) continue;
            changed[n] = false;
            if (counts[n] is not { } count) continue;
            int left = model.mapping[n].Count;
            count.gameObject.SetActive(left > 0);
            count.text = Numbers.Of(left);
        }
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
