using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing.Processors.Quantization;

namespace Tessaro.Game;

/// <summary>
/// The replay as an animated GIF: the picture at a crisp whole-number scale, its cells turning from a pale ghost of
/// their colour to the colour itself in the order they were painted, then the finished picture held a moment.
/// Encoding is pure work on arrays, so it runs off the main thread.
/// </summary>
public static class ReplayGif
{
    public const int FramesPerSecond = 10;
    public const float HoldSeconds = 1.5f;

    /// <summary>The longest the animation may run, and the largest file it may make.</summary>
    public const float MaxSeconds = 12f;
    public const long MaxBytes = 15L * 1024 * 1024;

    /// <summary>The scale is the largest whole number that keeps the long side within this many pixels.</summary>
    public const int TargetLongSide = 400;

    /// <summary>How far an unpainted cell is faded towards white.</summary>
    private const float GhostFade = 0.75f;

    public readonly record struct Result(byte[] gif, int frames, int width, int height, int scale);

    /// <param name="pattern">The pattern's texels, row 0 at the bottom, one per cell.</param>
    public static Result Encode(byte[] pattern, int width, int height, IReadOnlyList<ReplayJournal.Entry> order,
                                Action<float>? progress = null, CancellationToken cancel = default)
    {
        int scale = Math.Max(1, TargetLongSide / Math.Max(width, height));
        while (true)
        {
            var result = EncodeAt(pattern, width, height, order, scale, progress, cancel);
            if (result.gif.LongLength <= MaxBytes || scale == 1) return result;
            scale = Math.Max(1, scale / 2);
        }
    }

    private static Result EncodeAt(byte[] pattern, int width, int height, IReadOnlyList<ReplayJournal.Entry> order, int scale,
                                   Action<float>? progress, CancellationToken cancel)
    {
        var schedule = new ReplaySchedule(order);
        int playFrames = (int)MathF.Round(ReplaySchedule.PlaySeconds * FramesPerSecond);
        int ow = width * scale, oh = height * scale;

        // The two looks of every cell, and the palette they make (white background included).
        var painted = new Rgba32[width * height];
        var ghost = new Rgba32[width * height];
        var colours = new HashSet<Rgba32> { new(255, 255, 255, 255) };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4, cell = y * width + x;
                if (pattern[i + 3] < 128)
                {
                    painted[cell] = ghost[cell] = new Rgba32(255, 255, 255, 255);
                    continue;
                }
                painted[cell] = new Rgba32(pattern[i], pattern[i + 1], pattern[i + 2], 255);
                ghost[cell] = new Rgba32(Fade(pattern[i]), Fade(pattern[i + 1]), Fade(pattern[i + 2]), 255);
                colours.Add(painted[cell]);
                colours.Add(ghost[cell]);
            }
        if (colours.Count > 256) throw new InvalidOperationException("a replay needs at most 128 colours");

        var state = (Rgba32[])ghost.Clone();
        var frame = new Rgba32[ow * oh];
        using var image = new Image<Rgba32>(ow, oh);
        int shown = 0;
        for (int f = 0; f <= playFrames; f++)
        {
            cancel.ThrowIfCancellationRequested();
            int upTo = f == playFrames ? order.Count : schedule.CellsShownAt((float)f / FramesPerSecond);
            for (; shown < upTo; shown++) state[order[shown].cell] = painted[order[shown].cell];
            Draw(state, width, height, scale, frame);
            var target = f == 0 ? image.Frames.RootFrame : image.Frames.AddFrame(frame);
            if (f == 0) image.Frames.RootFrame.ProcessPixelRows(rows => { for (int r = 0; r < oh; r++) frame.AsSpan(r * ow, ow).CopyTo(rows.GetRowSpan(r)); });
            var meta = target.Metadata.GetGifMetadata();
            meta.FrameDelay = f == playFrames ? (int)(HoldSeconds * 100) : 100 / FramesPerSecond;
            meta.DisposalMethod = GifDisposalMethod.NotDispose;
            progress?.Invoke(0.6f * f / playFrames);
        }
        image.Metadata.GetGifMetadata().RepeatCount = 0;

        var encoder = new GifEncoder
        {
            ColorTableMode = GifColorTableMode.Global,
            Quantizer = new PaletteQuantizer(colours.Select(c => (Color)c).ToArray(), new QuantizerOptions { Dither = null }),
        };
        using var output = new MemoryStream();
        image.SaveAsGif(output, encoder);
        progress?.Invoke(1f);
        return new Result(output.ToArray(), playFrames + 1, ow, oh, scale);
    }

    private static byte Fade(byte c) => (byte)Math.Round(c + (255 - c) * GhostFade);

    /// <summary>Each cell as a scale x scale square; the GIF's rows run from the top, the picture's from the bottom.</summary>
    private static void Draw(Rgba32[] cells, int width, int height, int scale, Rgba32[] frame)
    {
        int ow = width * scale;
        for (int y = 0; y < height; y++)
        {
            int top = (height - 1 - y) * scale;
            var row = frame.AsSpan(top * ow, ow);
            for (int x = 0; x < width; x++) row.Slice(x * scale, scale).Fill(cells[y * width + x]);
            for (int k = 1; k < scale; k++) row.CopyTo(frame.AsSpan((top + k) * ow, ow));
        }
    }
}
