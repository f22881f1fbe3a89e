/*
 * Drives the settings panel through Home and checks how its content scale and active flag change
 * over simulated time. The tests start from HomeWithSettings, then call setting() or
 * closeSettingPanel() and step the game driver by seconds or frames. Nothing moves between those
 * steps, so each assertion samples a chosen moment. The panel's flag and its content's scale are
 * checked separately, because a closing panel stays active until the shrink ends.
 */
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

public class PanelAnimationTests
{
    /// <summary>
    /// Returns the panel's first child as content, because the animation scales that child while
    /// activeSelf belongs to the panel itself.
    /// </summary>
    private static (GameFixture game, Home home, GameObject panel, Transform content) HomeWithSettings()
    {
        var game = new GameFixture().Open(HomeScene.Name);
        var home = game.Controller<Home>();
        var panel = home.settingPanel;
        return (game, home, panel, panel.transform.GetChild(0));
    }

    [Fact]
    public void Pop_in_grows_the_content_with_a_spring_and_pop_out_hides_the_panel_when_shrunk()
    {
        var (game, home, panel, content) = HomeWithSettings();
        home.setting();
        Assert.True(panel.activeSelf);
        game.Driver.Advance(0.15f);
        // The upper bound lies above 1 because a spring may overshoot before it settles at exactly
        // one, 0.35 s after the call.
        Assert.InRange(content.localScale.X, 0.1f, 1.6f);
        game.Driver.Advance(0.2f);
        Assert.Equal(Vector3.One, content.localScale);

        home.closeSettingPanel();
        game.Driver.Advance(0.1f);
        Assert.True(panel.activeSelf); // still shown while it shrinks
        game.Driver.Advance(0.15f);
        Assert.False(panel.activeSelf);
        Assert.Equal(Vector3.Zero, content.localScale);
    }

    [Fact]
    public void The_first_pop_in_starts_from_the_scale_the_scene_gave_the_content()
    {
        var (game, home, panel, content) = HomeWithSettings();
        content.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        home.setting();
        game.Driver.Frame();
        Assert.True(content.localScale.X >= 0.5f);
    }

    [Fact]
    public void Asking_again_while_it_runs_changes_nothing()
    {
        var (game, home, panel, content) = HomeWithSettings();
        var reference = HomeWithSettings();
        home.setting();
        reference.home.setting();
        // Two games run in lockstep and one gets extra setting() calls at i = 0, 3, 6 up to 18.
        // Exact equality after every frame shows that a repeated call neither restarts nor speeds
        // up the pop-in.
        for (int i = 0; i < 20; i++)
        {
            if (i % 3 == 0) home.setting();
            game.Driver.Frame();
            reference.game.Driver.Frame();
            Assert.Equal(reference.content.localScale, content.localScale);
        }
    }

    [Fact]
    public void A_pop_out_during_the_pop_in_takes_over_and_ends_hidden()
    {
        var (game, home, panel, content) = HomeWithSettings();
        home.setting();
        game.Driver.Advance(0.1f);
        var grown = content.localScale.X;
        home.closeSettingPanel();
        game.Driver.Frame();
        Assert.True(content.localScale.X < grown);
        game.Driver.Advance(0.3f);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void A_pop_in_during_the_pop_out_takes_over_and_the_panel_stays_shown()
    {
        var (game, home, panel, content) = HomeWithSettings();
        home.setting();
        game.Driver.Advance(0.4f);
        home.closeSettingPanel();
        game.Driver.Advance(0.1f);
        home.setting();
        // One second outlasts both animations, so a pop-out that was still running would have
        // hidden the panel by now.
        game.Driver.Advance(1f);
        Assert.True(panel.activeSelf);
        Assert.Equal(Vector3.One, content.localScale);
    }

    [Fact]
    public void The_back_key_closes_an_open_settings_panel_and_otherwise_asks_before_leaving()
    {
        var (game, home, panel, _) = HomeWithSettings();
        home.setting();
        game.Driver.Advance(0.4f);
        game.Driver.Key(Key.Escape);
        game.Driver.Advance(0.3f);
        Assert.False(panel.activeSelf);
        Assert.False(home.exitPanel.activeSelf);

        game.Driver.Key(Key.Escape);
        // The exit panel gets time to pop in before its "yes" is clicked.
        game.Driver.Advance(0.4f);
        Assert.True(home.exitPanel.activeSelf);
        Assert.True(game.Driver.Click("yes"));
        Assert.True(((FakeApplication)game.Services.Application).QuitRequested);
    }
}
