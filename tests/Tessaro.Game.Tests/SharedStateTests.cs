/*
 * Pins down the run state in GlobalValues, the picture counts of the categories and the list of
 * preference keys. Most tests work on a GlobalValues of their own; one builds two headless games
 * to show that run state and MostUsedMethod belong to a game and not to the process.
 */
using Tessaro.Game;

namespace Tessaro.Game.Tests;

public class SharedStateTests
{
    [Theory]
    [InlineData(0, 23, 12)]
    [InlineData(1, 37, 19)]
    [InlineData(2, 5, 3)]
    [InlineData(3, 32, 16)]
    [InlineData(4, 9, 5)]
    public void Each_category_lists_its_pictures_two_to_a_row(int category, int pictures, int rows)
    {
        var run = new GlobalValues();
        // Must be set before the calls below, whose results depend on it. Rows are half the
        // pictures rounded up: 23 need 12, 32 need 16.
        run.currentCategory = category;
        Assert.Equal(rows, run.requiredDataBlocks());
        Assert.Equal(pictures, run.totalCells);
    }

    [Fact]
    public void A_new_run_starts_at_the_top_of_every_list_with_an_empty_thumbnail_cache()
    {
        var run = new GlobalValues();
        // Values other than the starting ones, so that Reset has something to undo.
        run.currentCategory = 3;
        run.verticalPosition = 0.2f;
        run.selectedModelsIndex[2] = 4;
        run.numberofScreenOpen = 9;
        run.Reset();
        Assert.Equal(new[] { "Animals", "Flowers", "Nature", "Portraits", "Others" }, GlobalValues.categories);
        // The sum of the five categories: 23 + 37 + 5 + 32 + 9 = 106.
        Assert.Equal(106, GlobalValues.totalModels.Sum());
        Assert.Equal((0, 0, 1f, 0), (run.currentCategory, run.currentModel, run.verticalPosition, run.numberofScreenOpen));
        Assert.All(run.selectedModelsIndex, i => Assert.Equal(0, i));
        Assert.Empty(run.listofList);
        Assert.False(run.isMusicActive);
    }

    [Fact]
    public void Preparing_the_thumbnail_cache_appends_one_empty_list_per_category()
    {
        var run = new GlobalValues();
        run.initializeListOfList();
        Assert.Equal(5, run.listofList.Count);
        Assert.All(run.listofList, Assert.Empty);
        // A second call adds five more lists without clearing the first five, so a caller who
        // wants one list per category must call it once.
        run.initializeListOfList();
        Assert.Equal(10, run.listofList.Count);
    }

    [Fact]
    public void Two_games_in_one_process_keep_their_own_run_state()
    {
        var a = TessaroGame.CreateHeadless();
        var b = TessaroGame.CreateHeadless();
        a.GlobalValues.currentCategory = 3;
        a.GlobalValues.initializeListOfList();
        Assert.Equal(0, b.GlobalValues.currentCategory);
        Assert.Empty(b.GlobalValues.listofList);
        Assert.NotSame(MostUsedMethod.Instance(a), MostUsedMethod.Instance(b));
        Assert.Same(MostUsedMethod.Instance(a), MostUsedMethod.Instance(a));
    }

    [Fact]
    public void Every_preference_key_is_listed_once()
    {
        // Compares the whole sequence, so adding, renaming or reordering a key also means changing
        // this line.
        Assert.Equal(new[] { "IsMusicOn", "IsSoundOn", "IsUserLearning", "remindLater", "gpcount", "israted1", "IsColourAidOn", "IsGreyUnpaintedOn" }, PrefKeys.All);
    }
}
