using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>
/// The colouring scene on a small pattern drawn from letters, with a fresh data folder, a manual clock and scripted
/// pointer input. Rows are given top row first, as the picture looks; cell y counts from the bottom row.
/// </summary>
public sealed class ColouringFixture : IDisposable
{
    public static readonly Dictionary<char, Color> Palette = new()
    {
        ['R'] = Color.FromBytes(204, 51, 51),
        ['G'] = Color.FromBytes(51, 153, 77),
        ['B'] = Color.FromBytes(51, 77, 204),
        ['Y'] = Color.FromBytes(255, 230, 0),
        ['W'] = Color.FromBytes(255, 255, 255),
        ['K'] = Color.FromBytes(26, 26, 26),
    };

    public string DataDir { get; } = Directory.CreateTempSubdirectory("tessaro-colouring-").FullName;
    public WorldServices Services { get; }
    public MemoryResources Resources { get; } = new();
    public SilentAudio Audio { get; } = new();
    public MemoryLog Log { get; } = new();
    public World World { get; private set; } = null!;
    public FrameDriver Driver { get; private set; } = null!;
    public GameManager Game => World.FindObjectOfType<GameManager>()!;
    public CameraHandler CameraHandler => World.FindObjectOfType<CameraHandler>()!;
    public Camera Camera => World.MainCamera!;

    public ColouringFixture(int screenWidth = 1080, int screenHeight = 1920, bool tutorialSeen = true)
    {
        Services = new WorldServices
        {
            Resources = Resources,
            Audio = Audio,
            Log = Log,
            Application = new FakeApplication { persistentDataPath = DataDir },
            Preferences = new PreferenceStore(Log),
        };
        if (tutorialSeen) Services.Preferences.SetInt(PrefKeys.IsUserLearning, 1);
        Resources.Add("stamp", Stamp());
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }

    public static Texture2D Pattern(params string[] rowsTopFirst)
    {
        int h = rowsTopFirst.Length, w = rowsTopFirst[0].Length;
        var t = new Texture2D(w, h);
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
            {
                char c = rowsTopFirst[r][x];
                t.SetPixel(x, h - 1 - r, c == '.' ? Color.clear : Palette[c]);
            }
        return t;
    }

    /// <summary>An 8 x 8 stamp: a bright face with a dark right column and bottom row (its first texel stays bright).</summary>
    public static Texture2D Stamp()
    {
        var t = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, x == 7 || (y == 0 && x > 0) ? new Color(0.1f, 0.1f, 0.1f, 1) : Color.white);
        return t;
    }

    /// <summary>Opens picture (0, picture) showing the given pattern and runs its first frame.</summary>
    public ColouringFixture Open(Texture2D pattern, int picture = 0)
    {
        Resources.Add("List/0/" + picture, pattern);
        World = TessaroGame.CreateHeadless(services: Services);
        World.CatchErrors = false;
        World.Screen.width = ScreenWidth;
        World.Screen.height = ScreenHeight;
        Driver = new FrameDriver(World, 1f / 60f);
        Assert.True(TessaroGame.OpenPicture(World, 0, picture));
        Driver.Frames(2);
        return this;
    }

    public ColouringFixture Reopen(int picture = 0)
    {
        Assert.True(TessaroGame.OpenPicture(World, 0, picture));
        Driver.Frames(2);
        return this;
    }

    public Vector2 Cell(int x, int y) => Game.CellScreenPoint(x, y);

    public void TapCell(int x, int y) => Driver.Tap(Cell(x, y));

    /// <summary>Taps the palette button of colour <paramref name="n"/>, which must be in the strip's view.</summary>
    public void SelectColour(int n) =>
        Driver.Tap((Game.PaletteButton(n) ?? throw new InvalidOperationException($"colour {n} has no button in view")).gameObject.rectTransform!.WorldRect().center);

    /// <summary>Paints every listed cell of every colour by tapping it.</summary>
    public void PaintAll()
    {
        for (int n = 0; n < Game.mapping.Count; n++)
        {
            if (Game.mapping[n].Count == 0) continue;
            SelectColour(n);
            int w = (int)Game.textureSize.X;
            foreach (var i in Game.mapping[n].ToArray()) TapCell(i % w, i / w);
        }
    }

    public Color Tile(int x, int y, int j = 0, int i = 0) => Game.ColourLayer.TexelAt(x * Game.pixelPerInch + j, y * Game.pixelPerInch + i);

    public bool IsPainted(int x, int y)
    {
        var c = Game.greyTexture2D.GetPixel(x, y).RoundedToTenths();
        return Tile(x, y).RoundedToTenths() == c.Lightened().WithAlpha(1).RoundedToTenths();
    }

    public IEnumerable<string> Sounds => Audio.Audible.Select(p => p.source + ":" + p.clip);

    public string ProgressFile => Path.Combine(DataDir, "List", "0", "0c.png");
    public string PreviewFile => Path.Combine(DataDir, "List", "0", "0.png");
}
