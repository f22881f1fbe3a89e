using BenchmarkDotNet.Running;
using Tessaro.Bench;

if (args.Length is 3 or 4 && args[0] == "make-pattern")
{
    // A big picture for measuring the window: dotnet run -c Release --project bench/Tessaro.Bench -- make-pattern 512 big.png [COLOURS]
    var t = BigPictures.Pattern(int.Parse(args[1]), args.Length == 4 ? int.Parse(args[3]) : 20);
    File.WriteAllBytes(args[2], t.EncodeToPNG());
    Console.WriteLine($"wrote {args[2]} ({t.Width} x {t.Height})");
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
        Console.WriteLine($"{Path.GetFileName(a)}: {w}x{h} {count} pixels differ, by at most {most}");
    }
    Environment.Exit(differing == 0 ? 0 : 1);
}
BenchmarkSwitcher.FromAssembly(typeof(BigPictures).Assembly).Run(args);
