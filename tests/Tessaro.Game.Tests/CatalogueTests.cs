/*
 * Compares the catalogue table in code with files found on disk at run time, so adding or removing
 * a picture in only one place fails a test. The assets folder is looked up from the folder the
 * tests run in, and the picture tool's list is read from the tools folder beside it.
 */
using System.Text.Json;
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>The catalogue table against what is committed: the pictures under assets/ and the picture tool's list.</summary>
public class CatalogueTests
{
    private static readonly string Assets = FolderResources.FindAssets(AppContext.BaseDirectory);

    [Fact]
    public void Every_category_has_exactly_its_pictures_numbered_from_0_and_its_card_artwork()
    {
        // Comes first so that a missing folder is reported with its path, not as an exception from
        // the listing below.
        Assert.True(Directory.Exists(Path.Combine(Assets, "List")), $"no pictures under {Assets}");
        var folders = Directory.GetDirectories(Path.Combine(Assets, "List")).Select(Path.GetFileName).Order().ToArray();
        // Both sides are sorted as text, where "10" comes before "2", so they line up whatever
        // order the disk gives.
        Assert.Equal(Enumerable.Range(0, Catalogue.Categories.Length).Select(c => c.ToString()).Order(), folders);
        for (int c = 0; c < Catalogue.Categories.Length; c++)
        {
            var files = Directory.GetFiles(Path.Combine(Assets, "List", c.ToString()), "*.png").Select(Path.GetFileNameWithoutExtension).Order();
            Assert.Equal(Enumerable.Range(0, Catalogue.Categories[c].pictures).Select(p => p.ToString()).Order(), files);
            Assert.True(File.Exists(Path.Combine(Assets, Catalogue.ArtResource(c) + ".png")));
        }
    }

    [Fact]
    public void The_picture_tool_lists_the_same_categories_with_the_same_counts()
    {
        var list = Path.Combine(Path.GetDirectoryName(Assets)!, "tools", "PatternMaker", "pictures.json");
        // The list may hold comments and trailing commas, which the parser rejects by default.
        using var json = JsonDocument.Parse(File.ReadAllText(list), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var tool = json.RootElement.GetProperty("categories").EnumerateArray()
            .Select(c => (c.GetProperty("name").GetString()!, c.GetProperty("pictures").GetArrayLength())).ToArray();
        Assert.Equal(Catalogue.Categories, tool);
    }

    /// <summary>
    /// Category 0 has 23 pictures, so 22 is its last key and 23 the first outside.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 22, true)]
    [InlineData(0, 23, false)]
    [InlineData(4, 8, true)]
    [InlineData(5, 0, false)]
    [InlineData(-1, 0, false)]
    [InlineData(1, -1, false)]
    public void A_picture_key_is_in_the_catalogue_only_within_its_categorys_count(int category, int picture, bool expected) =>
        Assert.Equal(expected, Catalogue.Contains(category, picture));
}
