/*
 * Runs the real game on a test display with a script that drops a picture file, paints one colour,
 * replays the painting, saves the replay and returns to the gallery. The script takes a screenshot
 * at each stage, and after the game has exited the test reads the pixels back and looks for the
 * expected colours. Drawing makes the two-coloured source picture and FindFrame locates it in the
 * preview. Input, settings, saved data and screenshots share one temporary directory, which
 * Dispose deletes.
 */
using SkiaSharp;
using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("window")]
public sealed class OwnPicturesWindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-own-window-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static readonly Color Red = Color.FromBytes(204, 0, 0), Blue = Color.FromBytes(0, 51, 204);

    /// <summary>A flat drawing: the left half red, the right half blue.</summary>
    private string Drawing()
    {
        var path = Path.Combine(dir, "halves.png");
        using var bitmap = new SKBitmap(new SKImageInfo(120, 80, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < 80; y++)
            for (int x = 0; x < 120; x++)
                bitmap.SetPixel(x, y, x < 60 ? new SKColor(204, 0, 0) : new SKColor(0, 51, 204));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void A_dropped_drawing_shows_in_the_preview_then_paints_and_comes_back_painted_in_its_gallery(int width, int height)
    {
        string Shot(string name) => Path.Combine(dir, $"{name}-{width}x{height}.png");
        var script = Path.Combine(dir, "own.txt");
        // The waits give the game time to finish each step before the next command; the
        // screenshots are only as far along as these waits allow.
        File.WriteAllLines(script, new[]
        {
            "wait 1", $"drop {Drawing()}", "wait 1.5", $"shot {Shot("preview")}",
            "click paint", "wait 1.5", "click closeTutorialPanel", "wait 0.5", "tapcell 0 0", "key b", "wait 0.3",
            $"shot {Shot("painting")}", "key b", "wait 2", "click replay", "wait 4", $"shot {Shot("replay")}", "wait 7",
            "click closeReplay", "wait 0.3", "click saveReplay", "wait 2", "key escape", "wait 1.5", $"shot {Shot("gallery")}",
        });
        // Handed over as --pictures-dir, so the saved replay lands here, where the test can look
        // for it.
        var pictures = Path.Combine(dir, "pictures");
        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(90), "--data-dir", Path.Combine(dir, "data"),
            "--config-dir", Path.Combine(dir, "config"), "--pictures-dir", pictures, "--size", $"{width}x{height}", "--script", script);
        Assert.True(run.exitCode == 0, run.output + run.error);
        Assert.Contains("own pictures: added 5/0 \"halves\"", run.output);

        // The preview shows the drawing's two halves side by side, in the middle of its frame.
        var preview = GameProcess.Pixels(Shot("preview"), out int w, out int h);
        var frame = FindFrame(preview, w, h);
        Assert.True(GameProcess.Near(preview(frame.left, frame.y), Red, 0.08f), $"left half {preview(frame.left, frame.y)}");
        Assert.True(GameProcess.Near(preview(frame.right, frame.y), Blue, 0.08f), $"right half {preview(frame.right, frame.y)}");

        // Halfway through the replay some red cells are painted again and others are not yet.
        var replay = GameProcess.Pixels(Shot("replay"), out w, out h);
        var row = Enumerable.Range(0, w).Select(x => replay(x, h / 2)).ToList();
        // This is the pattern's red (204, 0, 0) moved a tenth of the way to white: 204 + 5.1 and 0
        // + 25.5. Green and blue thus lie about 0.10 above the pattern's, beyond the 0.06
        // tolerance, so unpainted red does not count as painted.
        Assert.Contains(row, c => GameProcess.Near(c, Color.FromBytes(209, 26, 26), 0.06f));
        var gif = Assert.Single(Directory.GetFiles(pictures, "*_replay.gif", SearchOption.AllDirectories));
        Assert.Equal("GIF89a", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(gif), 0, 6));

        // Back in its gallery the picture's card shows what was painted: a red half, painted lighter than the pattern.
        var gallery = GameProcess.Pixels(Shot("gallery"), out w, out h);
        // Only the upper half of the window is searched, and one matching pixel is enough.
        Assert.Contains(Enumerable.Range(0, w), x => Enumerable.Range(0, h / 2).Any(y => GameProcess.Near(gallery(x, y), Color.FromBytes(209, 26, 26), 0.06f)));
    }

    /// <summary>The row through the preview picture and a point well inside each of its halves.</summary>
    private static (int left, int right, int y) FindFrame(Func<int, int, Color> px, int w, int h)
    {
        // Tries every fourth row from a fifth to three quarters of the height, leaving out the
        // window's top and bottom.
        for (int y = h / 5; y < h * 3 / 4; y += 4)
        {
            var reds = Enumerable.Range(0, w).Where(x => GameProcess.Near(px(x, y), Red, 0.08f)).ToList();
            var blues = Enumerable.Range(0, w).Where(x => GameProcess.Near(px(x, y), Blue, 0.08f)).ToList();
            // More than 20 pixels of both colours rules out small red or blue details elsewhere.
            // The lists run from left to right, so the middle entry lies well inside its half.
            if (reds.Count > 20 && blues.Count > 20) return (reds[reds.Count / 2], blues[blues.Count / 2], y);
        }
        // With no such row both points are the same corner pixel, which cannot be both red and
        // blue, so the caller's checks fail.
        return (0, 0, 0);
    }
}
