/*
 * Checks the credits from text to screen. Credits.Lines is first called directly on a small
 * markdown sample, then the same sample is served as a resource to a headless game, where the
 * credits are opened from the settings panel and closed with the back key. A last test leaves the
 * resource out and expects a message. Shown collects the texts under the scrolling list for the
 * two screen tests.
 */
using System.Text;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

public class CreditsTests
{
    /// <summary>
    /// Inside this class the name File means this sample and hides System.IO.File.
    /// </summary>
    private const string File = """
        # Credits

        ## Pictures

        Every picture was **changed**: rendered, cropped and reduced to cells; see [the licence](licenses/CC-BY-4.0.txt).

        ### Twemoji (CC BY 4.0)

        - 1/0 cherry blossom: `1f338.svg` by a long list of contributors
        - 1/2 hibiscus

        ## Sounds
        Ours.
        """;

    [Fact]
    public void The_credits_file_becomes_headings_and_wrapped_lines_without_markdown_marks()
    {
        var lines = Credits.Lines(File, width: 30);

        // The top title "# Credits" yields no line, so the first section heading comes first.
        Assert.Equal(("Pictures", Credits.LineKind.Heading), lines[0]);
        Assert.DoesNotContain(lines, l => l.Text.Contains("# Credits") || l.Text.Contains("**") || l.Text.Contains('`') || l.Text.Contains("]("));
        Assert.All(lines, l => Assert.True(l.Text.Length <= 30, $"'{l.Text}' is longer than the line"));
        var body = lines.Where(l => l.Kind == Credits.LineKind.Body).Select(l => l.Text).ToList();
        // These 26 characters fit in 30, but the next word, "rendered,", would make 36, so the
        // line breaks here.
        Assert.Equal("Every picture was changed:", body[0]);
        // A link keeps its text and loses its target, and the full stop after it stays attached.
        Assert.Contains(body, l => l.EndsWith("see the licence."));
        Assert.Contains(("Twemoji (CC BY 4.0)", Credits.LineKind.Subheading), lines);
        // A list item starts with a bullet; its later lines stand under its first word.
        int item = body.FindIndex(l => l.StartsWith("• 1/0 cherry"));
        Assert.StartsWith("  ", body[item + 1]);
        Assert.Equal("• 1/2 hibiscus", body.Single(l => l.Contains("hibiscus")));
        Assert.Equal(("Ours.", Credits.LineKind.Body), lines[^1]);
        Assert.Equal(Credits.LineKind.Gap, lines[lines.IndexOf(("Sounds", Credits.LineKind.Heading)) - 1].Kind);
    }

    [Fact]
    public void The_settings_panel_opens_the_credits_list_which_scrolls_and_the_back_key_closes_it_first()
    {
        var game = Screens.NewGame(s => ((MemoryResources)s.Resources).AddFile(Credits.File, Encoding.UTF8.GetBytes(File))).AtHome();
        var home = game.Controller<Home>();
        home.setting();
        game.Driver.Advance(0.4f);
        // Counted after the settings are open, so that only the click on the credits button adds
        // to it.
        var clicks = game.World.GlobalValues.musicController!.clickSource.PlayCount;

        Assert.True(game.Driver.Click("credits"));
        game.Driver.Advance(0.4f);
        Assert.Equal(clicks + 1, game.World.GlobalValues.musicController!.clickSource.PlayCount);
        var credits = home.creditsPanel!.GetComponent<Credits>()!;
        Assert.True(credits.gameObject.activeSelf);
        var shown = Shown(credits);
        Assert.Contains("Twemoji (CC BY 4.0)", shown);
        // 1 is the top of the list, so the credits open at their beginning.
        Assert.Equal(1f, credits.list.verticalNormalizedPosition);

        // One press closes the topmost panel only: the settings stay open and the exit question
        // does not appear.
        game.Driver.Key(Key.Escape);
        game.Driver.Advance(0.4f);
        Assert.False(credits.gameObject.activeSelf);
        Assert.True(home.settingPanel.activeSelf);
        Assert.False(home.exitPanel.activeSelf);
    }

    [Fact]
    public void Without_its_file_the_credits_screen_says_so_instead_of_staying_blank()
    {
        var game = Screens.NewGame().AtHome();
        var credits = game.Controller<Home>().creditsPanel!.GetComponent<Credits>()!;
        Assert.Contains(Shown(credits), t => t.Contains("missing"));
    }

    private static List<string> Shown(Credits credits)
    {
        var texts = new List<Text>();
        // Inactive texts are included because the test without the file reads the panel without
        // ever opening it.
        credits.list.content!.gameObject.GetComponentsInChildren(texts, includeInactive: true);
        return texts.Select(t => t.text).ToList();
    }
}
