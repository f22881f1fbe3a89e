/*
 * Drives the gallery screen through a headless game: real scenes are opened, buttons, keys, wheel
 * and pointer are simulated, and the resulting objects, counters and stored preferences are
 * checked. A test builds its game with Screens.NewGame, fills a category with patterns, and goes
 * to its gallery with ToGallery. Time passes only when the test advances the frame driver, so
 * durations are checked by stepping to just before and just after a limit. Leaving and re-entering
 * goes through the category scene, and controllers are fetched again after a reload because the
 * scene's objects are new.
 */
using System.Globalization;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

public class GalleryScreenTests
{
    /// <summary>
    /// Looks the list up anew on each call and throws when no gallery controller exists, so it is
    /// called once the gallery is open.
    /// </summary>
    private static RecyclingList List(GameFixture game) => game.Controller<GalleryListController>().list;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_rating_prompt_comes_on_the_third_gallery_opening_of_a_run_only_when_not_accepted_before(int remindLater)
    {
        // ToGallery already makes the first opening, which is why the loop below navigates only
        // from its second pass on.
        var game = Screens.NewGame(s => { Screens.AddPatterns(s, 2); s.Preferences.SetInt(PrefKeys.remindLater, remindLater); }).ToGallery(2);
        var shown = new List<bool>();
        for (int visit = 1; visit <= 5; visit++)
        {
            if (visit > 1)
            {
                // An open prompt takes the first Escape for itself. Without this extra key the
                // Escape below would close the prompt and the wait for the category scene would
                // not end as expected.
                if (game.Controller<ListManager>().ratingPanel.activeSelf)
                {
                    game.Driver.Key(Key.Escape); // the first back key only closes the prompt
                    game.Driver.Advance(0.3f);
                }
                game.Driver.Key(Key.Escape);
                game.Until(CategoryScene.Name);
                game.Driver.Click("category2");
                game.Until(GalleryScene.Name);
            }
            shown.Add(game.Controller<ListManager>().ratingPanel.activeSelf);
        }
        // With remindLater 0 the third value is true, with 1 all five are false. Visits four and
        // five stay false in both cases, so the prompt belongs to the count of exactly three and
        // not to three or more.
        Assert.Equal(new[] { false, false, remindLater == 0, false, false }, shown);
        // The count goes up on each opening, whether or not the prompt is allowed to show.
        Assert.Equal(5, game.World.GlobalValues.numberofScreenOpen);
        Assert.Equal(5, ((RecordingAnalytics)game.Services.Analytics).Initialized);
    }

    [Fact]
    public void The_back_key_first_closes_the_prompt_and_then_leaves_and_only_a_yes_is_remembered()
    {
        var game = Screens.NewGame(s => Screens.AddPatterns(s, 2)).ToGallery(2);
        // Setting the count to 2 makes the next opening the third, which saves two trips through
        // the category scene.
        game.World.GlobalValues.numberofScreenOpen = 2;
        game.Driver.Click("back");
        game.Until(CategoryScene.Name);
        game.Driver.Click("category2");
        game.Until(GalleryScene.Name);
        var manager = game.Controller<ListManager>();
        Assert.True(manager.ratingPanel.activeSelf);
        game.Driver.Advance(0.4f);

        game.Driver.Key(Key.Escape);
        game.Driver.Advance(0.3f);
        Assert.Equal(GalleryScene.Name, game.World.Scenes.ActiveScene);
        Assert.False(manager.ratingPanel.activeSelf);

        // Escape has closed the panel, so it is shown again by hand before the two answers are
        // called directly. A no leaves the key unwritten, which HasKey tells apart from a stored
        // 0.
        manager.ratingPanel.SetActive(true);
        manager.noRating();
        Assert.False(game.Services.Preferences.HasKey(PrefKeys.remindLater));
        manager.yesRating();
        Assert.Equal(1, game.Services.Preferences.GetInt(PrefKeys.remindLater, 0));
        // Single also proves that the earlier no opened no link.
        Assert.Equal("https://tessaro.game/store/details?id=com.tessaro.game", Assert.Single(((RecordingUrlOpener)game.Services.Urls).Opened));

        // One Escape is enough to leave here, so the yes must have closed the prompt within this
        // time.
        game.Driver.Advance(0.3f);
        game.Driver.Key(Key.Escape);
        game.Until(CategoryScene.Name);
    }

    /// <summary>
    /// Rows are half the pictures, rounded up: 5 pictures give 3 rows, 23 give 12, and 32 give
    /// exactly 16.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 3)]
    [InlineData(4, 9, 5)]
    [InlineData(0, 23, 12)]
    [InlineData(3, 32, 16)]
    public void Rows_hold_two_pictures_and_an_odd_last_row_hides_its_right_cell(int category, int pictures, int rows)
    {
        var game = Screens.NewGame(s => Screens.AddPatterns(s, category)).ToGallery(category);
        var list = List(game);
        Assert.Equal(rows, list.RowCount);
        // A row has a view only while it is in sight, so the list must jump to the last one before
        // VisibleRows can be asked for it.
        list.JumpToDataIndex(rows - 1, 0);
        var last = (GalleryRowView)list.VisibleRows[rows - 1];
        var left = last.galleryImages[0];
        Assert.True(left.transform.Parent!.gameObject.activeSelf);
        // The left cell of row r shows picture 2r. With 5 pictures the last row is 2 and its left
        // cell shows picture 4, the final one, so the right cell has nothing to show.
        Assert.Equal((2 * (rows - 1)).ToString(CultureInfo.InvariantCulture), left.gameObject.name);
        Assert.Same(game.World.GlobalValues.listofList[category][2 * (rows - 1)], left.sprite);
        // The cell is switched off at the picture's parent, so the state is read there and not on
        // the picture itself.
        Assert.Equal(pictures % 2 == 0, last.galleryImages[1].transform.Parent!.gameObject.activeSelf);
        var inset = left.rectTransform;
        Assert.Equal((-16f, -16f), (inset.sizeDelta.X, inset.sizeDelta.Y));
    }

    [Fact]
    public void Rows_are_recycled_while_scrolling_and_a_recycled_row_opens_the_picture_it_shows()
    {
        var game = Screens.NewGame(s => Screens.AddPatterns(s, 1)).ToGallery(1);
        var list = List(game);
        // The number of views after opening is the baseline; scrolling must reuse these instead of
        // building one per row.
        int created = list.CreatedViews;
        for (int i = 0; i < 40; i++) game.Driver.Wheel(-1);
        game.Driver.Frame();
        Assert.InRange(list.CreatedViews, created, created + 1); // a row may straddle both edges, nothing more
        // The top row may be partly scrolled out of view, where a tap on its centre could miss, so
        // the second one from the top is used.
        var row = (GalleryRowView)list.VisibleRows.OrderBy(r => r.Key).Skip(1).First().Value;
        // The right cell of row r shows picture 2r + 1, so row 6 would give 13. The name and the
        // tap must both follow the row's present index, not the one it had when it was created.
        int shown = row.dataIndex * 2 + 1;
        Assert.Equal(shown.ToString(CultureInfo.InvariantCulture), row.galleryImages[1].gameObject.name);

        game.Driver.Tap(Screens.Centre(row.galleryImages[1].gameObject));
        Assert.Equal(shown, game.World.GlobalValues.currentModel);
        Assert.Equal(shown, game.World.GlobalValues.selectedModelsIndex[1]);
        // The loading panel is fetched by its place as the canvas's third child, so reordering the
        // canvas breaks this lookup; the name check below shows which object was found.
        var loading = game.Object("Canvas").transform.GetChild(2).gameObject;
        Assert.True(loading.activeSelf);
        Assert.Equal("loadingPanel", loading.name);
        game.Until(MainScene.Name);
    }

    [Fact]
    public void Dragging_the_list_moves_it_with_the_pointer_and_opens_no_picture()
    {
        var game = Screens.NewGame(s => Screens.AddPatterns(s, 1)).ToGallery(1);
        var content = List(game).scroll.content!;
        // The drag starts in the middle of a picture, so a release wrongly taken for a tap would
        // open that picture.
        var start = Screens.Centre(((GalleryRowView)List(game).VisibleRows[1]).galleryImages[0].gameObject);
        game.Driver.Press(start);
        for (int i = 1; i <= 10; i++) game.Driver.MoveTo(start + new System.Numerics.Vector2(0, 50 * i));
        // 500 pixels of pointer travel on a list drawn 2.5 times larger: 200 list units, also during the start-up move.
        Assert.Equal(200f, content.anchoredPosition.Y, 0);
        game.Driver.Release();
        game.Driver.Frames(5);
        Assert.True(content.anchoredPosition.Y > 200f, "the list glides on after the release");
        Assert.Equal(GalleryScene.Name, game.World.Scenes.ActiveScene);
        // A null async means that no scene load has been started, which the scene name alone could
        // not show this early.
        Assert.Null(game.World.FindObjectOfType<ButtonListener>()!.async);
    }

    /// <summary>
    /// Picture 20 lies in row 10 and needs a move. Picture 1 lies in row 0, already at the top, and
    /// category 2 has only 5 pictures, too few for the move.
    /// </summary>
    [Theory]
    [InlineData(1, 20, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 4, false)]
    public void Returning_to_a_gallery_of_seven_or_more_moves_to_the_last_opened_row_in_a_third_of_a_second(int category, int picture, bool moves)
    {
        var game = Screens.NewGame(s => Screens.AddPatterns(s, category)).ToGallery(category);
        game.World.GlobalValues.selectedModelsIndex[category] = picture;
        game.Driver.Click("back");
        game.Until(CategoryScene.Name);
        game.Driver.Click("category" + category);
        // Single frames are stepped so that the loop stops as soon as the gallery is active,
        // before much of the move has run. The bound of 300 keeps a failed load from looping
        // forever.
        for (int i = 0; i < 300 && game.World.Scenes.ActiveScene != GalleryScene.Name; i++) game.Driver.Frame();
        var list = List(game);
        var content = list.scroll.content!;
        float target = moves ? list.OffsetOf(picture / 2) : 0f;
        // When no move is expected the target is 0 and this range shrinks to exactly 0.
        Assert.InRange(content.anchoredPosition.Y, 0f, target * 0.1f); // it starts at the top
        // 0.15 s is 45% of a third of a second, hence the 30 to 70% band below. The next 0.2 s
        // brings the total to 0.35 s, just past the end.
        game.Driver.Advance(0.15f);
        float halfway = content.anchoredPosition.Y;
        game.Driver.Advance(0.2f);
        Assert.Equal(target, content.anchoredPosition.Y, 1);
        if (moves)
        {
            Assert.True(target > 0);
            Assert.InRange(halfway, target * 0.3f, target * 0.7f);
        }
    }

    [Fact]
    public void The_alert_line_shows_for_a_second_and_a_half_and_a_new_message_restarts_the_time()
    {
        var game = Screens.NewGame(s => Screens.AddPatterns(s, 2)).ToGallery(2);
        var manager = game.Controller<ListManager>();
        manager.showAlertMessage("first");
        game.Driver.Advance(1f);
        manager.showAlertMessage("second");
        // Two seconds after the first message its own 1.5 s would be over, so the line still
        // showing proves the restart. The last step reaches 1.6 s after the second message.
        game.Driver.Advance(1f);
        Assert.True(manager.alertMessage.enabled);
        Assert.Equal("second", manager.alertMessage.text);
        game.Driver.Advance(0.6f);
        Assert.False(manager.alertMessage.enabled);
    }

    [Theory]
    [InlineData("privacyPolicy", "https://tessaro.game/privacy")]
    [InlineData("termofUse", "https://tessaro.game/terms")]
    public void The_document_links_open_their_pages_without_a_sound(string button, string url)
    {
        var game = Screens.NewGame(s => Screens.AddPatterns(s, 2)).ToGallery(2);
        // The count is taken before the click, so the sound check does not depend on how the
        // gallery was reached.
        int clicks = game.World.GlobalValues.musicController!.clickSource.PlayCount;
        Assert.True(game.Driver.Click(button));
        Assert.Equal(url, Assert.Single(((RecordingUrlOpener)game.Services.Urls).Opened));
        Assert.Equal(clicks, game.World.GlobalValues.musicController!.clickSource.PlayCount);
    }
}
