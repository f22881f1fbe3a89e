/*
 * Runs the game against a fake advert service, a clock moved by hand, recorded analytics and a log
 * in memory. xUnit makes a new instance of the class for each test case, so the fakes and the game
 * start fresh each time. A typical test calls StartRun, notes the log's length, raises events on
 * the fakes and steps frames, then compares counts and the new log lines. Frames matter: an app
 * state change is logged at once but acted on only in the next frame.
 */
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>The advert object, the app-open advert on returns to the game, and its log lines.</summary>
public sealed class AdvertTests
{
    private readonly FakeAdService ads = new();
    /// <summary>
    /// Time moves only through Advance, so the age of an advert in a test is exactly the time the
    /// test has added.
    /// </summary>
    private readonly ManualClock clock = new(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc));
    private readonly RecordingAnalytics analytics = new();
    private readonly MemoryLog log = new();
    private readonly GameFixture game;

    public AdvertTests()
    {
        // The game gets the same instances the fields hold, which lets a test raise events on them
        // and read what the game did.
        game = new GameFixture(new WorldServices { Ads = ads, Clock = clock, Analytics = analytics, Log = log });
    }

    private const string Loaded = "App Open ad loaded. Please background the app and return.";

    /// <summary>Opens the home screen and runs the frames that start the controller and take in its first advert.</summary>
    private void StartRun()
    {
        game.Open(HomeScene.Name);
        game.Driver.Frames(4);
    }

    /// <summary>
    /// Each notification needs a frame of its own to be acted on. The clock moves between the two,
    /// so the held advert ages while the game is in the background.
    /// </summary>
    private void LeaveAndReturn(TimeSpan away)
    {
        ads.RaiseAppState(AppState.Background);
        game.Driver.Frame();
        clock.Advance(away);
        ads.RaiseAppState(AppState.Foreground);
        game.Driver.Frame();
    }

    /// <summary>
    /// Gives the lines logged since a noted count, so start-up lines stay out of the comparison.
    /// </summary>
    private List<string> LinesFrom(int start) => log.Lines.Skip(start).ToList();

    [Fact]
    public void Start_up_configures_the_service_once_loads_one_advert_and_shows_nothing()
    {
        StartRun();

        Assert.True(ads.PauseWhileShowing);
        Assert.Equal(new AdRequestConfiguration(true, true, MaxAdContentRating.G), ads.Configuration);
        Assert.Equal(1, ads.Initializations);
        Assert.Equal(new[] { game.World.GlobalValues.appOpenAd }, ads.LoadRequests);
        // Compares the whole log from its first line, so an extra or reordered start-up line fails
        // here.
        Assert.Equal(new[] { "Initialization complete.", "Requesting App Open ad.", Loaded }, log.Lines);
        Assert.Equal(0, ads.Loaded.Single().Shows);
        Assert.Empty(analytics.Events);
    }

    /// <summary>
    /// The clock stands still during StartRun, so the time away is the advert's age. 3.99 hours is
    /// 3 h 59 min 24 s and 4.01 hours is 4 h 0 min 36 s, one on each side of the limit.
    /// </summary>
    [Theory]
    [InlineData(0.5, true)]
    [InlineData(3.99, true)]
    [InlineData(4.01, false)]
    [InlineData(30, false)]
    public void A_return_shows_the_held_advert_only_within_four_hours_of_its_load(double hoursAway, bool shown)
    {
        StartRun();
        var first = ads.Loaded.Single();
        int mark = log.Lines.Count;

        LeaveAndReturn(TimeSpan.FromHours(hoursAway));

        Assert.Equal(shown ? 1 : 0, first.Shows);
        if (shown)
        {
            Assert.Equal(new[] { ("show", "app-open", "fake network", "Tessaro") }, analytics.Events);
            Assert.Single(ads.LoadRequests);
            // Both notifications log an "Execute" line, but only the return shows the advert: had
            // leaving shown it, the stale rows would count a show as well.
            Assert.Equal(new[] { "App State is Background", "App Open Ads is Execute", "App State is Foreground", "App Open Ads is Execute" },
                LinesFrom(mark));
        }
        else
        {
            Assert.Empty(analytics.Events);
            // One request from start-up and one for the replacement. The log ends at "Requesting"
            // because the answer is taken in on a later frame.
            Assert.Equal(2, ads.LoadRequests.Count);
            Assert.True(first.Destroyed, "the stale advert is dropped before the new load");
            Assert.Equal(new[] { "App State is Background", "App Open Ads is Execute", "App State is Foreground", "App Open Ads is Execute", "Requesting App Open ad." },
                LinesFrom(mark));
        }
    }

    [Fact]
    public void Two_returns_in_a_row_show_once_and_the_second_only_starts_a_new_load()
    {
        StartRun();
        var first = ads.Loaded.Single();

        LeaveAndReturn(TimeSpan.FromMinutes(5));
        first.RaiseClosed();
        Assert.Single(ads.LoadRequests);            // closing loads nothing
        // The advert was used up by the first return, so this one finds none to show and asks for
        // another. The extra frame below takes in the answer, which makes the loaded line the last
        // one.
        LeaveAndReturn(TimeSpan.FromMinutes(5));
        game.Driver.Frame();

        Assert.Equal(1, first.Shows);
        Assert.Single(analytics.Events);
        Assert.Equal(2, ads.LoadRequests.Count);
        Assert.Equal(0, ads.Loaded[1].Shows);
        Assert.Equal(Loaded, log.Lines[^1]);
    }

    [Fact]
    public void A_notification_is_handed_to_the_main_thread_and_acted_on_at_the_next_frame()
    {
        StartRun();
        var first = ads.Loaded.Single();
        ads.RaiseAppState(AppState.Foreground);

        // The state line is already there before any frame has run, while the show still waits.
        Assert.Equal("App State is Foreground", log.Lines[^1]);
        Assert.Equal(0, first.Shows);
        game.Driver.Frame();
        Assert.Equal(1, first.Shows);
        Assert.Equal("App Open Ads is Execute", log.Lines[^1]);
    }

    [Fact]
    public void A_return_before_any_advert_has_loaded_shows_nothing_and_asks_again()
    {
        // Must come before StartRun, because start-up itself makes the first load request.
        ads.AnswerNextLoad(null, "no fill");
        StartRun();
        LeaveAndReturn(TimeSpan.FromMinutes(1));
        game.Driver.Frame();

        Assert.Empty(analytics.Events);
        Assert.Equal(2, ads.LoadRequests.Count);
        // An advert brought by the second request must stay unshown too, since it arrives after
        // the return that asked for it.
        Assert.All(ads.Loaded, ad => Assert.Equal(0, ad.Shows));
    }

    /// <summary>
    /// With null there is no error text to add, and the shorter line is logged.
    /// </summary>
    [Theory]
    [InlineData("no fill", "App open ad failed to load with error: no fill")]
    [InlineData("", "App open ad failed to load with error: ")]
    [InlineData(null, "App open ad failed to load.")]
    public void A_failed_load_is_logged_with_its_text_and_holds_nothing(string? error, string line)
    {
        ads.AnswerNextLoad(null, error);
        StartRun();

        Assert.Equal(new[] { "Initialization complete.", "Requesting App Open ad.", line }, log.Lines);
        Assert.False(game.Controller<AdController>().HoldsAppOpenAd);
    }

    [Fact]
    public void The_held_advert_logs_each_of_its_events()
    {
        StartRun();
        var ad = ads.Loaded.Single();
        int mark = log.Lines.Count;

        // The events are raised straight on the fake with no frames between them, so their lines
        // must be written at once and in this order. The sequence tests the logging only, not a
        // real showing.
        ad.RaiseOpened();
        ad.RaiseImpression();
        ad.RaisePaid(1250, "EUR");
        ad.RaiseClicked();
        ad.RaiseFailed("covered by another window");
        ad.RaiseClosed();

        Assert.Equal(new[]
        {
            "App open ad opened.",
            "App open ad recorded an impression.",
            "App open ad received a paid event. (currency: EUR, value: 1250",
            "App open ad recorded a click.",
            "App open ad failed to show with error: covered by another window",
            "App open ad closed.",
        }, LinesFrom(mark));
    }

    [Fact]
    public void A_run_that_starts_in_a_picture_has_the_advert_object_too_and_home_adds_no_second()
    {
        // Starts the run in picture 0 of category 0, so the advert object has to come from
        // somewhere other than the home screen.
        Assert.True(TessaroGame.OpenPicture(game.World, 0, 0));
        game.Driver.Frames(3);
        Assert.Single(game.World.AllComponents<AdController>());
        Assert.Equal(1, ads.Initializations);
        game.Open(HomeScene.Name);
        game.Driver.Frames(3);
        Assert.Single(game.World.AllComponents<AdController>());
    }

    [Fact]
    public void A_second_home_visit_keeps_the_one_advert_object()
    {
        StartRun();
        // Kept from the first visit, so the Same check below can tell an object that survived from
        // one that was made again under the same name.
        var facade = game.World.GlobalValues.adsScript;
        game.Open(HomeScene.Name);
        game.Driver.Frames(3);

        Assert.True(game.World.GlobalValues.adsActive);
        Assert.Single(game.World.AllComponents<AdController>());
        Assert.Single(game.World.AllComponents<Ads_Script>());
        Assert.Same(facade, game.World.GlobalValues.adsScript);
        Assert.Same(game.Controller<AdController>(), facade!.ads);
        Assert.Equal("Ads", facade.name);
        Assert.Equal(1, ads.Initializations);
        Assert.Single(ads.LoadRequests);
    }

    [Theory]
    [InlineData(null, "Ad inspector opened successfully.")]
    [InlineData("not ready", "Ad inspector failed to open with error: not ready")]
    public void The_advert_inspector_logs_its_opening(string? error, string outcome)
    {
        StartRun();
        // Decides how the fake answers the opening: null is success, and a text is the failure
        // reason that ends up in the log.
        ads.InspectorError = error;
        int mark = log.Lines.Count;

        game.World.GlobalValues.adsScript!.AdInspector();

        Assert.Equal(1, ads.InspectorOpenings);
        Assert.Equal(new[] { "Opening Ad inspector.", outcome }, LinesFrom(mark));
    }
}
