/*
 * Plays the game through key presses and checks what they change in the colouring scene, the key
 * list and the home menu. A test opens a fixture, queues a key on the world's Input, lets the
 * driver run a frame so that the key is handled, and only then reads the game's state. KeyTests
 * sends its keys through one helper that puts a frame after each key, while MenuKeyTests presses
 * them itself. Where a key starts something that takes time, the driver is advanced further before
 * the check.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>The colouring scene played from the keyboard.</summary>
public class KeyTests
{
    /// <summary>Twelve colours in a row, then a second row of the first colour.</summary>
    private static Texture2D Twelve()
    {
        // x / 4 is integer division, so the pairs x % 4 and x / 4 differ for all twelve columns:
        // column 5 becomes (0.3, 0.4, 0.5). Row 0 makes column x hold colour x. Row 1 repeats
        // colour 0, which leaves colours 1 to 11 with a single cell each.
        var t = new Texture2D(12, 2);
        for (int x = 0; x < 12; x++)
        {
            t.SetPixel(x, 0, new Color(x % 4 * 0.3f, x / 4 * 0.4f, 0.5f, 1));
            t.SetPixel(x, 1, new Color(0, 0, 0.5f, 1));
        }
        return t;
    }

    private static ColouringFixture Open(Texture2D t) => new ColouringFixture().Open(t);

    /// <summary>
    /// Takes a plain Key or a (Key, KeyModifiers) pair. The frame after each one keeps two presses
    /// from landing in the same frame, so "1 1" arrives as two separate digits.
    /// </summary>
    private static void Keys(ColouringFixture f, params object[] keys)
    {
        foreach (var k in keys)
        {
            if (k is Key key) f.World.Input.PressKey(key);
            else if (k is (Key chordKey, KeyModifiers mods)) f.World.Input.PressKey(chordKey, mods);
            f.Driver.Frame();
        }
    }

    /// <summary>
    /// The expected values rest on a palette of twelve, whose last colour is 11. In "5 ] ] ]" the
    /// brackets step from 5 through 6 and 7 to 8.
    /// </summary>
    public static TheoryData<string, int> Choices => new()
    {
        // keys typed one frame apart -> the current colour
        { "3", 3 },
        { "1 1", 11 },         // two digits typed quickly
        { "1", 1 },
        { "9 ]", 10 },
        { "0 [", 11 },         // [ goes round from the first to the last
        { "5 ] ] ]", 8 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Digits_and_brackets_choose_colours(string typed, int current)
    {
        using var f = Open(Twelve());
        // Adding the digit to Key.D0 needs the digit keys to be consecutive, and a part may hold
        // one digit only: 11 must be written "1 1".
        foreach (var part in typed.Split(' '))
            Keys(f, part switch { "[" => Key.LeftBracket, "]" => Key.RightBracket, _ => Key.D0 + int.Parse(part) });
        Assert.Equal(current, f.Game.currentIndex);
    }

    [Fact]
    public void A_second_digit_typed_late_is_a_colour_of_its_own()
    {
        using var f = Open(Twelve());
        Keys(f, Key.D1);
        // Waits 0.1 s beyond the time in which two digits join; sooner, the second 1 would choose
        // colour 11.
        f.Driver.Advance(ColouringKeys.SecondDigitSeconds + 0.1f);
        Keys(f, Key.D1);
        Assert.Equal(1, f.Game.currentIndex);
    }

    [Fact]
    public void Tab_and_shift_tab_skip_finished_colours()
    {
        using var f = Open(Twelve());
        Keys(f, Key.D3);
        // Colour 3 has one cell, in column 3, so this single call finishes it. Tab from 2 must
        // then pass over 3 to 4, and Shift+Tab must pass over it again on the way back.
        Assert.True(f.Game.PaintCell(3, 0)); // colour 3 is finished
        Keys(f, Key.D2, Key.Tab);
        Assert.Equal(4, f.Game.currentIndex);
        Keys(f, (Key.Tab, KeyModifiers.Shift));
        Assert.Equal(2, f.Game.currentIndex);
    }

    [Fact]
    public void The_whole_picture_can_be_played_with_the_keyboard_alone()
    {
        using var f = Open(ColouringFixture.Pattern("GGB.", "RRBY"));
        // The picture has seven cells to paint, as the dot is none. The limit of 40 rounds only
        // makes a stuck game fail at the assertion instead of looping forever.
        for (int i = 0; i < 40 && !f.Game.isTextureComplete; i++)
        {
            Keys(f, Key.H);                 // the cursor goes to a cell still to paint
            f.Driver.Advance(GameManager.HintSeconds);
            Keys(f, Key.Space);             // and Space paints it
        }
        Assert.True(f.Game.isTextureComplete);
        Assert.True(f.Game.bottomIcons.activeSelf);
    }

    [Fact]
    public void Arrows_move_the_cell_cursor_within_the_picture_and_space_paints_under_it()
    {
        using var f = Open(ColouringFixture.Pattern("GGGG", "RRRR"));
        var keys = f.World.FindObjectOfType<ColouringKeys>()!;
        Keys(f, Key.Down);                 // the first arrow puts the cursor in the middle of the view
        Assert.NotNull(keys.cursor);
        // Six steps left and two down are more than the 4x2 picture has room for from any cell, so
        // the cursor must stop at the edge. The last string of a pattern is row 0, which makes (0,
        // 0) a red cell.
        for (int i = 0; i < 6; i++) Keys(f, Key.Left);
        Keys(f, Key.Down, Key.Down);
        Assert.Equal((0, 0), keys.cursor);  // held at the picture's edges
        Keys(f, Key.Space);
        Assert.True(f.IsPainted(0, 0));
        Keys(f, Key.Right, Key.Space);
        Assert.True(f.IsPainted(1, 0));
        Keys(f, Key.Up, Key.Space);        // a cell of another colour paints nothing
        Assert.False(f.IsPainted(1, 1));
    }

    [Fact]
    public void Plus_and_minus_zoom_a_notch_wasd_pans_and_f_fits_the_picture_again()
    {
        using var f = Open(ColouringFixture.Pattern(new string('R', 30), new string('G', 30)));
        float opening = f.Camera.orthographicSize;
        Keys(f, Key.Plus, Key.Plus, Key.Plus);
        // Each Plus multiplies the orthographic size by the notch ratio and Minus divides by it,
        // so the power goes from 3 back to 2.
        Assert.Equal(opening * MathF.Pow(CameraHandler.WheelNotchRatio, 3), f.Camera.orthographicSize, 3);
        Keys(f, Key.Minus);
        Assert.Equal(opening * MathF.Pow(CameraHandler.WheelNotchRatio, 2), f.Camera.orthographicSize, 3);

        var before = f.Game.spriteController.position;
        Keys(f, Key.D);
        // Panning moves the picture and not the camera: to show more of the right side, the
        // picture's X has to fall.
        Assert.True(f.Game.spriteController.position.X < before.X, "D shows more of the right side");
        before = f.Game.spriteController.position;
        Keys(f, (Key.Left, KeyModifiers.Shift));
        Assert.True(f.Game.spriteController.position.X > before.X, "Shift+Left shows more of the left side");
        var ch = f.CameraHandler;
        // Thirty presses push the picture against its pan limit; the 1e-3 in the check allows for
        // float rounding.
        for (int i = 0; i < 30; i++) Keys(f, Key.A);
        var b = ch.ReferenceImage.bounds;
        Assert.True(b.min.X >= ch.minX - 1e-3f && b.max.X <= ch.maxX + 1e-3f);

        Keys(f, Key.F);
        // The refit is given a second to settle before size and position are read.
        f.Driver.Advance(1f);
        Assert.Equal(f.Game.initialZoom, f.Camera.orthographicSize, 3);
        Assert.True(f.Game.spriteController.position.Length() < 1e-3f);
    }

    [Fact]
    public void Enter_answers_the_resume_question_with_continue()
    {
        using var f = Open(ColouringFixture.Pattern("GG", "RR"));
        f.TapCell(0, 0);
        // LeaveStep stores the painted cell, and that stored progress is what makes the reopened
        // picture ask whether to resume.
        Assert.True(f.Game.LeaveStep());
        f.Reopen();
        f.Driver.Advance(0.4f);
        Keys(f, Key.Enter);
        Assert.True(f.IsPainted(0, 0));
        // Fails only when the panel is still up and no model is loaded; a panel that is still
        // closing passes once the model exists.
        Assert.False(f.Game.resumePanel.activeSelf && f.Game.Model == null);
    }
}

/// <summary>The key list and the keyboard in the menus.</summary>
public class MenuKeyTests
{
    /// <summary>
    /// The walk starts at t itself, so a transform counts as lying within itself, and a null t
    /// gives false.
    /// </summary>
    private static bool Within(Transform t, Transform parent)
    {
        for (var x = t; x != null; x = x.Parent) if (x == parent) return true;
        return false;
    }

    [Fact]
    public void F1_shows_the_key_list_over_a_picture_and_escape_closes_it_without_leaving()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GG", "RR"));
        var help = f.World.FindObjectOfType<KeyHelp>()!;
        f.World.Input.PressKey(Key.F1);
        f.Driver.Frame();
        Assert.True(help.Showing);
        f.World.Input.PressKey(Key.B); // keys stay with the list while it shows
        f.Driver.Frame();
        Assert.False(f.Game.IsUserColorTheTexture);
        // Escape must be used up by the list: after three frames the main scene is still the
        // active one.
        f.World.Input.PressKey(Key.Escape);
        f.Driver.Frames(3);
        Assert.False(help.Showing);
        Assert.Equal(MainScene.Name, f.World.Scenes.ActiveScene);
        f.World.Input.PressKey(Key.Question);
        f.Driver.Frame();
        Assert.True(help.Showing);
    }

    [Fact]
    public void Arrows_move_a_ringed_focus_between_the_home_buttons_and_enter_presses_it_and_confirms_the_dialog()
    {
        var game = new GameFixture().Open(HomeScene.Name);
        game.Driver.Frames(3);
        var events = game.World.Events;
        var ring = game.Controller<FocusRing>();
        void Key1(Key k) { game.World.Input.PressKey(k); game.Driver.Frame(); }

        Key1(Key.Down);
        Assert.NotNull(events.focused);
        // The ring is checked one frame after the focus has moved, which gives it time to follow.
        game.Driver.Frame();
        Assert.Same(events.focused, ring.Around);
        // Steps down until "setting" has the focus, at most six times, so the test does not depend
        // on which button the first arrow picks.
        for (int i = 0; i < 6 && events.focused!.gameObject.name != "setting"; i++) Key1(Key.Down);
        Assert.Equal("setting", events.focused!.gameObject.name);
        Key1(Key.Enter);
        Assert.True(game.Object("settingPanel").activeSelf);
        Key1(Key.Up); // the open dialog keeps the focus inside itself
        Assert.True(Within(events.focused!.transform, game.Object("settingPanel").transform));
        events.SetFocus(null);
        Key1(Key.Enter); // nothing focused: Enter is the dialog's own button
        // The closing dialog gets a second to disappear, after which Find no longer returns it.
        game.Driver.Advance(1f);
        Assert.Null(game.World.Find("settingPanel"));
    }
}
