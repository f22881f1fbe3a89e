using BenchmarkDotNet.Running;
using Tessaro.Bench;
using Tessaro.Engine;

if (args.Length is 3 or 4 && args[0] == "make-pattern")
{
    // A big picture for measuring the window: dotnet run -c Release --project bench/Tessaro.Bench -- make-pattern 512 big.png [COLOURS]
    var t = BigPictures.Pattern(int.Parse(args[1]), args.Length == 4 ? int.Parse(args[3]) : 20);
    File.WriteAllBytes(args[2], t.EncodeToPNG());
    Console.WriteLine($"wrote {args[2]} ({t.Width} x {t.Height})");
    return;
}
if (args.Length == 4 && args[0] == "diffimage")
{
    // diffimage A B OUT: A with every pixel that differs from B painted magenta, to see where two shots part.
    var a = PngCodec.Decode(File.ReadAllBytes(args[1]))!.Value;
    var b = PngCodec.Decode(File.ReadAllBytes(args[2]))!.Value;
    var px = (byte[])a.rgbaBottomUp.Clone();
    for (int i = 0; i < px.Length; i += 4)
        if (px[i] != b.rgbaBottomUp[i] || px[i + 1] != b.rgbaBottomUp[i + 1] || px[i + 2] != b.rgbaBottomUp[i + 2]) { px[i] = 255; px[i + 1] = 0; px[i + 2] = 255; px[i + 3] = 255; }
    File.WriteAllBytes(args[3], PngCodec.Encode(a.width, a.height, px));
    return;
}
if (args.Length == 3 && args[0] == "compare")
{
    // Two folders of screenshots of the same names: how many pixels differ, and by how much at most.
    int differing = 0;
    foreach (var a in Directory.GetFiles(args[1], "*.png").Order())
    {
        var b = Path.Combine(args[2], Path.GetFileName(a));
        if (!File.Exists(b)) { Console.WriteLine($"{Path.GetFileName(a)}: missing in {args[2]}"); differing++; continue; }
        var (count, most, w, h) = ScreenshotDifference.Of(File.ReadAllBytes(a), File.ReadAllBytes(b));
        if (count != 0) differing++;
        var where = count > 0 ? ScreenshotDifference.Where(File.ReadAllBytes(a), File.ReadAllBytes(b)) : null;
        Console.WriteLine($"{Path.GetFileName(a)}: {w}x{h} {count} pixels differ, by at most {most}" + (where is { } r ? $", within {r.w}x{r.h} at ({r.x}, {r.y})" : ""));
    }
    Environment.Exit(differing == 0 ? 0 : 1);
}
BenchmarkSwitcher.FromAssembly(typeof(BigPictures).Assembly).Run(args);
