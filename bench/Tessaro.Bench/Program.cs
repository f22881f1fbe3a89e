using BenchmarkDotNet.Running;
using Tessaro.Bench;

if (args.Length == 3 && args[0] == "make-pattern")
{
    // A big picture for measuring the window: dotnet run -c Release --project bench/Tessaro.Bench -- make-pattern 512 big.png
    var t = BigPictures.Pattern(int.Parse(args[1]));
    File.WriteAllBytes(args[2], t.EncodeToPNG());
    Console.WriteLine($"wrote {args[2]} ({t.Width} x {t.Height})");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(BigPictures).Assembly).Run(args);
