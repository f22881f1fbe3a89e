using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The colouring scene's controller: it opens the picture named by the current picture key, reads its pattern
/// into the palette and the number grid, routes presses to painting or the camera, and finishes, saves and exports
/// the picture. Its parts live in the other GameManager files, one per stage of a visit.
/// </summary>
public sealed partial class GameManager : Component, IPanelOwner
{
    // Set in the scene.
    public int pixelPerInch = 8;
    public Texture2D pattern = null!;
    public GameObject canvas = null!;
    public Func<Transform, GameObject> textPrefab = null!;
    public Func<Transform, GameObject> colorButtonPrefab = null!;
    public Transform colorButtonList = null!;
    public GameObject grid = null!;
    public Transform spriteController = null!;
    public GameObject LoadingPanel = null!;
    public GameObject resumePanel = null!;
    public GameObject topIcons = null!, middleIcons = null!, bottomIcons = null!;
    public Transform bottomIconsPosition = null!, bottomIconsPositionBack = null!;
    public Text hintText = null!, paintbucketText = null!;
    public GameObject brush = null!;
    public Text alertMessage = null!;
    public Func<GameObject, VideoTutorial> videoPlayer = null!;
    public GameObject background = null!;
    public GameObject confeti = null!;

    // Set by the controller.
    public Camera cam = null!;
    public CameraHandler cameraHandler = null!;
    public string fileName = "";
    public Vector3 initialPosition;
    public Texture2D greyTexture2D = null!;
    public Vector2 textureSize;
    public Vector2 offset;
    public float initialZoom;
    public Texture2D highlightedTexture2D = null!;
    /// <summary>The colour layer's cells, one texel a cell, drawn through the cell stamp (see <see cref="ColourLayer"/>).</summary>
    public Texture2D colorTexture2D = null!;
    public bool isColorTexture2DExist;
    public bool IsUserColorTheTexture;
    public readonly string check = "\uF00C";
    public readonly Color highlightColor = new(0.84313726f, 0.84313726f, 0.84313726f, 1f);
    public bool canReset = true;
    public float time;
    public Vector3 initialMousePosition;
    public bool isDone;

    /// <summary>The picture's colouring state, once its pattern has been read; null before.</summary>
    public ColouringModel? Model { get; private set; }

    /// <summary>Raised when pattern reading has made the model, before the first colour is selected: listen to it here.</summary>
    public event Action<ColouringModel>? ModelReady;

    /// <summary>Raised when a leave begins, before anything is stored: whatever shows something other than the
    /// painting (a replay) puts the painting back first.</summary>
    public event Action? Leaving;

    /// <summary>Raised when the completion view gives way to the edit bars again.</summary>
    public event Action? EditingResumed;

    /// <summary>Raised when the progress file and preview have been stored.</summary>
    public event Action? ProgressSaved;

    /// <summary>Raised when the player starts the picture over and its files are gone.</summary>
    public event Action? ProgressDiscarded;

    // Before the pattern is read there are no colours and no cells (this visit's own empty lists, shared with no one).
    private readonly List<List<int>> noCells = new();
    private readonly Dictionary<Color, int> noColours = new();

    // The model's state under the names the scene has always used.
    public Dictionary<Color, int> colorTrack => Model?.colorTrack ?? noColours;
    public List<List<int>> mapping => Model?.mapping ?? noCells;
    public int currentIndex => Model?.Current ?? 0;
    public Color currentColor => Model?.CurrentColor ?? Color.clear;
    public List<int>? currentList => Model?.CurrentCells;
    public bool isTextureComplete => Model?.IsComplete ?? false;

    /// <summary>The picture key this visit uses, fixed when the scene opens.</summary>
    public PictureKey key { get; private set; }

    private ProgressFiles progress = null!;
    private ColourLayer colourLayer = null!;

    /// <summary>The colour layer: what the player has painted, as they see it.</summary>
    public ColourLayer ColourLayer => colourLayer;
    private SpriteRenderer rootRenderer = null!;
    private SpriteRenderer colourLayerRenderer = null!;
    private SpriteRenderer highlightRenderer = null!;

    private PreferenceStore Prefs => World.Services.Preferences;

    /// <summary>
    /// The creation step: what the scene needs at once; the picture itself opens over the next frames (see
    /// <see cref="BeginOpening"/>), its heavy reading away from the frame.
    /// </summary>
    protected override void Start()
    {
        cam = World.MainCamera!;
        hintText.transform.Parent?.gameObject.SetActive(false);
        paintbucketText.transform.Parent?.gameObject.SetActive(false);
        key = new PictureKey(World.GlobalValues.currentCategory, World.GlobalValues.currentModel);
        progress = new ProgressFiles(World, key);
        fileName = progress.ProgressPath;
        cameraHandler = GetComponent<CameraHandler>()!;
        initialPosition = spriteController.position;
        rootRenderer = spriteController.gameObject.GetComponent<SpriteRenderer>()!;
        colourLayerRenderer = spriteController.GetChild(0).gameObject.GetComponent<SpriteRenderer>()!;
        highlightRenderer = spriteController.GetChild(1).gameObject.GetComponent<SpriteRenderer>()!;
        if (Prefs.GetInt(PrefKeys.IsUserLearning, PrefKeys.IsUserLearningDefault) == 0)
        {
            Prefs.SetInt(PrefKeys.IsUserLearning, 1);
            videoPlayer(background).openingTutorialPanel();
        }
        // The grid lines wait for the picture's size.
        grid.SetActive(false);
        BeginOpening();
    }

    public const int FitWidthCells = 45;
    public const int FitHeightCells = 50;

    /// <summary>
    /// The pattern as read: its texture, the picture's size, the camera fitted to it and the highlight layer; then
    /// the resume question is asked if there is progress to offer.
    /// </summary>
    private void ShowPattern(PatternRead read)
    {
        greyTexture2D = read.pattern;
        rootRenderer.sprite = Sprite.Whole(greyTexture2D, 1f);
        int w = greyTexture2D.Width, h = greyTexture2D.Height;
        textureSize = new Vector2(w, h);

        float s = cam.orthographicSize;
        float a = w > FitWidthCells ? (w - FitWidthCells) * ((float)World.Screen.height / World.Screen.width) : 0f;
        float b = h > FitHeightCells ? h - FitHeightCells : 0f;
        cam.orthographicSize = s + 0.5f * (a + b);

        initialZoom = cam.orthographicSize;
        offset = textureSize * 0.5f;

        highlightedTexture2D = read.highlight;
        highlightRenderer.sprite = Sprite.Whole(highlightedTexture2D, 1f);
        colourLayer = read.layer;
        colorTexture2D = colourLayer.Cells;
        ApplyLook(read.desaturated);
        gridMapping();

        if (read.found == ProgressFiles.Stored.SetAside)
        {
            // The gallery no longer shows a painting the picture does not open with, and the player is told once.
            if (Thumbnails.Pattern(World, key) is { } patternImage) SetThumbnail(patternImage);
            showAlertMessage(ResumeFailedAlert);
        }
        if (read.found != ProgressFiles.Stored.Ask) return;
        resumePanel.SetActive(true);
        GlobalValues.panelOpenAnimation(resumePanel);
    }

    /// <summary>The colour layer of a pattern this large could not be saved or read back (nor allocated): it counts as missing.</summary>
    private bool ColourLayerFits(Texture2D t)
    {
        long p = Math.Max(1, pixelPerInch);
        if (t.Width * p * t.Height * p <= PngCodec.MaxPixels) return true;
        World.Log.Warning($"colouring: pattern {key.PatternResource} is {t.Width} x {t.Height} cells, too large to paint");
        return false;
    }

    /// <summary>A missing pattern resource must not take the game down: the player sees a small blank picture.</summary>
    private Texture2D MissingPattern()
    {
        World.Log.Warning($"colouring: pattern {key.PatternResource} is missing");
        var t = new Texture2D(4, 4);
        t.Clear(new Color(0.8f, 0.8f, 0.8f, 1f));
        return t;
    }

    /// <summary>Sizes the grid-line object to the picture: one tile of cell outline per cell.</summary>
    public void gridMapping()
    {
        var s = grid.transform.localScale;
        grid.transform.localScale = new Vector3(textureSize.X, textureSize.Y, s.Z);
        grid.GetComponent<TiledRenderer>()!.tiling = textureSize;
    }

    /// <summary>The resume question is answered once: a second tap while its panel closes must not read the picture again.</summary>
    private bool resumeAnswered;

    /// <summary>Resume: the stored colour layer is taken, then the pattern is read around it.</summary>
    public void yes()
    {
        if (resumeAnswered || greyTexture2D == null) return;
        resumeAnswered = true;
        MusicManager.Click(World);
        // The layer read for the question, whatever has become of the file since.
        if (progress.TakeStoredLayer(colourLayer, out var unread) is { } layer)
        {
            colourLayer.Restore(layer);
            colourLayer.Apply();
            if (layer.OddTiles > 0) World.Log.Line($"colouring: {layer.OddTiles} tiles of the stored {key.PatternResource} were read as the nearest tiles the game draws");
            isColorTexture2DExist = true;
        }
        else if (unread)
        {
            // The saved cells stay on disk, set aside before this visit's first save, and the player is told.
            progress.SavedProgressUnread = true;
            showAlertMessage(ResumeFailedAlert);
        }
        resumed = true;
        panelCloseAnimation(resumePanel);
        ReadPictureAfterAnswer();
    }

    public const string ResumeFailedAlert = "Could not read your saved picture. It is kept, and this picture starts fresh.";

    /// <summary>Start over: both of the picture's files go, then the pattern is read afresh.</summary>
    public void no()
    {
        if (resumeAnswered || greyTexture2D == null) return;
        resumeAnswered = true;
        MusicManager.Click(World);
        progress.DeleteBoth();
        ProgressDiscarded?.Invoke();
        panelCloseAnimation(resumePanel);
        ReadPictureAfterAnswer();
    }

    /// <summary>Pops a panel of this scene out, then hides it.</summary>
    public void panelCloseAnimation(GameObject panel) => GlobalValues.panelCloseAnimation(this, panel);

    /// <summary>Hides a panel once its pop-out has finished.</summary>
    public void setActiveFalse(GameObject panel) => panel.SetActive(false);

    /// <summary>Where the centre of cell (x, y) is on the screen now, in pixels from the lower-left corner.</summary>
    public Vector2 CellScreenPoint(int x, int y)
    {
        var root = spriteController.position;
        var world = new Vector3(root.X - offset.X + x + 0.5f, root.Y - offset.Y + y + 0.5f, 0);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
