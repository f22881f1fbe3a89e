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
        GlobalValues.Reset();
        GlobalValues.currentCategory = category;
        Assert.Equal(rows, GlobalValues.requiredDataBlocks());
        Assert.Equal(pictures, GlobalValues.totalCells);
    }

    [Fact]
    public void A_new_run_starts_at_the_top_of_every_list_with_an_empty_thumbnail_cache()
    {
        GlobalValues.currentCategory = 3;
        GlobalValues.verticalPosition = 0.2f;
        GlobalValues.selectedModelsIndex[2] = 4;
        GlobalValues.numberofScreenOpen = 9;
        GlobalValues.Reset();
        Assert.Equal(new[] { "Animals", "Flowers", "Nature", "Portraits", "Others" }, GlobalValues.categories);
        Assert.Equal(106, GlobalValues.totalModels.Sum());
        Assert.Equal((0, 0, 1f, 0), (GlobalValues.currentCategory, GlobalValues.currentModel, GlobalValues.verticalPosition, GlobalValues.numberofScreenOpen));
        Assert.All(GlobalValues.selectedModelsIndex, i => Assert.Equal(0, i));
        Assert.Empty(GlobalValues.listofList);
        Assert.False(GlobalValues.isMusicActive);
    }

    [Fact]
    public void Preparing_the_thumbnail_cache_appends_one_empty_list_per_category()
    {
        GlobalValues.Reset();
        GlobalValues.initializeListOfList();
        Assert.Equal(5, GlobalValues.listofList.Count);
        Assert.All(GlobalValues.listofList, Assert.Empty);
        GlobalValues.initializeListOfList();
        Assert.Equal(10, GlobalValues.listofList.Count);
    }

    [Fact]
    public void Every_preference_key_is_listed_once()
    {
        Assert.Equal(new[] { "IsMusicOn", "IsSoundOn", "IsUserLearning", "remindLater", "gpcount", "israted1", "IsColourAidOn", "IsGreyUnpaintedOn" }, PrefKeys.All);
    }
}
