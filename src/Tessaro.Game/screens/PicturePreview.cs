/*
 * Start takes the pending image from ImageIntake, sets the controls to its default options and
 * starts the first conversion. Later slider and switch changes go through Change, which cancels
 * the running conversion and starts another in the background. Made receives the outcome on the
 * main thread and drops it if its number is no longer the newest. Update copies the state to the
 * controls each frame, and paint stores the finished result.
 */
using System.Globalization;
using Tessaro.Engine;
using Tessaro.Patterns;

namespace Tessaro.Game;

/// <summary>
/// The preview screen: the player's image as the picture it would make, redrawn as they move the size and colour
/// sliders or flip "remove background". Each conversion runs away from the main thread and a newer one replaces an
/// older one still running, so the frame never waits. "Paint it" keeps the picture among the player's own and opens it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component ends with its scene: OnDestroy cancels the conversion still running.")]
public sealed class PicturePreview : Component
{
    public Image picture = null!;
    public Slider cellsSlider = null!, coloursSlider = null!;
    public Toggle backgroundSwitch = null!;
    public Text cellsLabel = null!, coloursLabel = null!, sizeLine = null!;
    public Image progressFill = null!;
    public GameObject progressBar = null!;
    public Button paintButton = null!;

    private SourcePicture? source;
    private string pictureName = "";
    private PhotoOptions options = new();
    /// <summary>
    /// The number of the newest conversion; Made compares it with the number its own conversion was
    /// given.
    /// </summary>
    private int generation;
    /// <summary>
    /// Set while a conversion is awaited and cleared by Made; converting is read from it.
    /// </summary>
    private CancellationTokenSource? running;
    /// <summary>
    /// Written by the background conversion and read by Update on the main thread, hence volatile.
    /// </summary>
    private volatile float progress;

    /// <summary>The picture the current settings make, once made.</summary>
    public PatternImage? result { get; private set; }
    public PhotoOptions Options => options;
    public bool converting => running != null;

    protected override void Start()
    {
        var intake = World.Find(ImageIntake.ObjectName)?.GetComponent<ImageIntake>();
        // Without a waiting image there is nothing to preview, so the screen goes back before any
        // listener is attached.
        if (intake?.pending is not { } pending)
        {
            World.Scenes.LoadScene(GalleryScene.Name);
            return;
        }
        // Taken once: opening this screen again without a new image leads back to the gallery.
        intake.pending = null;
        (source, pictureName) = pending;
        options = PictureImporter.DefaultsFor(source);
        // The controls are set silently and before their listeners exist, so the single Change
        // call at the end starts the first conversion.
        cellsSlider.SetValueWithoutNotify(options.Cells);
        coloursSlider.SetValueWithoutNotify(options.Colours);
        backgroundSwitch.SetIsOnWithoutNotify(options.RemoveBackground);
        cellsSlider.onValueChanged.AddListener(v => Change(options with { Cells = v }));
        coloursSlider.onValueChanged.AddListener(v => Change(options with { Colours = v }));
        backgroundSwitch.onValueChanged.AddListener(on => Change(options with { RemoveBackground = on }));
        Change(options);
    }

    protected override void Update()
    {
        progressBar.SetActive(converting);
        sizeLine.gameObject.SetActive(!converting);
        progressFill.fillAmount = progress;
        // During a conversion, result still holds the picture of the earlier settings, so having a
        // result is not enough.
        paintButton.interactable = result != null && !converting;
        if (World.Input.backKeyDown) Leave();
    }

    protected override void OnDestroy() => running?.Cancel();

    private void Change(PhotoOptions next)
    {
        // The labels and the conversion use the clamped values, which may differ from what was
        // asked for.
        options = next.Clamped();
        cellsLabel.text = "Size: " + options.Cells.ToString(CultureInfo.InvariantCulture) + " cells";
        coloursLabel.text = "Colours: " + options.Colours.ToString(CultureInfo.InvariantCulture);
        if (source == null) return;
        // The old conversion must be cancelled before running is overwritten, as that field is the
        // only hold on its token source.
        running?.Cancel();
        var cancel = running = new CancellationTokenSource();
        // Two quick changes get numbers 1 and 2; if the outcome of 1 still arrives, generation is
        // already 2 and Made drops it.
        int mine = ++generation;
        progress = 0;
        var src = source;
        var settings = options;
        World.Services.Background(() =>
        {
            PatternImage? made = null;
            try { made = PhotoConverter.Convert(src, settings, p => progress = p, cancel.Token); }
            catch (OperationCanceledException) { return; }
            catch (Exception e) when (e is InvalidDataException or OutOfMemoryException)
            {
                // A failure still goes on to Made with null, which ends the converting state and
                // shows the message.
                World.MainThread.Post(() => World.Log.Line($"import: conversion failed: {e.Message}"));
            }
            World.MainThread.Post(() => Made(mine, made));
        });
    }

    private void Made(int mine, PatternImage? made)
    {
        if (mine != generation || gameObject.IsDestroyed) return; // a newer setting is on its way
        running = null;
        result = made;
        // result is now null too, so the paint button stays off until another setting succeeds.
        if (made == null) { sizeLine.text = ImageImport.Damaged; return; }
        picture.sprite = Sprite.Whole(ToTexture(made));
        int colours = made.TenthsPalette().Count;
        sizeLine.text = $"{made.Width} x {made.Height} cells, {colours} colours";
        World.Log.Line($"import: preview of \"{pictureName}\" ready, {sizeLine.text}");
    }

    /// <summary>A pattern as a point-filtered texture (its rows turned to the texture's bottom-up order).</summary>
    public static Texture2D ToTexture(PatternImage p)
    {
        var t = new Texture2D(p.Width, p.Height) { filterMode = FilterMode.Point, name = "preview" };
        var bottomUp = new byte[p.Width * p.Height * 4];
        // Row y lands at Height - 1 - y: in a pattern 40 cells high, row 0 becomes row 39.
        for (int y = 0; y < p.Height; y++)
            p.Rgba.Slice(y * p.Width * 4, p.Width * 4).CopyTo(bottomUp.AsSpan((p.Height - 1 - y) * p.Width * 4));
        t.SetImage(p.Width, p.Height, bottomUp);
        return t;
    }

    /// <summary>"Paint it": the picture joins the player's own and opens at once.</summary>
    public void paint()
    {
        // Waiting for the conversion to end also ensures that the options stored with the picture
        // are the ones that made it.
        if (result == null || converting) return;
        MusicManager.Click(World);
        var own = OwnPictures.For(World);
        var added = own.Add(result, pictureName, options);
        if (added == null)
        {
            // The screen and its result stay, so the player can press the button again.
            ImageIntake.For(World).Show(PictureImporter.StoreFailed);
            return;
        }
        OwnGallery.OpenPicture(World, added.id);
    }

    public void back()
    {
        MusicManager.Click(World);
        Leave();
    }

    private void Leave()
    {
        running?.Cancel();
        // The gallery scene is shared with the catalogue; this makes the player's own pictures the
        // current category before it loads.
        World.GlobalValues.currentCategory = OwnPictures.Category;
        World.Scenes.LoadScene(GalleryScene.Name);
    }
}
