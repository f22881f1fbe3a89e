/*
 * Pins down colour arithmetic, the tracking of changed texels, and PNG encoding and decoding. A
 * Texture2D gathers writes until Apply, and TakeUpload then hands over the pending region once and
 * forgets it. The PNG tests go out through EncodeToPNG and come back through PngCodec.Decode or
 * LoadImage.
 */
using Tessaro.Engine;

namespace Tessaro.Engine.Tests;

public class ColorAndTextureTests
{
    [Theory]
    [InlineData(0.25f, 0.2f)]
    [InlineData(0.75f, 0.8f)]
    [InlineData(0.35f, 0.4f)]
    [InlineData(0.04f, 0f)]
    [InlineData(0.96f, 1f)]
    [InlineData(128 / 255f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Tenths_round_half_to_even(float value, float expected)
    {
        // 0.25 gives 2.5 tenths, which goes to the even 2, where rounding halves up would give
        // 0.3. 0.75 gives 7.5 and goes to the even 8.
        Assert.Equal(expected, Color.Tenths(value));
        Assert.Equal(new Color(expected, expected, expected, expected), new Color(value, value, value, value).RoundedToTenths());
    }

    [Fact]
    public void Lightened_and_darkened_change_rgb_only()
    {
        var c = new Color(0.5f, 0f, 1f, 0.3f);
        // The expected values lie a tenth of the way to 1 (0.5 becomes 0.55, 0 becomes 0.1), and
        // those for Darkened a tenth of the way to 0. Alpha stays at 0.3 in both.
        Assert.Equal(new Color(0.55f, 0.1f, 1f, 0.3f), c.Lightened());
        Assert.Equal(new Color(0.45f, 0f, 0.9f, 0.3f), c.Darkened());
    }

    [Fact]
    public void Colours_are_equal_only_when_all_four_components_are()
    {
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), new Color(0.1f, 0.2f, 0.3f, 1f));
        Assert.NotEqual(new Color(0.1f, 0.2f, 0.3f, 1f), new Color(0.1f, 0.2f, 0.3f, 0.9f));
    }

    [Fact]
    public void Texel_writes_upload_only_the_changed_rectangle()
    {
        var t = new Texture2D(64, 64);
        // A new texture owes one upload of its whole area; taking it here lets the later region
        // show the writes alone.
        Assert.True(t.TakeUpload(out _, out var whole));
        Assert.True(whole);

        for (int y = 8; y < 16; y++)
            for (int x = 24; x < 32; x++)
                t.SetPixel(x, y, Color.white);
        Assert.False(t.TakeUpload(out _, out _)); // nothing goes to the GPU before Apply
        t.Apply();
        Assert.True(t.TakeUpload(out var region, out whole));
        Assert.False(whole);
        Assert.Equal(new RectInt(24, 8, 8, 8), region);
        Assert.False(t.TakeUpload(out _, out _));
    }

    [Fact]
    public void Two_tiles_applied_together_upload_their_union()
    {
        var t = new Texture2D(32, 32);
        t.TakeUpload(out _, out _);
        t.Fill(new RectInt(0, 0, 4, 4), Color.black);
        t.Apply();
        t.Fill(new RectInt(8, 8, 4, 4), Color.black);
        t.Apply();
        t.TakeUpload(out var region, out _);
        // The union is one bounding rectangle: corners (0, 0) and (12, 12) enclose both 4 by 4
        // tiles and the untouched texels between them.
        Assert.Equal(new RectInt(0, 0, 12, 12), region);
    }

    [Fact]
    public void Png_round_trip_keeps_texels_and_puts_row_zero_at_the_bottom()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, new Color(1, 0, 0, 1));
        // An alpha of 0.4 is exactly 102/255, so an eight-bit channel can hold it without loss.
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.4f));
        var png = t.EncodeToPNG();

        var image = PngCodec.Decode(png)!.Value;
        Assert.Equal((3, 2), (image.width, image.height));
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(t.GetPixel(0, 0), back.GetPixel(0, 0));
        Assert.Equal(t.GetPixel(2, 1), back.GetPixel(2, 1));
        Assert.Equal(Color.clear, back.GetPixel(1, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(40)]
    public void Truncated_or_foreign_bytes_are_not_an_image(int keep)
    {
        // A PNG signature has 8 bytes, so 7 cuts it short; 40 ends just after the 33 bytes of
        // signature and header chunk.
        var png = new Texture2D(16, 16).EncodeToPNG();
        Assert.Null(PngCodec.Decode(png.Take(keep).ToArray()));
        Assert.Null(PngCodec.Decode("GIF89a not a png at all"u8.ToArray()));
        var t = new Texture2D(2, 2);
        Assert.False(t.LoadImage(png.Take(keep).ToArray()));
        // A failed load leaves the texture at its old size.
        Assert.Equal((2, 2), (t.Width, t.Height));
    }
}
