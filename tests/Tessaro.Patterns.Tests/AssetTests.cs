using System.Security.Cryptography;

namespace Tessaro.Patterns.Tests;

/// <summary>Checks the committed pictures under assets/, as the game will load them.</summary>
public class AssetTests
{
    /// <summary>Category number and how many pictures it has.</summary>
    private static readonly (int Category, int Count)[] Categories = [(0, 23), (1, 37), (2, 5), (3, 32), (4, 9)];

    private static readonly string Assets = FindAssets();

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tessaro.slnx")))
                return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("Repository root not found.");
    }

    private static string PicturePath(int c, int p) => Path.Combine(Assets, "List", c.ToString(), $"{p}.png");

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

        Assert.InRange(image.Width, 16, 64);
        Assert.InRange(image.Height, 16, 64);
        Assert.All(Fixtures.Cells(image), c => Assert.True(c.Alpha is 0 or 255, $"alpha {c.Alpha} at {c.X},{c.Y}"));
        Assert.InRange(image.TenthsPalette().Count, 4, 24);
        Assert.True(image.PaintableCells >= 300, $"only {image.PaintableCells} paintable cells");
    }

    [Fact]
    public void Each_category_has_exactly_its_pictures()
    {
        foreach (var (c, n) in Categories)
        {
            var files = Directory.GetFiles(Path.Combine(Assets, "List", c.ToString()), "*.png")
                .Select(f => Path.GetFileName(f)!).Order().ToList();
            var expected = Enumerable.Range(0, n).Select(p => $"{p}.png").Order().ToList();
            Assert.Equal(expected, files);
        }
        Assert.Equal(Categories.Length, Directory.GetDirectories(Path.Combine(Assets, "List")).Length);
    }

    [Fact]
    public void No_two_pictures_are_the_same()
    {
        var seen = new Dictionary<string, string>();
        foreach (var (c, n) in Categories)
            for (int p = 0; p < n; p++)
            {
                var image = PatternImage.DecodePng(File.ReadAllBytes(PicturePath(c, p)));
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
        var icon = PatternImage.DecodePng(File.ReadAllBytes(Path.Combine(Assets, "icon.png")));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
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
            Assert.True(new FileInfo(Path.Combine(Assets, "licenses", licence)).Length > 500, $"{licence} is missing or short");
        }
    }
}
