/*
 * Encodes a small two-colour picture as a replay GIF and decodes it again to check size, timing,
 * colours and cell order. Pattern makes the pixels and AllCells a journal that paints every cell
 * except the background one. ReplayGif.Encode turns both into bytes, which SkiaSharp reads back
 * frame by frame; the last test passes them to the image importer instead. Picture rows count from
 * the bottom but GIF rows from the top, so picture row y starts at pixel (h - 1 - y) * scale.
 */
using SkiaSharp;
using Tessaro.Patterns;

namespace Tessaro.Game.Tests;

public class ReplayGifTests
{
    /// <summary>A 6 x 4 picture: red left half, blue right half, with a background cell in the top-left corner.</summary>
    private static byte[] Pattern(out int w, out int h)
    {
        w = 6; h = 4;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // The skipped cell keeps its zero bytes, and an alpha of 0 is what marks it as
                // background.
                if (x == 0 && y == h - 1) continue; // transparent: background
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = x < 3 ? ((byte)204, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)204, (byte)255);
            }
        return rgba;
    }

    /// <summary>
    /// The background cell (0, h - 1) has index (h - 1) * w, which is 18 here, leaving 23 entries
    /// in ascending order.
    /// </summary>
    private static List<ReplayJournal.Entry> AllCells(int w, int h) =>
        Enumerable.Range(0, w * h).Where(c => c != (h - 1) * w).Select(c => new ReplayJournal.Entry(c, 50)).ToList();

    private static SKColor Pixel(SKBitmap b, int x, int y) => b.GetPixel(x, y);

    [Fact]
    public void The_replay_gif_plays_from_ghost_to_finished_picture_at_a_whole_scale_within_its_limits()
    {
        var pattern = Pattern(out int w, out int h);

        var result = ReplayGif.Encode(pattern, w, h, AllCells(w, h));

        // Width is the longer side of this picture, so it alone decides the scale.
        Assert.Equal(ReplayGif.TargetLongSide / w, result.scale);
        using var codec = SKCodec.Create(new SKMemoryStream(result.gif));
        Assert.Equal(SKEncodedImageFormat.Gif, codec.EncodedFormat);
        Assert.Equal((w * result.scale, h * result.scale), (codec.Info.Width, codec.Info.Height));
        Assert.Equal(result.frames, codec.FrameCount);
        Assert.Equal((int)(ReplaySchedule.PlaySeconds * ReplayGif.FramesPerSecond) + 1, codec.FrameCount);
        // Frame durations are in milliseconds. The total may exceed the play time, up to the
        // limit, but may not fall short of it.
        Assert.InRange(codec.FrameInfo.Sum(f => f.Duration) / 1000f, ReplaySchedule.PlaySeconds, ReplayGif.MaxSeconds);
        Assert.InRange(result.gif.LongLength, 1, ReplayGif.MaxBytes);

        SKBitmap Frame(int index)
        {
            var b = new SKBitmap(new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            Assert.Equal(SKCodecResult.Success, codec.GetPixels(b.Info, b.GetPixels(), new SKCodecOptions(index, index - 1)));
            return b;
        }
        int s = result.scale;
        using var first = Frame(0);
        using (var last = Frame(codec.FrameCount - 1))
        {
            // The GIF's top row is the picture's top row. Cell (1, 0) is red: pale at first, itself at the end.
            var bottomRed = (x: 1 * s + s / 2, y: (h - 1) * s + s / 2);
            Assert.Equal(new SKColor(204, 0, 0), Pixel(last, bottomRed.x, bottomRed.y));
            // The pale shade is what a quarter of the colour over white gives: 255 - 51 / 4 is
            // about 242 and 255 - 255 / 4 about 191.
            Assert.Equal(new SKColor(242, 191, 191), Pixel(first, bottomRed.x, bottomRed.y));
            Assert.Equal(new SKColor(0, 0, 204), Pixel(last, 5 * s, (h - 1) * s));
            Assert.Equal(SKColors.White, Pixel(last, 0, 0)); // the background cell
            Assert.Equal(SKColors.White, Pixel(first, s - 1, s - 1));
            // Crisp: every pixel of a cell has the cell's colour.
            Assert.Equal(Pixel(last, 3 * s, 2 * s), Pixel(last, 4 * s - 1, 3 * s - 1));
        }
    }

    [Fact]
    public void Cells_turn_in_the_journal_order()
    {
        var pattern = Pattern(out int w, out int h);
        // Right half first: at the middle of the replay the blue cells show and the red ones do not.
        var order = AllCells(w, h).OrderBy(e => e.cell % w < 3 ? 1 : 0).ToList();

        var result = ReplayGif.Encode(pattern, w, h, order);

        using var codec = SKCodec.Create(new SKMemoryStream(result.gif));
        // Twelve of the 23 cells are blue and come first, so the sample is taken five frames after
        // the halfway point.
        int middle = codec.FrameCount / 2 + 5;
        var b = new SKBitmap(new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // A GIF frame may build on the one before it, so the frames are decoded in order into the
        // same bitmap. The second option names the frame the bitmap already holds, with -1 for
        // none.
        for (int i = 0; i <= middle; i++) codec.GetPixels(b.Info, b.GetPixels(), new SKCodecOptions(i, i - 1));
        int s = result.scale;
        Assert.Equal(new SKColor(0, 0, 204), Pixel(b, 4 * s, 3 * s));
        Assert.NotEqual(new SKColor(204, 0, 0), Pixel(b, 1 * s, 3 * s));
    }

    [Fact]
    public void An_animated_image_imports_as_its_first_frame()
    {
        var pattern = Pattern(out int w, out int h);
        var gif = ReplayGif.Encode(pattern, w, h, AllCells(w, h)).gif;

        var outcome = ImageImport.Read(gif);

        Assert.Null(outcome.problem);
        var p = outcome.picture!;
        // Fractions of the imported size find the spot whatever size the importer returns. An
        // eighth of the width lies in the first of six columns, and half the height avoids the
        // background cell in the top row.
        int i = (p.Height / 2 * p.Width + p.Width / 8) * 4;
        Assert.Equal((242, 191, 191), (p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2])); // the pale first frame, not the finished picture
    }
}
