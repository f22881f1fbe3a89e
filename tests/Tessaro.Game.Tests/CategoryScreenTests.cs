/*
 * Walks from the home screen to the category list and on into galleries, checking the cards, the
 * remembered scroll position and the loading pass. Screens sets up the game and its helpers move
 * between scenes, with Until running the game on to a named one. GlobalValues carries what
 * outlives a scene: verticalPosition for the list, and listofList for pictures already loaded,
 * which lets a later visit skip the pass.
 */
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

public class CategoryScreenTests
{
    /// <summary>
    /// The cards' parent is the scrolled content, and the ScrollRect sits one level above it. It is
    /// looked up on each call because a revisited scene has its own controller.
    /// </summary>
    private static ScrollRect Scroll(GameFixture game) =>
        game.Controller<CategoryManager>().parent.transform.Parent!.gameObject.GetComponent<ScrollRect>()!;

    [Fact]
    public void The_categories_are_listed_in_catalogue_order_with_their_names_and_a_placeholder_for_missing_art()
    {
        var game = Screens.NewGame().AtHome().ToCategories();
        var parent = game.Controller<CategoryManager>().parent.transform;
        // The player's own pictures come after the catalogue's categories.
        Assert.Equal(GlobalValues.categories.Append(OwnPictures.CategoryName), parent.Children.Select(c => c.GetChild(1).gameObject.GetComponent<Text>()!.text));
        // Child 0 of a card is its picture and child 1 its name; the sprite must be set even where
        // the artwork is missing.
        Assert.All(parent.Children, c => Assert.NotNull(c.GetChild(0).gameObject.GetComponent<Image>()!.sprite));
        Assert.Equal(1f, Scroll(game).verticalNormalizedPosition);
    }

    [Theory]
    [InlineData("backKey")]
    [InlineData("backButton")]
    [InlineData("gallery")]
    public void The_list_comes_back_at_the_scroll_position_it_was_left_at(string way)
    {
        var game = Screens.NewGame().AtHome().ToCategories();
        game.Driver.Wheel(-3);
        game.Driver.Frame();
        float left = Scroll(game).verticalNormalizedPosition;
        // The position must lie clear of both ends: a list that merely opened afresh would stand
        // at 1 and could pass for a restored one.
        Assert.InRange(left, 0.05f, 0.95f);

        switch (way)
        {
            case "backKey": game.Driver.Key(Key.Escape); game.Until(HomeScene.Name).ToCategories(); break;
            case "backButton": game.Driver.Click("back"); game.Until(HomeScene.Name).ToCategories(); break;
            default:
                game.Driver.Click("category" + 2);
                game.Until(GalleryScene.Name);
                game.Driver.Click("back");
                game.Until(CategoryScene.Name);
                break;
        }
        Assert.Equal(left, game.World.GlobalValues.verticalPosition);
        Assert.Equal(left, Scroll(game).verticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_first_choice_shows_the_loading_bar_filling_and_a_second_tap_starts_no_second_pass()
    {
        var game = Screens.NewGame(s => Screens.AddPatterns(s, 1)).AtHome().ToCategories();
        var manager = game.Controller<CategoryManager>();
        game.Loader().frameBudgetMilliseconds = 0; // one picture a frame, so the pass spans frames
        var bar = manager.loadingPanel.GetComponent<LoadingBar>()!;

        Assert.True(game.Driver.Click("category1"));
        Assert.True(manager.loadingPanel.activeSelf);
        Assert.True(game.Loader().isLoading);
        game.Driver.Frames(10);
        // Ten frames at one picture each, out of 37, fill about 0.27 of the bar.
        Assert.InRange(bar.fill.fillAmount, 0.1f, 0.5f);
        // A press on the list goes to the panel now; and even a direct second choice is refused.
        game.World.Events.SetSelectedGameObject(manager.parent.transform.GetChild(3).gameObject);
        // Called directly to get past the panel that now catches presses. It takes its category
        // from the selected object, here card 3, whose list must still be empty at the end.
        manager.categorySelection();
        game.Until(GalleryScene.Name);
        Assert.Equal(1, game.World.GlobalValues.currentCategory);
        Assert.Equal(37, game.World.GlobalValues.listofList[1].Count);
        Assert.Empty(game.World.GlobalValues.listofList[3]);
    }

    [Fact]
    public void A_category_loaded_earlier_in_the_run_opens_its_gallery_without_a_pass()
    {
        var game = Screens.NewGame(s => Screens.AddPatterns(s, 2)).ToGallery(2);
        // A copy, so the check at the end compares against the pictures as they were before the
        // second visit.
        var first = game.World.GlobalValues.listofList[2].ToArray();
        game.Driver.Click("back");
        game.Until(CategoryScene.Name);
        game.Driver.Click("category2");
        // Checked right after the click, before more frames run, so a pass that started and
        // quickly finished would still be noticed.
        Assert.False(game.Loader().isLoading);
        game.Until(GalleryScene.Name);
        Assert.Equal(first, game.World.GlobalValues.listofList[2]);
    }
}
