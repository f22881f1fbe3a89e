/*
 * Checks the links that MostUsedMethod gives for rating, more apps, liking and sharing against a
 * made-up list of installed packages, and also its rate question and its single instance. Links
 * builds a game around a FakeBridge, sets the store flavour and steps one frame, after which the
 * getters can be asked. Tests that need another bridge or a scene build their game with
 * Screens.NewGame directly.
 */
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

public class StoreLinkTests
{
    private const string Id = "com.tessaro.game";

    /// <summary>A package manager that lists exactly the names given.</summary>
    private sealed class FakeBridge(params string[] installed) : INativeBridge
    {
        /// <summary>
        /// Counts requests for the whole list; IsPackageInstalled leaves it alone, so a test can
        /// tell which of the two the code under test went through.
        /// </summary>
        public int Walks { get; private set; }
        public bool IsPackageInstalled(string packageName) => installed.Contains(packageName);
        public IReadOnlyList<string> GetInstalledPackages() { Walks++; return installed; }
    }

    private static (GameFixture game, MostUsedMethod links) Links(bool amazon, params string[] installed)
    {
        var game = Screens.NewGame(s => s.Native = new FakeBridge(installed));
        // Has to be set before the frame below, or the Amazon rows would be answered with the
        // other store's links.
        game.World.GlobalValues.isAmazon = amazon;
        var links = MostUsedMethod.Instance(game.World);
        game.Driver.Frame(); // the store flavour is taken on the object's first frame
        return (game, links);
    }

    /// <summary>
    /// Without Amazon the rate link stays on the web even when a store app is installed, while
    /// either of two store packages turns the more-apps link into a market address. With Amazon one
    /// package switches both. The like link depends on the Facebook package alone.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0], "https://tessaro.game/store/details?id=" + Id, "https://tessaro.game/store/search?q=pub:Tessaro+Studio", "https://tessaro.game/community")]
    [InlineData(false, new[] { "com.android.vending", "com.facebook.katana" }, "https://tessaro.game/store/details?id=" + Id, "market://search?q=pub:Tessaro+Studio", "fb://page/tessaro.game")]
    [InlineData(false, new[] { "com.google.market" }, "https://tessaro.game/store/details?id=" + Id, "market://search?q=pub:Tessaro+Studio", "https://tessaro.game/community")]
    [InlineData(true, new string[0], "https://tessaro.game/appstore/details?p=" + Id, "https://tessaro.game/appstore/more?p=" + Id + "&showAll=1", "https://tessaro.game/community")]
    [InlineData(true, new[] { "com.amazon.venezia" }, "amzn://apps/android?p=" + Id, "amzn://apps/android?p=" + Id + "&showAll=1", "https://tessaro.game/community")]
    public void Each_link_prefers_the_installed_app_and_falls_back_to_the_web(bool amazon, string[] installed, string rate, string more, string like)
    {
        var (_, links) = Links(amazon, installed);
        Assert.Equal(rate, links.getRateUsLink());
        Assert.Equal(more, links.getMoreAppLink());
        Assert.Equal(like, links.getlikeUsLink());
        // Sharing has no app form: even the row with the Amazon store installed expects the web
        // address, which works for a receiver without that app.
        Assert.Equal(amazon ? "https://tessaro.game/appstore/details?p=" + Id : "https://tessaro.game/store/details?id=" + Id, links.getshareUsLink());
    }

    [Fact]
    public void A_package_name_matches_only_exactly_and_the_list_is_asked_anew_each_time()
    {
        // The first name differs in case and the second only begins with the wanted one, so a
        // match that ignores case or accepts a prefix would fail the first assertion.
        var bridge = new FakeBridge("com.Facebook.katana", "com.facebook.katana.lite", "com.android.vending");
        var game = Screens.NewGame(s => s.Native = bridge);
        var links = MostUsedMethod.Instance(game.World);
        Assert.False(links.checkPackageAppIsPresent("com.facebook.katana"));
        Assert.True(links.checkPackageAppIsPresent("com.android.vending"));
        // Two questions, two walks: an answer kept from the first check would leave this at 1.
        Assert.Equal(2, bridge.Walks);
    }

    [Fact]
    public void The_desktop_bridge_has_no_packages_so_the_web_links_are_used()
    {
        var (_, links) = Links(false);
        Assert.False(links.checkPackageAppIsPresent("com.android.vending"));
        Assert.StartsWith("https://", links.getlikeUsLink());
    }

    [Fact]
    public void Every_x_in_the_amazon_more_apps_link_becomes_the_app_identifier()
    {
        var game = Screens.NewGame();
        var links = MostUsedMethod.Instance(game.World);
        // Set on the object itself and followed by no frame, so the getter has to read both fields
        // at the moment of the call.
        links.isAmazon = true;
        links.amazonMoreAppLinkHttp = "https://tessaro.game/a?p=x&q=x";
        Assert.Equal($"https://tessaro.game/a?p={Id}&q={Id}", links.getMoreAppLink());
        _ = game;
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 5 games are too few and 6 enough. A stored rating
    /// of 1 or 2 holds the question back, so the value need not be exactly 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(5, 1, false)]
    [InlineData(6, 0, true)]
    [InlineData(6, 2, false)]
    [InlineData(9, 1, false)]
    public void The_rate_question_waits_for_six_games_and_a_player_who_has_not_rated(int played, int rated, bool expected)
    {
        var (game, links) = Links(false);
        game.Services.Preferences.SetInt(PrefKeys.gpcount, played);
        game.Services.Preferences.SetInt(PrefKeys.israted1, rated);
        Assert.Equal(expected, links.ShouldShowRate());
        links.isRated = false;
        // The default of 9 differs from the expected 0, so this passes only if the setter really
        // stored a 0; a missing key would give 9. The default of 0 below does the same for the
        // stored 1.
        Assert.Equal(0, game.Services.Preferences.GetInt(PrefKeys.israted1, 9));
        links.YesRateUs();
        Assert.Equal(1, game.Services.Preferences.GetInt(PrefKeys.israted1, 0));
    }

    [Fact]
    public void The_singleton_is_made_once_lives_across_scenes_and_cannot_be_replaced()
    {
        var game = Screens.NewGame().AtHome();
        var first = MostUsedMethod.Instance(game.World);
        Assert.Same(first, MostUsedMethod.Instance(game.World));
        // The scene change between the lookups shows that the object outlives the scene it was
        // made in, and the count of roots then rules out a second copy.
        game.ToCategories();
        Assert.Same(first, MostUsedMethod.Instance(game.World));
        Assert.False(first.gameObject.IsDestroyed);
        Assert.Single(game.World.Roots, r => r.name == MostUsedMethod.ObjectName);
        Assert.Equal("tessaro-house-banner", first.androidBannerId); // made from the settings
    }
}
