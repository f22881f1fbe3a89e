using System.Globalization;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Shows how far the open picture is: the share of its cells painted, as a percentage and a thin bar in the top bar,
/// and on every swatch the cells of that colour still to paint. It looks at the cell lists once a frame and rewrites
/// only a figure that changed, from texts made once, so steady frames neither allocate nor touch the palette.
/// </summary>
public sealed class ProgressView : Component
{
    public GameManager game = null!;
    public Text percent = null!;
    public Image bar = null!;

    private int[] shownLeft = Array.Empty<int>();
    private Text?[] counts = Array.Empty<Text?>();
    private int paintable = -1, shownPainted = -1;

    /// <summary>The count text of a swatch: its second child.</summary>
    public static Text? CountOf(Transform swatch) =>
        swatch.childCount > 1 ? swatch.GetChild(1).gameObject.GetComponent<Text>() : null;

    protected override void LateUpdate()
    {
        var mapping = game.mapping;
        if (mapping.Count == 0) return; // the picture is not read yet (the resume question is open)
        if (shownLeft.Length != mapping.Count) Prepare();
        int left = 0;
        for (int n = 0; n < mapping.Count; n++)
        {
            int c = mapping[n].Count;
            left += c;
            if (c == shownLeft[n]) continue;
            shownLeft[n] = c;
            if (counts[n] is not { } count) continue;
            count.gameObject.SetActive(c > 0);
            count.text = Numbers.Of(c);
        }
        int painted = paintable - left;
        if (painted == shownPainted) return;
        shownPainted = painted;
        var progress = new PictureProgress(painted, paintable);
        percent.text = Numbers.Percent(progress.Percent);
        bar.fillAmount = paintable == 0 ? 1f : (float)painted / paintable;
    }

    private void Prepare()
    {
        int n = game.mapping.Count;
        shownLeft = new int[n];
        Array.Fill(shownLeft, -1);
        counts = new Text?[n];
        for (int i = 0; i < n && i < game.colorButtonList.childCount; i++)
        {
            var swatch = game.colorButtonList.GetChild(i);
            counts[i] = CountOf(swatch);
            if (counts[i] is { } count && swatch.GetChild(0).gameObject.GetComponent<Text>() is { } label) count.color = label.color.WithAlpha(0.8f);
        }
        paintable = game.Progress().Paintable;
        shownPainted = -1;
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
