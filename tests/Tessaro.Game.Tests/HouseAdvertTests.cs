/*
 * Runs the real house advert service with the game's ad controller and follows an advert from
 * loading to closing. The service is built first, given to the world as its ad provider, and then
 * attached to that world, after which the home screen is opened. Most tests call Return to send
 * the game to the background and back, which shows a loaded advert. They then check the overlay
 * object, the paused clock, the log, the analytics events and the opened links.
 */
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

/// <summary>The house advert with the game's ad controller, headless: overlay, clock, input, events.</summary>
public sealed class HouseAdvertTests
{
    private readonly RecordingUrlOpener urls = new();
    private readonly RecordingAnalytics analytics = new();
    private readonly MemoryLog log = new();
    private readonly FrameDriver driver;
    private readonly World world;
    private readonly HouseAdService house;

    /// <summary>
    /// xUnit creates the class through this constructor. The private one lets a test build a second
    /// game with settings of its own.
    /// </summary>
    public HouseAdvertTests() : this(GameSettings.Defaults) { }

    private HouseAdvertTests(GameSettings settings)
    {
        // Callbacks run at once on the calling thread, so their effects do not wait for another
        // thread. The same link recorder goes to the service and to the world, so a link opened by
        // either is seen.
        house = new HouseAdService(settings, new MemoryResources(), urls) { CallbackRunner = callback => callback() };
        world = TessaroGame.CreateHeadless(settings, new WorldServices { Ads = house, Urls = urls, Analytics = analytics, Log = log });
        world.CatchErrors = false;
        // Attaching has to wait for the world, which itself needs the service at creation.
        house.Attach(world);
        driver = new FrameDriver(world);
        world.Scenes.LoadNow(HomeScene.Name);
        driver.Frames(4);
    }

    /// <summary>
    /// Each change of state gets its own frame, so the game has a chance to handle leaving before
    /// it is told of the return.
    /// </summary>
    private void Return()
    {
        house.NotifyAppState(AppState.Background);
        driver.Frame();
        house.NotifyAppState(AppState.Foreground);
        driver.Frame();
    }

    /// <summary>
    /// Looked up on each use, so it reflects the present state and is null once the overlay is
    /// gone.
    /// </summary>
    private GameObject? Overlay => world.Find("AppOpenAd");

    [Fact]
    public void A_return_covers_the_game_with_the_advert_and_stops_its_clock_until_the_advert_is_closed()
    {
        Assert.Null(Overlay);
        Return();

        Assert.NotNull(Overlay);
        Assert.True(world.Time.paused);
        Assert.True(house.Covering);
        Assert.Equal("Sponsored", world.Find("sponsored")!.GetComponentInChildren<Text>()!.text);
        // One showing is reported once.
        Assert.Single(analytics.Events);
        Assert.Equal(new[] { "App open ad opened.", "App open ad recorded an impression.", "App open ad received a paid event. (currency: USD, value: 0" },
            log.Lines.TakeLast(3));

        // The close is checked one frame later, when the overlay is gone and the clock runs again.
        Assert.True(driver.Click("closeAd"));
        driver.Frame();
        Assert.Null(Overlay);
        Assert.False(world.Time.paused);
        Assert.Equal("App open ad closed.", log.Lines[^1]);
        Assert.Empty(urls.Opened);
    }

    [Fact]
    public void While_the_advert_shows_presses_and_keys_never_reach_the_game_and_only_its_picture_or_button_is_a_click()
    {
        Return();
        Assert.True(driver.Click("setting"));          // the home screen's button lies beneath the advert
        // Drops whatever the press above opened, so that the checks below see only the later taps.
        urls.Opened.Clear();
        driver.Tap(new System.Numerics.Vector2(30, 960)); // the dark backdrop beside the picture
        Assert.Empty(urls.Opened);                     // is no click on the advert
        Assert.True(driver.Click("pictureFrame"));
        Assert.Equal(new[] { GameSettings.Defaults.houseAdLink }, urls.Opened);
        driver.Key(Key.Escape);                        // the back key closes the advert, not the game's exit question

        // The panels are reached through the canvas because they are inactive. A closed settings
        // panel proves that the press stopped at the advert, and a closed exit panel proves the
        // same for Escape.
        Assert.False(world.Find("Canvas")!.transform.Find("settingPanel")!.gameObject.activeSelf);
        Assert.False(world.Find("Canvas")!.transform.Find("exitPanel")!.gameObject.activeSelf);
        Assert.Contains("App open ad recorded a click.", log.Lines);
        Assert.Equal("App open ad closed.", log.Lines[^1]);
        driver.Frame();
        Assert.Null(Overlay);
    }

    [Fact]
    public void The_advert_shows_once_and_a_second_return_starts_a_new_load()
    {
        Return();
        driver.Click("closeAd");
        driver.Frame();
        Return();
        driver.Frame();

        // The first advert is used up, so the second return only loads the next one: no overlay,
        // still one event, and a load message as the last line.
        Assert.Null(Overlay);
        Assert.Single(analytics.Events);
        Assert.Equal("App Open ad loaded. Please background the app and return.", log.Lines[^1]);
    }

    [Fact]
    public void Leaving_and_returning_while_the_advert_shows_keeps_it_up_until_the_player_closes_it()
    {
        Return();
        Return();                                      // the controller drops the shown advert and loads the next
        driver.Frame();

        Assert.NotNull(Overlay);
        Assert.True(world.Time.paused);
        // The second return must not count as another showing of the same advert.
        Assert.Single(analytics.Events);
        driver.Click("closeAd");
        driver.Frame();
        Assert.Null(Overlay);
        Assert.False(world.Time.paused);
        Assert.False(house.Covering);
    }

    /// <summary>
    /// Two links fail for their scheme although the unit is known; the third has a good link but a
    /// unit the service does not serve. Each must give its own message.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)", "tessaro-house-app-open", "App open ad failed to load with error: the house advert's link is not an http or https address")]
    [InlineData("file:///etc/passwd", "tessaro-house-app-open", "App open ad failed to load with error: the house advert's link is not an http or https address")]
    [InlineData("https://tessaro.game/category/flowers", "another-unit", "App open ad failed to load with error: no house advert for this advert unit")]
    public void A_house_advert_that_cannot_be_served_is_a_logged_load_failure(string link, string unit, string line)
    {
        var settings = GameSettings.Defaults with { houseAdLink = link };
        var test = new HouseAdvertTests(settings);
        // The unit is changed after the game has started, so a load is requested by hand to make
        // the controller use it.
        test.world.GlobalValues.appOpenAd = unit;
        test.world.Find("Ads")!.GetComponent<AdController>()!.LoadAppOpenAd();
        test.driver.Frame();
        // A return after the failed load must leave the game uncovered and report no showing.
        test.Return();

        Assert.Contains(line, test.log.Lines);
        Assert.Null(test.Overlay);
        Assert.Empty(test.analytics.Events);
    }

    [Fact]
    public void The_inspector_lists_the_service_state()
    {
        world.GlobalValues.adsScript!.AdInspector();
        driver.Frame();

        var texts = new List<Text>();
        // Collects the texts under the inspector into the list, so the checks do not depend on how
        // its objects are nested.
        world.Find("AdInspector")!.GetComponentsInChildren(texts);
        var lines = texts.Select(t => t.text).ToList();
        // One single text must hold all of these parts, since they are tested together on the same
        // line.
        Assert.Contains(lines, t => t.Contains("initialised: yes") && t.Contains("pause while showing: yes")
                                    && t.Contains("child-directed: yes, under age of consent: yes, rating: G")
                                    && t.Contains("app-open adverts: 1 ready, 0 shown"));
        Assert.Equal(new[] { "Opening Ad inspector.", "Ad inspector opened successfully." }, log.Lines.TakeLast(2));
        driver.Click("closeInspector");
        driver.Frame();
        Assert.Null(world.Find("AdInspector"));
    }
}
