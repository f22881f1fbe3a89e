/*
 * Reads the picture files from the repository's assets folder and holds them to rules on size,
 * transparency, palette, numbering and uniqueness, along with the category buttons, icons and
 * credits. The static fields find the folder and count the pictures once; Pictures turns those
 * counts into one test case per picture. The picture tests then decode each file with
 * PatternImage, and the palette test compares colours by their Tenths key and their Lab distance.
 */
using System.Security.Cryptography;

namespace Tessaro.Patterns.Tests;

/// <summary>Checks the committed pictures under assets/, as the game will load them.</summary>
public class AssetTests
{
    /// <summary>
    /// Must stay above Categories, which reads it: static initialisers run in the order they are
    /// written.
    /// </summary>
    private static readonly string Assets = FindAssets();

    /// <summary>Category number and how many pictures it has, as committed (the game's catalogue is checked against them).</summary>
    private static readonly (int Category, int Count)[] Categories = Directory.GetDirectories(Path.Combine(Assets, "List"))
        .Select(d => (int.Parse(Path.GetFileName(d)), Directory.GetFiles(d, "*.png").Length)).OrderBy(c => c.Item1).ToArray();

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds the solution file, so the tests
    /// do not depend on the working directory. If no parent has it, the exception stops the whole
    /// class from initialising.
    /// </summary>
    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tessaro.slnx")))
                return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("Repository root not found.");
    }

    private static string PicturePath(int c, int p) => Path.Combine(Assets, "List", c.ToString(), $"{p}.png");

    /// <summary>
    /// Assumes that pictures are numbered from 0 without gaps. With files 0, 1 and 3 it would yield
    /// 0, 1 and 2, and the case for 2 would fail on the missing file.
    /// </summary>
    public static TheoryData<int, int> Pictures()
    {
        var data = new TheoryData<int, int>();
        foreach (var (c, n) in Categories)
            for (int p = 0; p < n; p++)
                data.Add(c, p);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Picture_is_a_clean_paintable_pattern(int category, int picture)
    {
        var image = PatternImage.DecodePng(File.ReadAllBytes(PicturePath(category, picture)));

        Assert.InRange(image.Width, 16, 128);
        Assert.InRange(image.Height, 16, 128);
        // Half-transparent cells are ruled out: a cell is either fully painted or background.
        Assert.All(Fixtures.Cells(image), c => Assert.True(c.Alpha is 0 or 255, $"alpha {c.Alpha} at {c.X},{c.Y}"));
        Assert.True(image.PaintableCells >= 300, $"only {image.PaintableCells} paintable cells");
    }

    /// <summary>
    /// What makes a palette pleasant to paint from: a handful to a score of buttons, none for a colour on a few
    /// cells only, no two a player could mistake for each other (an outline is a clearly darker shade), and
    /// hardly any cells that stand alone, which are tiresome to find.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void Palette_is_easy_to_paint_from(int category, int picture)
    {
        var image = PatternImage.DecodePng(File.ReadAllBytes(PicturePath(category, picture)));
        var cellsOf = new Dictionary<int, int>();
        int lone = 0;
        // Background cells have no button in the palette, so they count neither as a colour nor as
        // lone cells.
        foreach (var c in Fixtures.Cells(image).Where(c => c.Alpha != 0))
        {
            int key = Tenths.Key(image.ColourAt(c.X, c.Y));
            cellsOf[key] = cellsOf.GetValueOrDefault(key) + 1;
            // A cell is alone when none of its four direct neighbours is paintable with the same
            // key. Diagonal neighbours do not count, and the bounds check keeps cells at the edge
            // from reading outside the image.
            bool alone = true;
            foreach (var (x, y) in new[] { (c.X - 1, c.Y), (c.X + 1, c.Y), (c.X, c.Y - 1), (c.X, c.Y + 1) })
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && image.IsPaintable(x, y)
                    && Tenths.Key(image.ColourAt(x, y)) == key)
                    alone = false;
            if (alone)
                lone++;
        }

        Assert.InRange(cellsOf.Count, 4, 20);
        Assert.All(cellsOf, p => Assert.True(p.Value >= 8, $"{Tenths.FromKey(p.Key)} is on {p.Value} cells only"));
        var keys = cellsOf.Keys.ToList();
        // Starting j at i + 1 compares each pair once and no colour with itself.
        for (int i = 0; i < keys.Count; i++)
            for (int j = i + 1; j < keys.Count; j++)
            {
                // Rounded to one decimal before the check, so a distance of 9.96 passes as 10.0
                // while 9.94 fails as 9.9.
                double d = Math.Round(Lab.FromRgb(Tenths.FromKey(keys[i])).DistanceTo(Lab.FromRgb(Tenths.FromKey(keys[j]))), 1);
                Assert.True(d >= 10, $"{Tenths.FromKey(keys[i])} and {Tenths.FromKey(keys[j])} are only ΔE {d} apart");
            }
        Assert.True(lone <= 5, $"{lone} cells stand alone");
    }

    [Fact]
    public void Each_category_has_exactly_its_pictures()
    {
        foreach (var (c, n) in Categories)
        {
            var files = Directory.GetFiles(Path.Combine(Assets, "List", c.ToString()), "*.png")
                .Select(f => Path.GetFileName(f)!).Order().ToList();
            // Categories only counts files, so this is where a gap shows: files 0, 1 and 3 give a
            // count of 3 and the expected names 0, 1 and 2. Both lists are sorted as text, so
            // "10.png" stands in the same place in each.
            var expected = Enumerable.Range(0, n).Select(p => $"{p}.png").Order().ToList();
            Assert.Equal(expected, files);
        }
        Assert.Equal(Categories.Length, Directory.GetDirectories(Path.Combine(Assets, "List")).Length);
    }

    [Fact]
    public void No_two_pictures_are_the_same()
    {
        // Maps the hash of a picture to its "category/number", so a failure can name the earlier
        // twin.
        var seen = new Dictionary<string, string>();
        foreach (var (c, n) in Categories)
            for (int p = 0; p < n; p++)
            {
                var image = PatternImage.DecodePng(File.ReadAllBytes(PicturePath(c, p)));
                // The size is part of the key because the same bytes can form different pictures,
                // for example 16 x 32 and 32 x 16. Hashing the decoded cells rather than the file
                // finds twins that were merely compressed differently.
                var hash = Convert.ToHexString(SHA256.HashData(image.Rgba.ToArray())) + $"{image.Width}x{image.Height}";
                Assert.False(seen.TryGetValue(hash, out var other), $"{c}/{p} is the same as {other}");
                seen[hash] = $"{c}/{p}";
            }
    }

    [Fact]
    public void Category_buttons_and_icon_are_present()
    {
        foreach (var (c, _) in Categories)
        {
            var button = PatternImage.DecodePng(File.ReadAllBytes(Path.Combine(Assets, "Category", $"{c}.png")));
            Assert.InRange(button.Width, 256, 512);
        }
        // Sample points are fractions of the size, so both icons are tested at the same spot: (68,
        // 80) in the small one and (136, 160) in the large one.
        foreach (var (file, size) in new[] { ("icon.png", 256), ("icon512.png", 512) })
        {
            var icon = PatternImage.DecodePng(File.ReadAllBytes(Path.Combine(Assets, file)));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // The half-painted heart: painted pink on the upper left, unpainted grey cells below.
            Assert.Equal(new Rgb(0xFF, 0x5F, 0x7E), icon.ColourAt((int)(size * 0.266), (int)(size * 0.3125)));
            // The corner has to be transparent, so the icon is not a filled square.
            Assert.Equal(0, icon.AlphaAt(0, 0));
        }
    }

    [Fact]
    public void Credits_name_every_source_set_and_ship_its_licence()
    {
        var credits = File.ReadAllText(Path.Combine(Assets, "CREDITS.md"));
        Assert.StartsWith("# Credits", credits);
        Assert.Contains("## Pictures", credits);
        foreach (var (set, licence) in new[]
        {
            ("Twemoji", "CC-BY-4.0.txt"), ("Noto Emoji", "Apache-2.0.txt"),
            ("Fluent Emoji", "Fluent-Emoji-MIT.txt"), ("Open Clip Art", "Openclipart-Public-Domain.txt"),
        })
        {
            Assert.Contains(set, credits);
            Assert.Contains(licence, credits);
            // A missing file fails here too, because FileInfo.Length throws for it.
            Assert.True(new FileInfo(Path.Combine(Assets, "licenses", licence)).Length > 500, $"{licence} is missing or short");
        }
    }
}
