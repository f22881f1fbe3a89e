using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Bench;

/// <summary>
/// The palette of a 512² picture at 20 and at 1,331 colours: opening it, a frame with nothing happening, and a frame
/// of the strip scrolling by half a button (headless: the game's own work, no drawing); and with the colour-vision
/// aid, whether one finished colour has a look-alike, against trying every pair of colours.
/// </summary>
[MemoryDiagnoser]
public class PaletteBenchmarks
{
    [Params(20, 1331)] public int Colours;
    private Texture2D pattern = null!;
    private World world = null!;
    private ScrollRect strip = null!;
    private string dir = "";
    private float direction = -1;
    private Color[] colours = Array.Empty<Color>();

    [GlobalSetup]
    public void Setup()
    {
        pattern = BigPictures.Pattern(512, Colours);
        GameManager game;
        (world, game, dir) = BigPictures.Open(pattern);
        strip = game.colorButtonList.Parent!.gameObject.GetComponent<ScrollRect>()!;
        colours = game.Model!.Palette.ToArray();
    }

    [GlobalCleanup] public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark]
    public int Open()
    {
        var (_, game, d) = BigPictures.Open(pattern);
        Directory.Delete(d, true);
        return game.mapping.Count;
    }

    [Benchmark] public void StillFrame() => world.Step(1 / 60f);

    [Benchmark]
    public void PaletteScrollFrame()
    {
        float at = strip.horizontalNormalizedPosition;
        if (at <= 0) direction = -1;
        else if (at >= 1) direction = 1;
        strip.ScrollBy(new Vector2(direction * 88, 0));
        world.Step(1 / 60f);
    }

    [Benchmark]
    public bool LookAlikeOfOneColour() => new ColourVision.LookAlikeFinder(colours).HasLookAlike(colours.Length / 2);

    [Benchmark]
    public int EveryPairOfColours()
    {
        int alike = 0;
        for (int i = 0; i < colours.Length; i++)
            for (int j = i + 1; j < colours.Length; j++)
                if (ColourVision.LookAlike(colours[i], colours[j])) alike++;
        return alike;
    }
}
