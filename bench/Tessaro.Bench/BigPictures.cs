using System.Numerics;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Bench;

/// <summary>Generated pictures of any size: blobs of twenty colours on a background, made the same way every time.</summary>
public static class BigPictures
{
    public static Texture2D Pattern(int n) => Pattern(n, 20);

    /// <summary>
    /// A picture of <paramref name="colours"/> colours (up to 1,331, every colour of tenths): a round picture of
    /// patches around seeds on a jittered grid, each seed one colour, as many seeds as it takes for every colour to
    /// show at least once.
    /// </summary>
    public static Texture2D Pattern(int n, int colours)
    {
        if (colours <= 20) return Blobs(n);
        colours = Math.Min(colours, 1331);
        var t = new Texture2D(n, n);
        var rnd = new Random(n + colours);
        // Enough grid squares inside the circle for every colour: the circle holds about 3/4 of the square.
        int g = Math.Min(n, (int)Math.Ceiling(Math.Sqrt(colours * 1.6)));
        float step = (float)n / g;
        var seeds = new (float x, float y, int c)[g * g];
        var order = Enumerable.Range(0, g * g).ToArray();
        int inside = 0;
        foreach (var i in order)
        {
            float cx = (i % g + 0.5f) * step - n / 2f, cy = (i / g + 0.5f) * step - n / 2f;
            seeds[i] = ((i % g + rnd.NextSingle()) * step, (i / g + rnd.NextSingle()) * step, cx * cx + cy * cy < n * n / 4f ? inside++ % colours : rnd.Next(colours));
        }
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - n / 2f, dy = y - n / 2f;
                if (dx * dx + dy * dy > n * n / 4f) { t.SetPixel(x, y, Color.clear); continue; }
                int gx = Math.Min(g - 1, (int)(x / step)), gy = Math.Min(g - 1, (int)(y / step));
                int best = 0;
                float bestD = float.MaxValue;
                for (int sy = Math.Max(0, gy - 1); sy <= Math.Min(g - 1, gy + 1); sy++)
                    for (int sx = Math.Max(0, gx - 1); sx <= Math.Min(g - 1, gx + 1); sx++)
                    {
                        var s = seeds[sy * g + sx];
                        float d = (s.x - x) * (s.x - x) + (s.y - y) * (s.y - y);
                        if (d < bestD) { bestD = d; best = sy * g + sx; }
                    }
                int c = seeds[best].c;
                t.SetPixel(x, y, new Color(c % 11 / 10f, c / 11 % 11 / 10f, c / 121 % 11 / 10f, 1));
            }
        return t;
    }

    private static Texture2D Blobs(int n)
    {
        var t = new Texture2D(n, n);
        var rnd = new Random(n);
        var colours = Enumerable.Range(0, 20).Select(i => new Color(((i * 3) % 11) / 10f, ((i * 7) % 11) / 10f, ((i * 5) % 11) / 10f, 1)).ToArray();
        var seeds = Enumerable.Range(0, 60).Select(_ => (x: rnd.Next(n), y: rnd.Next(n), c: rnd.Next(colours.Length))).ToArray();
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - n / 2f, dy = y - n / 2f;
                if (dx * dx + dy * dy > n * n / 4f) { t.SetPixel(x, y, Color.clear); continue; }
                int best = 0, bestD = int.MaxValue;
                for (int s = 0; s < seeds.Length; s++)
                {
                    int d = (seeds[s].x - x) * (seeds[s].x - x) + (seeds[s].y - y) * (seeds[s].y - y);
                    if (d < bestD) { bestD = d; best = s; }
                }
                t.SetPixel(x, y, colours[seeds[best].c]);
            }
        return t;
    }

    /// <summary>A headless game with the picture open and read, its data folder in a fresh temporary folder.</summary>
    public static (World world, GameManager game, string dataDir) Open(Texture2D pattern)
    {
        var dataDir = Directory.CreateTempSubdirectory("tessaro-bench-").FullName;
        var resources = new MemoryResources();
        resources.Add("List/0/0", pattern);
        var services = new WorldServices
        {
            Resources = resources,
            Application = new FakeApplication { persistentDataPath = dataDir },
            Preferences = new PreferenceStore(),
        };
        services.Preferences.SetInt(PrefKeys.IsUserLearning, 1);
        var world = TessaroGame.CreateHeadless(services: services);
        world.Screen.width = 720;
        world.Screen.height = 1280;
        TessaroGame.OpenPicture(world, 0, 0);
        world.Input.SetMouse(false, Vector2.Zero);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        return (world, world.FindObjectOfType<GameManager>()!, dataDir);
    }
}
