/*
 * Command line tool that converts source art into the game's pictures and reports on them. Cli.Run
 * picks the command, finds the repository root and creates a Maker, which loads the manifest and
 * the art sources and does the work. Build, Pick and Try convert from the sources, whereas Sheets
 * and Stats read the PNG files already under assets, so those need an earlier build. Each command
 * returns the process exit code.
 */
using SkiaSharp;
using Tessaro.PatternMaker;
using Tessaro.Patterns;

return Cli.Run(args);

internal static class Cli
{
    private const string Usage = """
        PatternMaker: builds Tessaro's pictures from the source art.

          build [--verify]     write assets/List/<c>/<p>.png, assets/Category/<c>.png, assets/icon.png and icon512.png
                               (--verify: rebuild in memory and compare with the files on disk)
          sheet [--cell N]     write a contact sheet per category to out/sheets/
                [--pick C/P,...]   (--pick: only these pictures, into out/pick.png)
          stats                size, colours (after rounding to tenths) and paintable cells per picture
          try SRC... [--size N] [--colours K] [--no-outline] [--crop L,T,W,H]
                               convert sources ad hoc into out/try.png (and each as out/try-N.png), for choosing art

        Options: --root DIR (repository root; found from the current folder by default)
        """;

    public static int Run(string[] args)
    {
        // Asking for help succeeds with 0; giving no command prints the same text but returns 1,
        // so a script notices.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 1 : 0;
        }
        try
        {
            // The manifest is loaded in Maker's constructor, before the command is looked at, so
            // each command past the help check needs a readable pictures.json under the root.
            var root = Option(args, "--root") ?? FindRoot(Directory.GetCurrentDirectory());
            var maker = new Maker(root);
            // For try, the arguments containing a colon are taken as sources, which passes over
            // flags and plain numbers. Crop numbers are parsed with the invariant culture, so the
            // decimal point works under any system language.
            return args[0] switch
            {
                "build" => maker.Build(args.Contains("--verify")),
                "sheet" => Option(args, "--pick") is { } pick
                    ? maker.Pick(pick.Split(','), int.Parse(Option(args, "--cell") ?? "6"))
                    : maker.Sheets(int.Parse(Option(args, "--cell") ?? "6")),
                "stats" => maker.Stats(),
                "try" => maker.Try(args.Skip(1).Where(a => a.Contains(':')).ToList(),
                    int.Parse(Option(args, "--size") ?? "40"), int.Parse(Option(args, "--colours") ?? "16"),
                    !args.Contains("--no-outline"),
                    Option(args, "--crop")?.Split(',').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()),
                _ => Fail($"Unknown command '{args[0]}'.\n\n{Usage}"),
            };
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
        {
            // A missing source file arrives here too, since FileNotFoundException is an
            // IOException. Exception types outside the filter pass through to the runtime.
            return Fail(e.Message);
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }

    private static string? Option(string[] args, string name)
    {
        // Takes the argument after the first occurrence of the name. A name that is absent or
        // stands last gives null, and the caller then uses its default.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string FindRoot(string from)
    {
        // Climbs from the starting folder to the drive root and stops at the first folder holding
        // the solution file, so the tool runs from any subfolder. A path given with --root skips
        // this check.
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tessaro.slnx")))
                return dir.FullName;
        throw new IOException("Run inside the Tessaro repository or pass --root.");
    }
}

/// <summary>
/// Runs the commands against one repository root. The manifest and the sources are loaded once and
/// shared by the commands; results go under assets/ for build and under out/ for the review
/// commands.
/// </summary>
internal sealed class Maker
{
    private readonly string _root;
    private readonly Manifest _manifest;
    private readonly Sources _sources;

    public Maker(string root)
    {
        _root = root;
        _manifest = Manifest.Load(Path.Combine(root, "tools", "PatternMaker", "pictures.json"));
        _sources = Sources.Default(root);
    }

    private string Assets => Path.Combine(_root, "assets");

    private PatternImage Convert(Picture p)
    {
        // Layers and recolouring are already settled in this SVG text. The picture's own settings
        // then win over the defaults: the manifest's size, 16 colours and an outline. A crop
        // counts only with exactly four numbers; any other length means no crop.
        var svg = _sources.PictureSvg(p);
        var options = new ConvertOptions
        {
            Size = p.Size ?? _manifest.Size,
            MaxColours = p.Colours ?? 16,
            Outline = p.Outline ?? true,
            Crop = p.Crop is { Length: 4 } c ? (c[0], c[1], c[2], c[3]) : null,
        };
        return PatternConverter.Convert(System.Text.Encoding.UTF8.GetBytes(svg), "svg", options);
    }

    /// <summary>Every output file, by path relative to assets/, in a fixed order.</summary>
    private IEnumerable<(string Path, Func<byte[]> Bytes)> Outputs()
    {
        // Keyed by category id and picture index. A button's hero is normally converted already
        // for its List file, so the cache spares a second conversion.
        var converted = new Dictionary<(int, int), PatternImage>();
        PatternImage Get(int c, int p)
        {
            if (!converted.TryGetValue((c, p), out var image))
            {
                // Single insists on exactly one category with this id; a duplicate id in the
                // manifest throws.
                var category = _manifest.Categories.Single(x => x.Id == c);
                image = Convert(category.Pictures[p]);
                converted[(c, p)] = image;
            }
            return image;
        }

        foreach (var category in _manifest.Categories)
            for (int p = 0; p < category.Pictures.Count; p++)
            {
                // The lambda runs later than this line, and a for variable is shared by all turns
                // of the loop. The copy keeps each entry tied to its own picture even if a caller
                // collects the entries first.
                int c = category.Id, n = p;
                yield return ($"List/{c}/{n}.png", () => Get(c, n).EncodePng());
            }
        foreach (var category in _manifest.Categories)
        {
            int c = category.Id;
            yield return ($"Category/{c}.png", () => Art.Button(Get(c, category.Hero)));
        }
        // The icons come from the game's own heart drawing, not from the manifest.
        yield return ("icon.png", () => Art.Icon(Tessaro.Game.PixelArt.HalfPaintedHeart(), 256));
        yield return ("icon512.png", () => Art.Icon(Tessaro.Game.PixelArt.HalfPaintedHeart(), 512));
    }

    /// <summary>
    /// Returns 0 when all is well and 2 when verification finds differences, which sets that apart
    /// from the 1 that Fail returns for errors.
    /// </summary>
    public int Build(bool verify)
    {
        int differing = 0, written = 0;
        if (!verify)
        {
            // Pictures that left the manifest must not linger.
            foreach (var dir in new[] { "List", "Category" })
                if (Directory.Exists(Path.Combine(Assets, dir)))
                    Directory.Delete(Path.Combine(Assets, dir), true);
        }
        foreach (var (rel, bytes) in Outputs())
        {
            var path = Path.Combine(Assets, rel);
            // The conversion happens here, one file at a time, because Outputs hands out functions
            // rather than finished bytes.
            var data = bytes();
            if (verify)
            {
                // A missing file counts as differing. The comparison is byte for byte, so it
                // relies on conversion and PNG encoding giving the same bytes on each run.
                if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(data))
                {
                    Console.WriteLine($"differs: assets/{rel}");
                    differing++;
                }
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, data);
            written++;
        }
        Console.WriteLine(verify
            ? differing == 0 ? "All assets match their sources." : $"{differing} file(s) differ."
            : $"Wrote {written} files under assets/.");
        // In a writing run differing stays 0, so the result is 0.
        return differing == 0 ? 0 : 2;
    }

    public int Sheets(int cell)
    {
        var dir = Path.Combine(_root, "out", "sheets");
        Directory.CreateDirectory(dir);
        foreach (var category in _manifest.Categories)
        {
            // The sheets show the committed pictures, so reviewing the set needs none of the sources.
            var images = Enumerable.Range(0, category.Pictures.Count)
                .Select(p => PatternImage.DecodePng(File.ReadAllBytes(Path.Combine(_root, "assets", "List", category.Id.ToString(), p + ".png"))))
                .ToList();
            var path = Path.Combine(dir, $"{category.Id}-{category.Name}.png");
            File.WriteAllBytes(path, Art.Sheet(images, cell, 6));
            Console.WriteLine($"{path}  ({images.Count} pictures)");
        }
        return 0;
    }

    /// <summary>
    /// Each pick is category id, slash, picture index from zero: 3/7 is the eighth picture of
    /// category 3. Pictures are converted afresh, so manifest edits show without a build. The sheet
    /// numbers them by their place in the list, not by their index.
    /// </summary>
    public int Pick(IEnumerable<string> picks, int cell)
    {
        var images = new List<PatternImage>();
        foreach (var pick in picks)
        {
            var parts = pick.Split('/');
            var category = _manifest.Categories.Single(c => c.Id == int.Parse(parts[0]));
            images.Add(Convert(category.Pictures[int.Parse(parts[1])]));
        }
        var path = Path.Combine(_root, "out", "pick.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Art.Sheet(images, cell, 6));
        Console.WriteLine(path);
        return 0;
    }

    /// <summary>
    /// Measures the built PNG files rather than converting again. A missing file gets its own line
    /// and is left out of the category summary.
    /// </summary>
    public int Stats()
    {
        Console.WriteLine("cat  pic  size   colours  cells  closest  name");
        foreach (var category in _manifest.Categories)
        {
            var counts = new List<int>();
            for (int p = 0; p < category.Pictures.Count; p++)
            {
                var path = Path.Combine(Assets, "List", category.Id.ToString(), $"{p}.png");
                if (!File.Exists(path))
                {
                    Console.WriteLine($"{category.Id,3}  {p,3}  missing (run build)");
                    continue;
                }
                var image = PatternImage.DecodePng(File.ReadAllBytes(path));
                var palette = image.TenthsPalette();
                counts.Add(palette.Count);
                // The two most alike colours (ΔE): small values are hard to tell apart while painting.
                double closest = double.MaxValue;
                // Starting j after i compares each pair once: 16 colours make 120 pairs.
                for (int i = 0; i < palette.Count; i++)
                    for (int j = i + 1; j < palette.Count; j++)
                        closest = Math.Min(closest, Lab.FromRgb(palette[i]).DistanceTo(Lab.FromRgb(palette[j])));
                Console.WriteLine($"{category.Id,3}  {p,3}  {image.Width,2}x{image.Height,-2}  {palette.Count,7}  {image.PaintableCells,5}  {closest,7:0.0}  {category.Pictures[p].Name}");
            }
            if (counts.Count > 0)
            {
                // Sorting puts the minimum first and the maximum last. The median is the entry at
                // Count / 2, which for an even count is the upper of the middle two: index 10 of
                // 20.
                counts.Sort();
                Console.WriteLine($"     {category.Name}: {counts.Count} pictures, colours min {counts[0]} / median {counts[counts.Count / 2]} / max {counts[^1]}");
            }
        }
        return 0;
    }

    public int Try(List<string> sources, int size, int colours, bool outline, double[]? crop)
    {
        var images = new List<PatternImage>();
        foreach (var src in sources)
        {
            // Caught per source, so one bad reference is reported and the rest are still
            // converted.
            try
            {
                var image = Convert(new Picture { Src = src, Size = size, Colours = colours, Outline = outline, Crop = crop });
                Console.WriteLine($"{images.Count,3}  {src}  colours {image.TenthsPalette().Count}  cells {image.PaintableCells}");
                // Each pattern on its own too, for trying it in the game with --pattern.
                Directory.CreateDirectory(Path.Combine(_root, "out"));
                // Count is read before the Add below, so the file number equals the printed number
                // and the label on the sheet. A source that fails uses up no number.
                File.WriteAllBytes(Path.Combine(_root, "out", $"try-{images.Count}.png"), image.EncodePng());
                images.Add(image);
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                Console.WriteLine($"  -  {src}: {e.Message}");
            }
        }
        var dir = Path.Combine(_root, "out");
        Directory.CreateDirectory(dir);
        // Written even when no source converted; Sheet copes with an empty list.
        File.WriteAllBytes(Path.Combine(dir, "try.png"), Art.Sheet(images, 5, 8));
        Console.WriteLine(Path.Combine(dir, "try.png"));
        return 0;
    }
}
