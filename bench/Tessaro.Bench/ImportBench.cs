using BenchmarkDotNet.Attributes;
using SkiaSharp;
using Tessaro.Game;
using Tessaro.Patterns;

namespace Tessaro.Bench;

/// <summary>
/// A player's 4000 x 3000 photo (JPEG and PNG) read and turned into a 100-cell picture, as the preview screen does it
/// off the main thread; and the replay GIF of a finished 100 x 100 picture. TESSARO_BENCH_PHOTO names a real photo to
/// use instead of the made-up one.
/// </summary>
[MemoryDiagnoser]
public class ImportBench
{
    private byte[] jpeg = null!, png = null!;
    private SourcePicture source = null!;
    private byte[] pattern = null!;
    private List<ReplayJournal.Entry> order = null!;

    [GlobalSetup]
    public void SetUp()
    {
        var real = Environment.GetEnvironmentVariable("TESSARO_BENCH_PHOTO");
        using var bitmap = real != null ? SKBitmap.Decode(real).Resize(new SKImageInfo(4000, 3000), new SKSamplingOptions(SKFilterMode.Linear)) : MadeUpPhoto();
        using (var j = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90)) jpeg = j.ToArray();
        using (var p = bitmap.Encode(SKEncodedImageFormat.Png, 60)) png = p.ToArray();
        source = ImageImport.Read(jpeg).picture!;

        var made = PhotoConverter.Convert(source, new PhotoOptions { Cells = 100 });
        pattern = new byte[100 * 100 * 4];
        for (int y = 0; y < made.Height; y++)
            for (int x = 0; x < made.Width; x++)
            {
                var c = made.ColourAt(x, y);
                int i = ((made.Height - 1 - y) * 100 + x) * 4;
                (pattern[i], pattern[i + 1], pattern[i + 2], pattern[i + 3]) = (c.R, c.G, c.B, 255);
            }
        var random = new Random(3);
        order = Enumerable.Range(0, 100 * made.Height).OrderBy(_ => random.Next()).Select(c => new ReplayJournal.Entry(c, random.Next(30, 400))).ToList();
    }

    /// <summary>Smooth light and shade with fine grain, as a photo has.</summary>
    private static SKBitmap MadeUpPhoto()
    {
        var b = new SKBitmap(new SKImageInfo(4000, 3000, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var px = b.GetPixelSpan();
        var random = new Random(11);
        for (int y = 0; y < 3000; y++)
            for (int x = 0; x < 4000; x++)
            {
                int i = (y * 4000 + x) * 4, grain = random.Next(-12, 13);
                double sky = y / 3000.0, sun = Math.Exp(-((x - 2600) * (x - 2600) + (y - 900) * (y - 900)) / 2e5);
                px[i] = (byte)Math.Clamp(60 + 150 * sky + 120 * sun + grain, 0, 255);
                px[i + 1] = (byte)Math.Clamp(110 + 80 * Math.Sin(x / 400.0) * sky + 90 * sun + grain, 0, 255);
                px[i + 2] = (byte)Math.Clamp(200 - 140 * sky + grain, 0, 255);
                px[i + 3] = 255;
            }
        return b;
    }

    [Benchmark]
    public PatternImage Jpeg4000x3000To100Cells() => PhotoConverter.Convert(ImageImport.Read(jpeg).picture!, new PhotoOptions { Cells = 100 });

    [Benchmark]
    public PatternImage Png4000x3000To100Cells() => PhotoConverter.Convert(ImageImport.Read(png).picture!, new PhotoOptions { Cells = 100 });

    /// <summary>One step of a slider on the preview screen: the decoded working copy converted again.</summary>
    [Benchmark]
    public PatternImage PreviewStep() => PhotoConverter.Convert(source, new PhotoOptions { Cells = 100, Colours = 20 });

    [Benchmark]
    public byte[] ReplayGif100x100() => ReplayGif.Encode(pattern, 100, order.Count / 100, order).gif;
}
