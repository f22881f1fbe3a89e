using SkiaSharp;

namespace Tessaro.IconMaker;

/// <summary>
/// Makes the desktop's icon sizes from the game's icon: IconMaker SOURCE.png[,SOURCE.png...] HICOLOR-DIR NAME [SIZE...]
/// writes HICOLOR-DIR/SIZExSIZE/apps/NAME.png for each size (48 64 128 256 512 when none are given). A size that one
/// of the sources has is copied from it; the others come from the largest source: whole multiples enlarged cell for
/// cell, so the pixel art stays sharp, other sizes filtered down.
/// </summary>
public static class Program
{
    private static readonly int[] DesktopSizes = { 48, 64, 128, 256, 512 };

    public static int Main(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: IconMaker SOURCE.png[,SOURCE.png...] HICOLOR-DIR NAME [SIZE...]");
            return 2;
        }
        var sources = new List<SKBitmap>();
        foreach (var path in args[0].Split(','))
        {
            var bitmap = SKBitmap.Decode(path);
            if (bitmap == null)
            {
                Console.Error.WriteLine($"IconMaker: {path} is not a picture");
                return 1;
            }
            sources.Add(bitmap);
        }
        var largest = sources.MaxBy(b => b.Width)!;
        var sizes = args.Length > 3 ? args.Skip(3).Select(int.Parse).ToArray() : DesktopSizes;
        foreach (var size in sizes)
        {
            var file = Path.Combine(args[1], $"{size}x{size}", "apps", args[2] + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var source = sources.FirstOrDefault(b => b.Width == size && b.Height == size) ?? largest;
            using var icon = Resize(source, size);
            using var data = icon.Encode(SKEncodedImageFormat.Png, 100);
            using (var stream = File.Create(file)) data.SaveTo(stream);
            Console.WriteLine($"{file} ({size} x {size})");
        }
        return 0;
    }

    public static SKBitmap Resize(SKBitmap source, int size)
    {
        bool wholeMultiple = size >= source.Width && size % source.Width == 0 && size % source.Height == 0;
        var sampling = wholeMultiple ? new SKSamplingOptions(SKFilterMode.Nearest) : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        return source.Resize(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul), sampling)
               ?? throw new InvalidOperationException($"the icon could not be resized to {size}");
    }
}
