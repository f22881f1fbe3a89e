using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Keeps the picture's replay journal in step with the painting: every stroke or bucket the model reports becomes one
/// group of cells with their times, every undone cell leaves the order, and the journal is stored whenever the
/// progress is. It sits beside the colouring scene's controller and listens to it.
/// </summary>
public sealed class ReplayRecorder : Component
{
    private GameManager game = null!;
    private readonly List<ReplayJournal.Entry> stroke = new();
    private double last;

    /// <summary>The journal of the open picture, once its pattern has been read.</summary>
    public ReplayJournal? journal { get; private set; }

    protected override void Awake()
    {
        game = GetComponent<GameManager>()!;
        game.ModelReady += Attach;
        game.ProgressSaved += Save;
        game.ProgressDiscarded += Discard;
    }

    private string PathOfJournal => ReplayJournal.PathFor(World.Services.Application.persistentDataPath,
        World.GlobalValues.currentCategory, World.GlobalValues.currentModel);

    private void Attach(ColouringModel model)
    {
        journal = game.TakePreparedJournal() ?? LoadJournal(World, model);
        if (journal.Problem != null && model.PaintedCount > 0)
            World.Log.Line($"replay: journal of {model.Category}/{model.Picture} {journal.Problem}; its order is rebuilt from the progress");
        last = World.Time.unscaledTime;
        model.CellPainted += change =>
        {
            double now = World.Time.unscaledTime;
            stroke.Add(new ReplayJournal.Entry(change.Cell, (int)Math.Min(int.MaxValue, Math.Round((now - last) * 1000))));
            last = now;
            if (!model.InStroke) Flush(); // a cell painted outside any stroke is a group of its own
        };
        model.StrokeEnded += _ => Flush();
        model.CellUnpainted += change =>
        {
            Flush();
            journal.RemovePainted(new[] { change.Cell });
        };
    }

    /// <summary>The picture's journal as stored, checked against the cells the model has painted (on any thread).</summary>
    internal static ReplayJournal LoadJournal(World world, ColouringModel model)
    {
        var painted = new bool[model.CellCount];
        for (int c = 0; c < painted.Length; c++) painted[c] = model.IsPainted(c);
        return ReplayJournal.Load(world.Services.Files, ReplayJournal.PathFor(world.Services.Application.persistentDataPath,
            model.Category, model.Picture), model.Width, model.Height, painted);
    }

    private void Flush()
    {
        if (stroke.Count == 0 || journal == null) return;
        journal.AddPainted(stroke.ToArray());
        stroke.Clear();
    }

    private void Save()
    {
        Flush();
        journal?.Save(World.Services.Files, World.Log);
    }

    /// <summary>Starting over: the old order goes with the old painting.</summary>
    private void Discard()
    {
        stroke.Clear();
        try { World.Services.Files.Delete(PathOfJournal); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { World.Log.Line($"replay: cannot delete {PathOfJournal}: {e.Message}"); }
        journal?.Clear();
    }
}

/// <summary>
/// The replay on the completion view: the painting comes together again in about ten seconds, cell by cell in the
/// order it was painted, with a scrubber to move through it and a pause button. The finished colour layer is kept
/// aside while it plays and put back when the replay closes or the player leaves, so nothing painted is ever lost.
/// </summary>
public sealed class ReplayPlayer : Component
{
    public GameObject bar = null!;
    public Slider scrubber = null!;
    public GameObject pauseIcon = null!, playIcon = null!;

    /// <summary>Scrubber steps across the whole replay.</summary>
    public const int ScrubberSteps = 1000;

    private GameManager game = null!;
    private ReplayRecorder recorder = null!;
    private PaintedCells? kept;
    private ReplaySchedule? schedule;
    private int shown;

    public bool playing { get; private set; }
    public bool open => kept != null;

    /// <summary>The painting itself while a replay shows it as it was; null when no replay is open.</summary>
    public PaintedCells? keptPainting => kept;
    public float position { get; private set; }

    protected override void Awake()
    {
        game = GetComponent<GameManager>()!;
        recorder = GetComponent<ReplayRecorder>()!;
        game.Leaving += Close;
        game.EditingResumed += Close; // painting goes on: the layer must show the painting again first
        // A cell that changes while a replay shows (the bucket key, an undo) changes in the kept painting too.
        game.ModelReady += m =>
        {
            m.CellPainted += c => Mirror(c.Cell);
            m.CellUnpainted += c => Mirror(c.Cell);
        };
        scrubber.onValueChanged.AddListener(v => Seek(v * schedule?.Seconds / ScrubberSteps ?? 0));
    }

    /// <summary>"Replay": from an empty picture to the painting, the bottom bar giving way to the replay's own.</summary>
    public void replay()
    {
        MusicManager.Click(World);
        if (recorder.journal is not { } journal || journal.Entries.Count == 0) return;
        if (kept == null) kept = game.ColourLayer.Copy();
        schedule = new ReplaySchedule(journal.Entries.ToList());
        game.bottomIcons.SetActive(false);
        bar.SetActive(true);
        Seek(0);
        SetPlaying(true);
    }

    public void pause()
    {
        MusicManager.Click(World);
        if (schedule == null) return;
        if (!playing && position >= schedule.Seconds) Seek(0);
        SetPlaying(!playing);
    }

    /// <summary>The replay's close button: the painting comes back whole and the bottom bar returns.</summary>
    public void closeReplay()
    {
        MusicManager.Click(World);
        Close();
        if (game.isTextureComplete || game.isDone) game.bottomIcons.SetActive(true);
    }

    protected override void Update()
    {
        if (!playing || schedule == null) return;
        Seek(Math.Min(schedule.Seconds, position + World.Time.unscaledDeltaTime));
        if (position >= schedule.Seconds) SetPlaying(false);
    }

    private void SetPlaying(bool on)
    {
        playing = on;
        pauseIcon.SetActive(on);
        playIcon.SetActive(!on);
    }

    /// <summary>Shows the painting as it stood <paramref name="seconds"/> into the replay.</summary>
    public void Seek(float seconds)
    {
        if (schedule == null || kept == null) return;
        position = Math.Clamp(seconds, 0, schedule.Seconds);
        int target = schedule.CellsShownAt(position);
        if (target == shown && position > 0) { SyncScrubber(); return; }
        var layer = game.ColourLayer;
        if (position == 0 && shown == 0) Clear(layer);
        // Forward: copy the kept tiles of the cells that turned; backward: clear the tiles of those that had not yet.
        for (; shown < target; shown++) layer.SetCell(schedule.Entries[shown].cell, kept);
        for (; shown > target; shown--) layer.SetCell(schedule.Entries[shown - 1].cell, null);
        layer.Apply();
        SyncScrubber();
    }

    private void SyncScrubber()
    {
        if (schedule == null) return;
        scrubber.SetValueWithoutNotify((int)MathF.Round(position / schedule.Seconds * ScrubberSteps));
    }

    /// <summary>Every cell the journal names goes back to unpainted; background and anything else stays as it was.</summary>
    private void Clear(ColourLayer layer)
    {
        foreach (var e in schedule!.Entries) layer.SetCell(e.cell, null);
    }

    /// <summary>Copies a cell's tile, just drawn by the controller, into the kept painting.</summary>
    private void Mirror(int cell)
    {
        if (kept != null) game.ColourLayer.CopyCell(cell, kept);
    }

    // ---- saving the replay as an animated GIF ------------------------------------------------------------------------

    public GameObject savingPanel = null!;
    public const string SavedToast = "Replay saved to your pictures";
    public const string SaveFailed = "Could not save the replay. Free some disk space, then try again.";
    private volatile float saveProgress;

    public bool saving { get; private set; }
    public float SaveProgress => saveProgress;

    /// <summary>"Save replay": the GIF is made away from the main thread, behind a progress bar, then kept beside saved pictures.</summary>
    public void saveReplay()
    {
        MusicManager.Click(World);
        if (saving || recorder.journal is not { } journal || journal.Entries.Count == 0) return;
        saving = true;
        saveProgress = 0;
        savingPanel.SetActive(true);
        var pattern = (byte[])game.greyTexture2D.RawData.Clone();
        int w = game.greyTexture2D.Width, h = game.greyTexture2D.Height;
        var order = journal.Entries.ToList();
        World.Services.Background(() =>
        {
            byte[]? gif = null;
            try { gif = ReplayGif.Encode(pattern, w, h, order, f => saveProgress = f).gif; }
            catch (Exception e) when (e is InvalidOperationException or OutOfMemoryException or IOException)
            {
                World.MainThread.Post(() => World.Log.Line($"replay: could not make the GIF: {e.Message}"));
            }
            World.MainThread.Post(() => Saved(gif));
        });
    }

    private void Saved(byte[]? gif)
    {
        saving = false;
        if (!gameObject.IsDestroyed) savingPanel.SetActive(false);
        var product = World.Services.Application.productName;
        var name = product + "_" + World.Services.Clock.Now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture) + "_replay.gif";
        if (gif != null && World.Services.Gallery.SaveFile(gif, product, name) == GalleryPermission.Granted)
        {
            World.Log.Line($"replay: saved {name} ({gif.Length} bytes)");
            World.GlobalValues.toast?.Show(SavedToast, 1.5f);
        }
        else if (!gameObject.IsDestroyed) game.showAlertMessage(SaveFailed);
    }

    /// <summary>Puts the painting back whole; called when the replay closes and before any leave stores the picture.</summary>
    public void Close()
    {
        SetPlaying(false);
        if (kept != null)
        {
            game.ColourLayer.Restore(kept);
            game.ColourLayer.Apply();
        }
        kept = null;
        schedule = null;
        shown = 0;
        position = 0;
        bar.SetActive(false);
    }
}
