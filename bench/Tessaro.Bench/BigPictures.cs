using System.Numerics;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Bench;

/// <summary>Generated pictures of any size: blobs of twenty colours on a background, made the same way every time.</summary>
public static class BigPictures
{
    public static Texture2D Pattern(int n)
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
