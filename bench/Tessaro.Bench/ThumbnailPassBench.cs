using BenchmarkDotNet.Attributes;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Bench;

/// <summary>
/// One thumbnail pass over the 37 pictures of "Flowers" with every preview present (256 x 256 PNGs, as a 32 x 32
/// picture with 8 texels a cell leaves them), frames stepped as the game steps them, until the gallery would open.
/// </summary>
[MemoryDiagnoser]
public class ThumbnailPassBench
{
    private const int Category = 1;
    private World world = null!;
    private LoadingScript loader = null!;
    private string data = null!;

    [GlobalSetup]
    public void SetUp()
    {
        data = Directory.CreateTempSubdirectory("tessaro-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(data, "List", Category.ToString()));
        var random = new Random(5);
        for (int p = 0; p < GlobalValues.totalModels[Category]; p++)
        {
            var t = new Texture2D(256, 256);
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                    t.Fill(new RectInt(x * 8, y * 8, 8, 8), new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), 1));
            File.WriteAllBytes(Path.Combine(data, "List", Category.ToString(), p + ".png"), t.EncodeToPNG());
        }
        world = TessaroGame.CreateHeadless(services: new WorldServices { Application = new FakeApplication { persistentDataPath = data } });
        world.Scenes.LoadNow(HomeScene.Name);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        loader = LoadingScript.OnMusicObject(world)!;
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(data, recursive: true);

    [Benchmark]
    public int Pass()
    {
        world.GlobalValues.listofList[Category].Clear();
        world.GlobalValues.currentCategory = Category;
        loader.loadAllSprites();
        int frames = 0;
        while (loader.isLoading) { world.Step(1f / 60f); frames++; }
        return frames;
    }
}
