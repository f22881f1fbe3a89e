/*
 * Checks the list of drawing commands that stands for one frame: whether two frames are the same,
 * which areas a frame covers, what changed since another frame and what drawing it costs. Frame
 * records commands into a fresh list, and the tests compare such lists or read their areas.
 * Textures and shaders are bare ids with sizes, so no window or graphics driver is needed.
 */
using System.Numerics;
using Raylib_cs;

namespace Tessaro.Desktop.Tests;

public sealed class DrawListTests
{
    /// <summary>
    /// Reset comes before the commands because the window size bounds the areas, scales the cost
    /// and is part of what makes two frames the same.
    /// </summary>
    private static DrawList Frame(Action<DrawList> draw, int w = 720, int h = 1280)
    {
        var list = new DrawList();
        list.Reset(w, h);
        draw(list);
        return list;
    }

    private static void Label(DrawList l, string text, byte alpha = 255) => l.Text(0, text, new Vector2(10, 10), 40, 80, new Color((byte)0, (byte)0, (byte)0, alpha));

    public static TheoryData<string, Action<DrawList>> Changes => new()
    {
        { "another text", l => Label(l, "Play!") },
        { "another colour", l => Label(l, "Play", 254) },
        { "one more command", l => { Label(l, "Play"); l.Rect(new Rectangle(0, 0, 5, 5), Color.Red); } },
        { "a texture moved by a fraction", l => l.Texture(new Texture2D { Id = 7, Width = 4, Height = 4 }, new Rectangle(0, 0, 4, 4), new Rectangle(0.5f, 0, 8, 8), Vector2.Zero, 0, Color.White) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_differs_from_the_last_when_any_command_does(string change, Action<DrawList> draw)
    {
        var shown = Frame(l => { Label(l, "Play"); });
        // The two lists are built separately, so sameness has to come from their contents and not
        // from the object.
        Assert.True(Frame(l => Label(l, "Play")).SameAs(shown));
        Assert.False(Frame(draw).SameAs(shown), change);
    }

    [Fact]
    public void Cells_drawn_through_the_stamp_are_the_frame_shown_only_with_the_same_shades_stamp_and_sizes()
    {
        var stamps = new StampShader();
        // The quad is the same in every frame of this test, so a difference can only come from the
        // stamp pass around it. The negative source height flips the texture vertically.
        void Quad(DrawList l) => l.Texture(new Texture2D { Id = 4, Width = 6, Height = 5 }, new Rectangle(0, 0, 6, -5), new Rectangle(0, 0, 600, 500), Vector2.Zero, 0, Color.White);
        DrawList Cells(uint shades, uint stamp, int side) => Frame(l =>
        {
            l.StampOn(stamps, new StampShader.Pass(new Shader { Id = 3 }, new Texture2D { Id = shades, Width = 6, Height = 5 }, new Texture2D { Id = stamp, Width = side, Height = side }, 6, 5, side));
            Quad(l);
            l.StampOff();
        });
        // Each frame below changes one value of this one: the shades' id from 5 to 6, the stamp's
        // id from 9 to 10, or the tile side from 8 to 4.
        var shown = Cells(5, 9, 8);
        Assert.True(Cells(5, 9, 8).SameAs(shown));
        Assert.False(Cells(6, 9, 8).SameAs(shown), "other shades");
        Assert.False(Cells(5, 10, 8).SameAs(shown), "another stamp");
        Assert.False(Cells(5, 9, 4).SameAs(shown), "another tile size");
        Assert.False(Frame(Quad).SameAs(shown), "the cells as a plain texture");
    }

    [Fact]
    public void The_same_commands_in_a_resized_window_are_a_new_frame()
    {
        // Both windows have the same number of pixels, so the width and height themselves have to
        // be compared.
        Assert.False(Frame(l => Label(l, "Play"), 720, 1280).SameAs(Frame(l => Label(l, "Play"), 1280, 720)));
    }

    [Fact]
    public void Drawn_areas_merge_where_they_meet_and_stay_apart_elsewhere_within_the_window_and_the_clip()
    {
        var list = Frame(l =>
        {
            l.Rect(new Rectangle(0, 0, 100, 50), Color.Red);       // the top bar, two pieces side by side
            l.Rect(new Rectangle(104, 0, 100, 50), Color.Red);
            l.Rect(new Rectangle(0, 1100, 720, 300), Color.Red);   // the palette, past the window's bottom
            l.ClipOn(0, 1200, 720, 80);
            l.Rect(new Rectangle(0, 1000, 720, 280), Color.Blue);  // clipped to the strip
            l.ClipOff();
        });
        // Each area is a pixel larger on every side and then cut to the window. The bar's pieces
        // become 0 to 101 and 103 to 205, close enough to join as one area 205 wide. The palette
        // starts at 1099 and ends at the window's 1280, so it is 181 high. The blue rectangle
        // would reach up to 999 without the clip. Sorting keeps the test free of the order in
        // which areas are listed.
        Assert.Equal(new[] { new Rectangle(0, 0, 205, 51), new Rectangle(0, 1099, 720, 181) }, list.Areas.OrderBy(a => a.Y).ToArray());
    }

    [Fact]
    public void A_small_piece_close_above_a_wide_strip_stays_apart_from_it_and_overlapping_pieces_still_merge()
    {
        var list = Frame(l =>
        {
            l.Rect(new Rectangle(500, 1010, 80, 80), Color.Red);   // a button just above the palette strip
            l.Rect(new Rectangle(0, 1095, 720, 185), Color.White); // the strip: joined, they would take in the empty corner
            l.Rect(new Rectangle(0, 0, 100, 50), Color.Red);        // a piece of the top bar, and one over it
            l.Rect(new Rectangle(90, 40, 100, 50), Color.Red);
        });
        // Joining the button with the strip would give 720 x 271 = 195,120 pixels, while apart
        // they cover 6,724 + 133,920 = 140,644. Nearness alone therefore does not merge areas. The
        // two bar pieces overlap and become one.
        Assert.Equal(new[] { new Rectangle(0, 0, 191, 91), new Rectangle(499, 1009, 82, 82), new Rectangle(0, 1094, 720, 186) },
            list.Areas.OrderBy(a => a.Y).ToArray());
    }

    [Fact]
    public void Where_a_frame_changed_is_where_its_changed_commands_were_and_are_now()
    {
        // Only the piece's position varies, so the background and the text are equal commands in
        // each frame.
        void Screen(DrawList l, float pieceX)
        {
            l.Rect(new Rectangle(0, 0, 720, 1280), Color.White);                 // the background
            l.Rect(new Rectangle(pieceX, 100, 20, 20), Color.Red);             // a moving piece
            l.Text(0, "Play", new Vector2(300, 600), 40, 80, Color.Black);
        }
        var shown = Frame(l => Screen(l, 10));
        var parts = Frame(l => Screen(l, 40)).ChangedSince(shown);
        Assert.NotNull(parts);
        // With its one pixel margin the piece covers 9 to 31 before and 39 to 61 now, which join
        // to 9 to 61, a width of 52.
        Assert.Equal(new[] { new Rectangle(9, 99, 52, 22) }, parts); // where it was and where it is, side by side: one part
        // An empty result means that nothing has to be redrawn, while null means that the whole
        // frame has to be.
        Assert.Empty(Frame(l => Screen(l, 10)).ChangedSince(shown)!);
        // Another number of commands, or a clip that moved, is redrawn whole.
        Assert.Null(Frame(l => { Screen(l, 10); l.Rect(new Rectangle(0, 0, 5, 5), Color.Red); }).ChangedSince(shown));
        // Both frames hold the same commands and differ only in the clip's width, 100 against 90.
        var clipped = Frame(l => { l.ClipOn(0, 0, 100, 100); Screen(l, 10); l.ClipOff(); });
        Assert.Null(Frame(l => { l.ClipOn(0, 0, 90, 100); Screen(l, 10); l.ClipOff(); }).ChangedSince(clipped));
    }

    [Fact]
    public void A_frame_drawn_only_in_a_part_costs_only_what_falls_in_that_part()
    {
        var list = Frame(l =>
        {
            l.Rect(new Rectangle(0, 0, 720, 1280), Color.White);  // the background: only its piece in the part
            l.Rect(new Rectangle(10, 100, 20, 20), Color.Red);    // the moving piece, wholly inside
            l.Text(0, "Play", new Vector2(300, 600), 40, 80, Color.Black); // elsewhere: not drawn at all
        });
        var (covered, batches) = list.Cost(new Rectangle(9, 99, 52, 22));
        // The background counts with the part's own 52 x 22 = 1,144 pixels and the piece with 400,
        // as a share of the window's 921,600. Overlapping commands are both counted.
        Assert.Equal((52 * 22 + 20 * 20) / (720f * 1280f), covered, 6);
        Assert.Equal(1, batches);
        // The two rectangles share a batch; the text, which lies outside the part, adds the second
        // one for the whole window.
        Assert.Equal(2, list.Cost().batches);
    }

    [Fact]
    public void Only_a_window_wide_opaque_first_rectangle_covers_the_window()
    {
        // An alpha of 250 is already too little, and a rectangle starting at y 10 leaves a strip
        // of the old frame showing.
        Assert.True(Frame(l => l.Rect(new Rectangle(0, 0, 720, 1280), Color.White)).CoversWindow());
        Assert.False(Frame(l => l.Rect(new Rectangle(0, 0, 720, 1280), new Color((byte)255, (byte)255, (byte)255, (byte)250))).CoversWindow());
        Assert.False(Frame(l => l.Rect(new Rectangle(0, 10, 720, 1270), Color.White)).CoversWindow());
    }
}
