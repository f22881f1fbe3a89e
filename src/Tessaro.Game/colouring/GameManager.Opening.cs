using System.Collections;
using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// Whether the picture has opened: its pattern read, its layers, palette and numbers shown. Until then the scene
    /// shows its background and bars, painting, the camera and the picture's keys wait, and leaving stores nothing.
    /// </summary>
    public bool IsReady { get; private set; }

    /// <summary>An opening that takes longer than this shows a quiet mark that the picture is on its way.</summary>
    public const float OpeningMarkSeconds = 0.3f;

    /// <summary>The mark shown while a picture takes long to open (set in the scene; may be absent).</summary>
    public GameObject? openingMark;

    /// <summary>The pattern, both layers and what the progress file offers, read off the frame.</summary>
    private sealed class PatternRead(Texture2D pattern, Texture2D highlight, ColourLayer layer, Texture2D? desaturated, Color[] colours, ProgressFiles.Stored found)
    {
        public readonly Texture2D pattern = pattern, highlight = highlight;
        public readonly ColourLayer layer = layer;
        public readonly Texture2D? desaturated = desaturated;
        public readonly Color[] colours = colours;
        public readonly ProgressFiles.Stored found = found;
    }

    /// <summary>The picture read around its pattern, off the frame: the model, the colour layer's cells, the number grid's text, the replay journal.</summary>
    private sealed class PictureRead(ColouringModel model, bool stored, List<NumberGridRun> numberGrid, ReplayJournal journal)
    {
        public readonly ColouringModel model = model;
        public readonly bool stored = stored;
        public readonly List<NumberGridRun> numberGrid = numberGrid;
        public readonly ReplayJournal journal = journal;
    }

    /// <summary>Set when the player chose to resume (even if the stored layer could not be read: its file is then set aside before the first save).</summary>
    private bool resumed;

    /// <summary>The replay journal read with the picture, for the recorder that attaches as the model is ready.</summary>
    private ReplayJournal? preparedJournal;

    /// <summary>The journal read as the picture opened, once; null when there is none (the recorder reads its own).</summary>
    internal ReplayJournal? TakePreparedJournal()
    {
        var journal = preparedJournal;
        preparedJournal = null;
        return journal;
    }

    private PatternRead? patternRead;
    private PictureRead? pictureRead;

    /// <summary>
    /// The opening: the pattern and the progress file are read away from the frame (and without progress to offer,
    /// the picture around it too); the pattern is put in place and, with progress to offer, the resume question waits
    /// for its answer, after which the picture is read around it (the model, the colour layer, the number grid's
    /// text, the journal), again away from the frame; then in one step the palette, the numbers and both layers are
    /// shown and the picture can be painted. Work that is done at once (a run without worker threads) is shown at
    /// once; otherwise each frame looks whether it has finished.
    /// </summary>
    private void BeginOpening()
    {
        ReadLook();
        bool grey = greyUnpainted;
        var files = progress;
        var reading = World.Services.Background(() =>
        {
            var read = ReadPattern(grey, files);
            // Without progress to offer, the picture is read straight on.
            if (read.found != ProgressFiles.Stored.Ask) pictureRead = ReadPicture(read, stored: false);
            patternRead = read;
        });
        When(reading, () =>
        {
            if (patternRead == null) return;
            ShowPattern(patternRead);
            if (patternRead.found != ProgressFiles.Stored.Ask) ShowPictureRead();
        });
    }

    /// <summary>The resume question is answered: the picture is read around the stored layer (if resumed), then shown.</summary>
    private void ReadPictureAfterAnswer()
    {
        var read = patternRead!;
        bool stored = isColorTexture2DExist;
        When(World.Services.Background(() => pictureRead = ReadPicture(read, stored)), ShowPictureRead);
    }

    private void ShowPictureRead()
    {
        if (pictureRead == null) return;
        openingMark?.SetActive(false);
        cameraHandler.enabled = true;
        ShowPicture(pictureRead);
        pictureRead = null;
    }

    /// <summary>Runs <paramref name="then"/> once the work has finished: at once if it has, else on the frame that sees it finished.</summary>
    private void When(Task work, Action then)
    {
        if (work.IsCompleted) Finished(work, then);
        else StartCoroutine(Awaiting(work, then));
    }

    private IEnumerator Awaiting(Task work, Action then)
    {
        double began = World.Time.unscaledTime;
        while (!work.IsCompleted)
        {
            if (openingMark != null && !openingMark.activeSelf && World.Time.unscaledTime - began >= OpeningMarkSeconds) openingMark.SetActive(true);
            yield return null;
        }
        Finished(work, then);
    }

    private void Finished(Task work, Action then)
    {
        if (work.IsFaulted)
        {
            // Not a crash: the player sees the scene without a picture and can go back.
            openingMark?.SetActive(false);
            World.Log.Error($"colouring: could not open {key.PatternResource}: {work.Exception?.InnerException?.Message}");
            return;
        }
        then();
    }

    /// <summary>
    /// Off the frame: the pattern (a blank one when missing or too large to paint), the highlight layer, the colour
    /// layer, the pattern in grey when it is wanted, and the read of the progress file for the resume question.
    /// </summary>
    private PatternRead ReadPattern(bool grey, ProgressFiles files)
    {
        var pattern = World.Services.Resources.LoadTexture(key.PatternResource) is { } t && ColourLayerFits(t) ? t : MissingPattern();
        pattern.filterMode = FilterMode.Point;
        int w = pattern.Width, h = pattern.Height;
        // The highlight layer starts transparent.
        var highlight = new Texture2D(w, h) { filterMode = FilterMode.Point, name = "highlight" };
        highlight.MarkChanged(new RectInt(0, 0, w, h));
        var layer = new ColourLayer(w, h, pixelPerInch, this.pattern);
        var found = files.ProgressExists ? files.ReadForQuestion(layer) : ProgressFiles.Stored.None;
        return new PatternRead(pattern, highlight, layer, grey ? ColourVision.Desaturated(pattern) : null, PatternColours(pattern), found);
    }

    /// <summary>
    /// Off the frame: the model of the pattern (cells the stored layer shows painted count as painted), the colour
    /// layer's cells (as stored, or every opaque cell's tile cleared and every background cell's tile white), the
    /// number grid's text and the replay journal. Nothing else touches the colour layer until the picture is shown.
    /// </summary>
    private PictureRead ReadPicture(PatternRead read, bool stored)
    {
        int w = read.pattern.Width, h = read.pattern.Height;
        var layer = read.layer;
        var model = ColouringModel.Read(key.category, key.picture, w, h, read.colours,
            stored ? (cell, colour) => layer.ShowsPainted(cell % w, cell / w, colour) : null);
        if (!stored) layer.DrawPlainTiles(cell => model.ColourOf(cell) == ColouringModel.Background);
        return new PictureRead(model, stored, NumberGridRuns(model), ReplayRecorder.LoadJournal(World, model));
    }
}
