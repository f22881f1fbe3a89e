using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The colouring scene's controller: it opens the picture named by the current picture key, reads its pattern
/// into the palette and the number grid, routes presses to painting or the camera, and finishes, saves and exports
/// the picture. Its parts live in the other GameManager files, one per stage of a visit.
/// </summary>
public sealed partial class GameManager : Component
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
    public Texture2D colorTexture2D = null!;
    public bool isColorTexture2DExist;
    public bool IsUserColorTheTexture;
    public Dictionary<Color, int> colorTrack = new();
    public List<List<int>> mapping = new();
    public readonly string check = "\uF00C";
    public readonly Color highlightColor = new(0.84313726f, 0.84313726f, 0.84313726f, 1f);
    public bool canReset = true;
    public int currentIndex;
    public Color currentColor = Color.clear;
    public Transform? currentColorButton;
    public List<int>? currentList;
    public float time;
    public Vector3 initialMousePosition;
    public bool isTextureComplete;
    public bool isDone;

    /// <summary>The picture key this visit uses, fixed when the scene opens.</summary>
    public int category { get; private set; }
    public int model { get; private set; }

    private SpriteRenderer rootRenderer = null!;
    private SpriteRenderer colourLayerRenderer = null!;
    private SpriteRenderer highlightRenderer = null!;

    private string DataFolder => World.Services.Application.persistentDataPath;
    private IFileStore Files => World.Services.Files;
    private PreferenceStore Prefs => World.Services.Preferences;

    /// <summary>The creation step: everything the picture needs before the player sees it.</summary>
    protected override void Start()
    {
        cam = World.MainCamera!;
        hintText.transform.Parent?.gameObject.SetActive(false);
        paintbucketText.transform.Parent?.gameObject.SetActive(false);
        category = GlobalValues.currentCategory;
        model = GlobalValues.currentModel;
        fileName = DataFolder + "/List/" + category + "/" + model + "c.png";
        cameraHandler = GetComponent<CameraHandler>()!;
        initialPosition = spriteController.position;
        rootRenderer = spriteController.gameObject.GetComponent<SpriteRenderer>()!;
        colourLayerRenderer = spriteController.GetChild(0).gameObject.GetComponent<SpriteRenderer>()!;
        highlightRenderer = spriteController.GetChild(1).gameObject.GetComponent<SpriteRenderer>()!;
        initilization();
        gridMapping();
    }

    public const int FitWidthCells = 45;
    public const int FitHeightCells = 50;

    public void initilization()
    {
        if (Prefs.GetInt(PrefKeys.IsUserLearning, PrefKeys.IsUserLearningDefault) == 0)
        {
            Prefs.SetInt(PrefKeys.IsUserLearning, 1);
            videoPlayer(background).openingTutorialPanel();
        }

        greyTexture2D = World.Services.Resources.LoadTexture("List/" + category + "/" + model) is { } t && ColourLayerFits(t)
                        ? t : MissingPattern();
        greyTexture2D.filterMode = FilterMode.Point;
        rootRenderer.sprite = Sprite.Whole(greyTexture2D, 1f);
        int w = greyTexture2D.Width, h = greyTexture2D.Height;
        textureSize = new Vector2(w, h);

        float s = cam.orthographicSize;
        float a = w > FitWidthCells ? (w - FitWidthCells) * ((float)World.Screen.height / World.Screen.width) : 0f;
        float b = h > FitHeightCells ? h - FitHeightCells : 0f;
        cam.orthographicSize = s + 0.5f * (a + b);

        initialZoom = cam.orthographicSize;
        offset = textureSize * 0.5f;

        highlightedTexture2D = new Texture2D(w, h) { filterMode = FilterMode.Point, name = "highlight" };
        highlightRenderer.sprite = Sprite.Whole(highlightedTexture2D, 1f);

        int p = Math.Max(1, pixelPerInch);
        colorTexture2D = new Texture2D(p * w, p * h) { filterMode = FilterMode.Point, name = "colour layer" };
        PrepareStamp();

        loadColorTexture2D();
        cameraHandler.enabled = true;
    }

    /// <summary>The colour layer of a pattern this large could not be saved or read back (nor allocated): it counts as missing.</summary>
    private bool ColourLayerFits(Texture2D t)
    {
        long p = Math.Max(1, pixelPerInch);
        if (t.Width * p * t.Height * p <= PngCodec.MaxPixels) return true;
        World.Log.Line($"colouring: pattern List/{category}/{model} is {t.Width} x {t.Height} cells, too large to paint");
        return false;
    }

    /// <summary>A missing pattern resource must not take the game down: the player sees a small blank picture.</summary>
    private Texture2D MissingPattern()
    {
        World.Log.Line($"colouring: pattern List/{category}/{model} is missing");
        var t = new Texture2D(4, 4);
        t.Clear(new Color(0.8f, 0.8f, 0.8f, 1f));
        return t;
    }

    public void gridMapping()
    {
        var s = grid.transform.localScale;
        grid.transform.localScale = new Vector3(textureSize.X, textureSize.Y, s.Z);
        grid.GetComponent<TiledRenderer>()!.tiling = textureSize;
    }

    public void loadColorTexture2D()
    {
        if (!Files.Exists(fileName) || !ReadProgressForQuestion())
        {
            texutreReading();
            return;
        }
        resumePanel.SetActive(true);
        GlobalValues.panelOpenAnimation(resumePanel);
    }

    /// <summary>
    /// The stored colour layer as read for the resume question, already in this run's tile size. The answer uses
    /// exactly these bytes: the file may change while the question shows, and is not read again.
    /// </summary>
    private PngCodec.Image? storedLayer;

    /// <summary>True when the read for the question failed; the answer then makes the one read there is.</summary>
    private bool storedLayerUnread;

    /// <summary>
    /// Reads the progress file once, for the question. A file that is no picture of this pattern (after rescaling
    /// from another tile size), or no regular file at all, is set aside with the player told, and the picture starts
    /// fresh; false then.
    /// </summary>
    private bool ReadProgressForQuestion()
    {
        byte[] bytes;
        try { bytes = Files.ReadAllBytes(fileName); }
        catch (UnsafeFileException e)
        {
            SetProgressAside($"is not a file the game can read ({e.Message})", ", starting fresh");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed read says nothing about the file: the player is still asked, and the file is kept.
            World.Log.Line($"colouring: cannot read {fileName}: {e.Message}");
            storedLayerUnread = true;
            return true;
        }
        if (bytes.Length == 0) return true; // an empty file means no progress, as when it is resumed
        storedLayer = ProgressImage.Read(bytes, greyTexture2D.Width, greyTexture2D.Height, Math.Max(1, pixelPerInch));
        if (storedLayer != null) return true;
        SetProgressAside("is not a usable picture", ", starting fresh");
        return false;
    }

    /// <summary>
    /// Moves the progress file and its preview aside under a dated name, so the player's cells survive whatever this
    /// visit writes and the gallery no longer shows a painting the picture does not open with; the player is told
    /// once. False when the progress file could not be moved.
    /// </summary>
    private bool SetProgressAside(string why, string then = "", bool tell = true)
    {
        var stamp = ".unreadable-" + World.Services.Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var kept = fileName + stamp;
        var preview = PreviewFileName;
        try
        {
            if (Files.Exists(fileName) || SafeFile.IsLink(fileName)) Files.Move(fileName, kept);
            World.Log.Line($"colouring: progress file {fileName} {why}; kept as {kept}{then}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Line($"colouring: progress file {fileName} {why} and could not be set aside ({e.Message}){then}");
            return false;
        }
        try
        {
            if (Files.Exists(preview) || SafeFile.IsLink(preview)) Files.Move(preview, preview + stamp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Line($"colouring: cannot set the preview {preview} aside: {e.Message}");
        }
        if (Thumbnails.Pattern(World, category, model) is { } patternImage) SetThumbnail(patternImage);
        if (tell) showAlertMessage(ResumeFailedAlert);
        return true;
    }

    /// <summary>The preview image's path: the progress file's without the "c" before ".png".</summary>
    private string PreviewFileName => fileName.Remove(fileName.Length - 5, 1);

    /// <summary>The resume question is answered once: a second tap while its panel closes must not read the picture again.</summary>
    private bool resumeAnswered;

    public void yes()
    {
        if (resumeAnswered) return;
        resumeAnswered = true;
        MusicManager.Click();
        IsUserColorTheTexture = true;
        if (storedLayer is { } layer)
        {
            colorTexture2D.SetImage(layer.width, layer.height, layer.rgbaBottomUp);
            isColorTexture2DExist = true;
            storedLayer = null;
        }
        else if (storedLayerUnread && ReadProgressAgain() is { } late)
        {
            colorTexture2D.SetImage(late.width, late.height, late.rgbaBottomUp);
            isColorTexture2DExist = true;
        }
        else if (storedLayerUnread)
        {
            // The saved cells stay on disk, set aside before this visit's first save, and the player is told.
            savedProgressUnread = true;
            showAlertMessage(ResumeFailedAlert);
        }
        panelCloseAnimation(resumePanel);
        texutreReading();
    }

    /// <summary>
    /// The one read of a progress file whose read for the question failed (a passing fault of the disk): checked as
    /// the question's read would have been; null when it fails again or is no picture of this pattern.
    /// </summary>
    private PngCodec.Image? ReadProgressAgain()
    {
        try
        {
            var bytes = Files.ReadAllBytes(fileName);
            return bytes.Length == 0 ? null : ProgressImage.Read(bytes, greyTexture2D.Width, greyTexture2D.Height, Math.Max(1, pixelPerInch));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Line($"colouring: cannot read {fileName}: {e.Message}");
            return null;
        }
    }

    public const string ResumeFailedAlert = "Could not read your saved picture. It is kept, and this picture starts fresh.";

    /// <summary>Set when the saved progress could not be read on resume: it is moved aside before anything overwrites it.</summary>
    private bool savedProgressUnread;

    /// <summary>Sets an unread progress file aside before this visit's first save; false if it is still in the way.</summary>
    private bool SetAsideUnreadProgress()
    {
        if (!savedProgressUnread) return true;
        if (!SetProgressAside("could not be read", tell: false)) return false; // told when the resume found it unreadable
        savedProgressUnread = false;
        return true;
    }

    public void no()
    {
        if (resumeAnswered) return;
        resumeAnswered = true;
        MusicManager.Click();
        TryDelete(fileName);
        TryDelete(PreviewFileName);
        panelCloseAnimation(resumePanel);
        texutreReading();
    }

    private void TryDelete(string path)
    {
        try { Files.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Line($"colouring: cannot delete {path}: {e.Message}");
        }
    }

    public void panelCloseAnimation(GameObject panel) => GlobalValues.panelCloseAnimation(this, panel);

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
