/*
 * Tests the home screen: the filling title and its icons, the swinging icon, the sound and music
 * switches, the panels, links, sharing and tooltips. Animation tests open the scene directly and
 * count frames of a sixtieth of a second, starting with the one that Open has already run. The
 * others begin with AtHome and act through clicks, keys or the Home controller. The music
 * controller lives in the world's global values and outlasts a scene change, while Home is created
 * anew with each visit.
 */
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

public class HomeScreenTests
{
    /// <summary>
    /// Title children are ordered: the filled parts come first, and the last child is the group
    /// that holds the icons. Both helpers rely on that order.
    /// </summary>
    private static Image FillOf(Home home, int i) => home.Title.transform.GetChild(i).gameObject.GetComponent<Image>()!;
    private static Transform Icons(Home home) => home.Title.transform.GetChild(home.Title.transform.childCount - 1);

    [Fact]
    public void The_title_fills_part_after_part_at_1_9_a_second_and_then_pops_in_its_icons()
    {
        var game = Screens.NewGame().Open(HomeScene.Name);
        var home = game.Controller<Home>();
        // Open has run one frame, so the fill stands at 1.9 / 60, about 0.032.
        Assert.Equal(1.9f / 60f, FillOf(home, 0).fillAmount, 4); // the first frame has filled one step

        game.Driver.Frames(29); // 30 frames of fill in all, 0.95 of the first part
        Assert.Equal(30 / 60f * 1.9f, FillOf(home, 0).fillAmount, 3);
        Assert.Equal(0f, FillOf(home, 1).fillAmount);

        // Frame 31 brings the fill to about 0.982 and frame 32 would pass 1, so it is held at 1.
        // The second part then has one step of about 0.032, inside the range below.
        game.Driver.Frames(2); // the first part reaches exactly 1 and the second starts in that same frame
        Assert.Equal(1f, FillOf(home, 0).fillAmount);
        Assert.InRange(FillOf(home, 1).fillAmount, 0.01f, 0.07f);
        Assert.All(Icons(home).Children, icon => Assert.Equal(Vector3.Zero, icon.localScale));

        // A part takes 1 / 1.9, about 0.53 s, so the two remaining parts need roughly 1.05 s.
        game.Driver.Advance(1.2f); // second and third parts full
        Assert.True(home.checkFillAmount(home.Title));
        game.Driver.Advance(1.1f);
        Assert.All(Icons(home).Children, icon => Assert.Equal(Vector3.One, icon.localScale));
    }

    [Fact]
    public void With_two_fill_parts_the_icons_start_as_soon_as_the_second_part_is_full()
    {
        // The scene's own title is replaced by a small one with two fills and one icon, so the
        // number of parts must come from the title's children and not from a fixed three.
        var game = Screens.NewGame().Open(HomeScene.Name);
        var home = game.Controller<Home>();
        var title = Ui.Node(home.gameObject, "shortTitle", new Vector2(400, 100));
        Image Fill(string n)
        {
            var img = Ui.Image(title, n, new Vector2(100, 100), Color.white);
            img.type = ImageType.Filled;
            img.fillAmount = 0;
            return img;
        }
        var a = Fill("a");
        var b = Fill("b");
        // The icon group is added after both fills because the last child is taken as the icons.
        var group = Ui.Node(title, "icons", new Vector2(100, 100));
        var icon = Ui.Node(group, "icon", new Vector2(10, 10));
        // Starting from zero scale makes the first bit of growth visible to the check at the end.
        icon.transform.localScale = Vector3.Zero;
        // The title is handed over only when its children are complete, as Home reads them while
        // frames run.
        home.Title = title;

        while (b.fillAmount < 1) game.Driver.Frame();
        Assert.Equal(1f, a.fillAmount);
        game.Driver.Frames(2);
        Assert.True(icon.transform.localScale.X > 0, "the icon pops in right after the second part is full");
    }

    [Fact]
    public void The_swinging_icon_keeps_a_steady_150_degree_swing_after_minutes_without_speeding_up_or_drifting()
    {
        var game = Screens.NewGame().Open(HomeScene.Name);
        var home = game.Controller<Home>();
        // The swinging icon is the last one in the icon group.
        var brush = Icons(home).GetChild(Icons(home).childCount - 1);
        // The resting angle is read while the title is still filling, before the swing starts, and
        // serves as the lower end of the swing.
        float start = brush.localRotationZ;
        game.Driver.Advance(3f); // title full, swing running

        (float min, float max, float at) Cycle()
        {
            float lo = float.MaxValue, hi = float.MinValue;
            for (int i = 0; i < 240; i++) // one whole back-and-forth: 4 s
            {
                game.Driver.Frame();
                lo = Math.Min(lo, brush.localRotationZ);
                hi = Math.Max(hi, brush.localRotationZ);
            }
            return (lo, hi, brush.localRotationZ);
        }

        var early = Cycle();
        // 300 s hold 75 cycles of 4 s. With the measured cycle itself added, both readings end at
        // the same point of the swing unless the speed has changed.
        game.Driver.Advance(5 * 60f);
        var late = Cycle();
        Assert.Equal(start, early.min, 1);
        Assert.Equal(start + 150f, early.max, 1);
        Assert.Equal(early.min, late.min, 1);
        Assert.Equal(early.max, late.max, 1);
        Assert.Equal(early.at, late.at, 1); // same phase: 300 s is a whole number of cycles
        // A second rotation running on the same icon would add to the first, which would show as a
        // faster or drifting swing.
        Assert.Single(game.World.Tweens.RunningOn(brush.gameObject), t => t.kind == TweenKind.RotateAdd);
    }

    /// <summary>
    /// Null stands for a switch that was never stored, and such a switch counts as on. The rows
    /// cover both unset, one off, and each mix of stored values.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, null, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    public void The_first_home_screen_applies_the_stored_switches_after_a_moment(int? musicPref, int? soundPref, bool musicOn, bool soundOn)
    {
        var game = Screens.NewGame(s =>
        {
            // The key is written only for a non-null value, so null leaves it missing instead of
            // storing a 0.
            if (musicPref is { } m) s.Preferences.SetInt(PrefKeys.IsMusicOn, m);
            if (soundPref is { } v) s.Preferences.SetInt(PrefKeys.IsSoundOn, v);
        }).Open(HomeScene.Name);
        var home = game.Controller<Home>();
        // Right after the first frame the toggle is still off, even where it will end up on; the
        // stored values are applied during the next tenth of a second.
        Assert.False(home.music.isOn);
        game.Driver.Advance(0.1f);

        var music = game.World.GlobalValues.musicController!;
        Assert.Equal(MusicTemplate.ObjectName, music.gameObject.name);
        Assert.Equal(5, game.World.GlobalValues.listofList.Count);
        Assert.Equal((musicOn, soundOn), (home.music.isOn, home.sound.isOn));
        Assert.Equal((musicOn, soundOn), (music.isMusicOn, music.isSoundOn));
        // Mute is the opposite of the switch, and it must follow the stored value as well as the
        // toggle on screen.
        Assert.Equal(!musicOn, music.backgroundSource.mute);
        Assert.Equal(!soundOn, music.clickSource.mute);
        Assert.Equal(musicOn ? 1 : 0, game.Services.Preferences.GetInt(PrefKeys.IsMusicOn, 1));
        Assert.Equal(soundOn ? 1 : 0, game.Services.Preferences.GetInt(PrefKeys.IsSoundOn, 1));
    }

    [Fact]
    public void A_later_home_screen_shows_the_live_switch_states_and_keeps_the_same_music_playing()
    {
        var game = Screens.NewGame().AtHome();
        var home = game.Controller<Home>();
        home.sound.isOn = false; // the player turns the sound off
        var music = game.World.GlobalValues.musicController!;
        // Remembered so that the last check can tell music that kept playing from music that was
        // started again.
        int plays = music.backgroundSource.PlayCount;
        game.Services.Preferences.SetInt(PrefKeys.IsMusicOn, 0); // proves the visit stores it again

        game.ToCategories();
        game.Driver.Key(Key.Escape);
        game.Until(HomeScene.Name);

        var again = game.Controller<Home>();
        // Home is a new object after the round trip, yet the music controller must be the same one
        // and must exist once among the roots. A second one would play over the first.
        Assert.NotSame(home, again);
        Assert.Same(music, game.World.GlobalValues.musicController);
        Assert.Single(game.World.Roots, r => r.name == MusicTemplate.ObjectName);
        Assert.Equal(5, game.World.GlobalValues.listofList.Count);
        Assert.True(again.music.isOn);
        Assert.False(again.sound.isOn);
        Assert.Equal((true, false), (music.isMusicOn, music.isSoundOn));
        // The fallback is 0, so only a 1 written by this visit passes; a missing key or the 0 set
        // above would fail.
        Assert.Equal(1, game.Services.Preferences.GetInt(PrefKeys.IsMusicOn, 0));
        Assert.Equal(plays, music.backgroundSource.PlayCount);
    }

    [Fact]
    public void The_back_key_closes_every_open_panel_at_once_and_no_dismisses_the_exit_question()
    {
        var game = Screens.NewGame().AtHome();
        var home = game.Controller<Home>();
        // Two panels are open together so that a single Escape has to close both, and it must not
        // raise the exit question as well.
        home.setting();
        home.tutorialPanel!.GetComponent<VideoTutorial>()!.openingTutorialPanel();
        game.Driver.Advance(0.4f);
        game.Driver.Key(Key.Escape);
        game.Driver.Advance(0.3f);
        Assert.False(home.settingPanel.activeSelf);
        Assert.False(home.tutorialPanel.activeSelf);
        Assert.False(home.exitPanel.activeSelf);

        // With no panel open, Escape now brings up the exit question.
        game.Driver.Key(Key.Escape);
        game.Driver.Advance(0.4f);
        game.Driver.Key(Key.Escape); // again while it shows: it stays
        game.Driver.Advance(0.4f);
        Assert.True(home.exitPanel.activeSelf);
        Assert.True(game.Driver.Click("no"));
        game.Driver.Advance(0.3f);
        Assert.False(home.exitPanel.activeSelf);
        // Dismissing the question must leave the game running, so no quit request may have reached
        // the application.
        Assert.False(((FakeApplication)game.Services.Application).QuitRequested);
    }

    [Fact]
    public void The_settings_panel_shows_the_version_the_game_was_built_as()
    {
        var game = Screens.NewGame(s => ((FakeApplication)s.Application).version = "2.3.4").AtHome();
        game.Controller<Home>().setting();
        game.Driver.Advance(0.4f);
        Assert.Equal("version 2.3.4", game.Object("version").GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData("likeUs", "https://tessaro.game/community")]
    [InlineData("rateUs", "https://tessaro.game/store/details?id=com.tessaro.game")]
    public void Like_and_rate_click_and_open_their_links(string button, string url)
    {
        var game = Screens.NewGame().AtHome();
        // Counted before the press, because these two buttons must add exactly one click sound.
        var clicks = game.World.GlobalValues.musicController!.clickSource.PlayCount;
        Assert.True(game.Driver.Click(button));
        Assert.Equal(url, Assert.Single(((RecordingUrlOpener)game.Services.Urls).Opened));
        Assert.Equal(clicks + 1, game.World.GlobalValues.musicController!.clickSource.PlayCount);
    }

    [Fact]
    public void Share_hands_the_game_icon_to_sharing_with_the_store_link()
    {
        var game = Screens.NewGame().AtHome();
        var home = game.Controller<Home>();
        // A tiny icon of known size lets the shared file be recognised after decoding.
        home.icon = new Texture2D(4, 4);
        home.shareUs();
        game.Driver.Frame();
        var shared = Assert.Single(((RecordingShareSheet)game.Services.Share).Shared);
        Assert.EndsWith("/screenshot.png", shared.file);
        Assert.Equal("Creativity takes courage. \n" + MostUsedMethod.Instance(game.World).getRateUsLink() + "\n", shared.text);
        // Reading the file back proves that it was written as a PNG by the time it was handed
        // over.
        Assert.Equal((4, 4), (PngCodec.Decode(File.ReadAllBytes(shared.file))!.Value.width, 4));
    }

    [Fact]
    public void An_icon_button_shows_its_tooltip_after_the_pointer_rests_on_it_and_a_press_hides_it()
    {
        var game = new GameFixture().Open(HomeScene.Name);
        game.Driver.Frames(2);
        var view = game.Controller<TooltipView>();
        // The layout is brought up to date first, since the button's world rectangle is read
        // directly and the pointer must land on it.
        game.World.Events.UpdateCanvasLayouts();
        var at = game.Object("setting").rectTransform!.WorldRect().center;
        game.Driver.Hover(at);
        // Half the delay shows nothing; a further full delay makes one and a half and brings up
        // the tooltip.
        game.Driver.Advance(TooltipView.Delay / 2);
        Assert.Null(view.Showing);
        game.Driver.Advance(TooltipView.Delay);
        Assert.Equal("Music and sound", view.Showing);
        game.Driver.Press(at);
        Assert.Null(view.Showing);
        game.Driver.Release();
        // The pointer moves to a corner away from the button, so even a second of rest there must
        // show nothing.
        game.Driver.Hover(new System.Numerics.Vector2(5, 5));
        game.Driver.Advance(1f);
        Assert.Null(view.Showing);
    }
}
