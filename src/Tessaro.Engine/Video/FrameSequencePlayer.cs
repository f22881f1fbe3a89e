namespace Tessaro.Engine;

/// <summary>
/// Plays a clip stored as a sheet of equal frames, left to right and top to bottom, on a raw image: each frame shows
/// the sheet's rectangle of that frame. Frames advance on the world's game clock, so a clip plays the same in a test
/// as in the window. <see cref="Play"/> starts from the first frame; the clip loops or holds its last frame.
/// </summary>
public sealed class FrameSequencePlayer : Component, IVideoPlayer
{
    private double elapsed;

    public RawImage? target { get; set; }
    public Texture2D? sheet { get; set; }

    /// <summary>Loads the sheet the first time the clip plays, so a large clip that nobody opens costs nothing.</summary>
    public Func<Texture2D?>? sheetLoader { get; set; }
    public int frameWidth { get; set; } = 240;
    public int frameHeight { get; set; } = 240;

    /// <summary>How many frames the clip has (the sheet may hold empty cells after the last).</summary>
    public int frameCount { get; set; }
    public float framesPerSecond { get; set; } = 10;
    public bool isLooping { get; set; } = true;

    public bool isPlaying { get; private set; }
    public int currentFrame { get; private set; }

    /// <summary>Length of the clip in seconds.</summary>
    public float length => framesPerSecond <= 0 ? 0 : frameCount / framesPerSecond;

    private int Columns => sheet == null ? 1 : Math.Max(1, sheet.Width / frameWidth);
    private int Rows => sheet == null ? 1 : Math.Max(1, sheet.Height / frameHeight);

    /// <summary>Reads the frame count from the sheet when none was given: every cell of the grid is a frame.</summary>
    public static FrameSequencePlayer For(RawImage target, Texture2D? sheet, int frameWidth, int frameHeight, int frameCount, float fps)
    {
        var player = new FrameSequencePlayer { target = target, sheet = sheet, frameWidth = frameWidth, frameHeight = frameHeight, framesPerSecond = fps };
        player.frameCount = frameCount > 0 ? frameCount : sheet == null ? 0 : (sheet.Width / frameWidth) * (sheet.Height / frameHeight);
        target.gameObject.AddComponent(player);
        return player;
    }

    /// <summary>A player whose sheet is loaded on the first <see cref="Play"/>; every cell of its grid is a frame.</summary>
    public static FrameSequencePlayer Loading(RawImage target, Func<Texture2D?> load, int frameWidth, int frameHeight, float fps)
    {
        var player = new FrameSequencePlayer { target = target, sheetLoader = load, frameWidth = frameWidth, frameHeight = frameHeight, framesPerSecond = fps };
        target.gameObject.AddComponent(player);
        return player;
    }

    protected internal override void Awake()
    {
        target ??= GetComponent<RawImage>();
        if (target != null && sheet != null)
        {
            target.texture = sheet;
            ShowFrame(0);
        }
    }

    public void Play()
    {
        if (sheet == null && sheetLoader != null)
        {
            sheet = sheetLoader();
            sheetLoader = null;
            if (frameCount <= 0 && sheet != null) frameCount = (sheet.Width / frameWidth) * (sheet.Height / frameHeight);
        }
        elapsed = 0;
        isPlaying = true;
        ShowFrame(0);
    }

    public void Stop() => isPlaying = false;

    protected internal override void Update()
    {
        if (!isPlaying || frameCount <= 0) return;
        elapsed += World.Time.deltaTime;
        int frame = (int)Math.Floor(elapsed * framesPerSecond + 1e-6);
        if (frame >= frameCount)
        {
            if (isLooping)
            {
                elapsed %= length;
                frame %= frameCount;
            }
            else
            {
                frame = frameCount - 1;
                isPlaying = false;
            }
        }
        if (frame != currentFrame) ShowFrame(frame);
    }

    private void ShowFrame(int frame)
    {
        currentFrame = frame;
        if (target == null || sheet == null) return;
        target.texture = sheet;
        int col = frame % Columns, row = frame / Columns;
        float w = (float)frameWidth / sheet.Width, h = (float)frameHeight / sheet.Height;
        // Texture rows count from the bottom, sheet rows from the top.
        target.uvRect = new Rect(col * w, 1f - (row + 1) * h, w, h);
    }
}
