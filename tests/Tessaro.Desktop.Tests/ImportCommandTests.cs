/*
 * Tests importing a photo as a pattern and exporting a painting as a GIF, by starting the program
 * without a display and checking its exit code, its one-line answer and the files it leaves. Runs
 * within one test share the same data folder, so each finds what the earlier ones wrote; the main
 * test depends on that order.
 */
using SkiaSharp;
using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

/// <summary>--import and --export-replay: windowless jobs that answer one line.</summary>
public sealed class ImportCommandTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-import-cmd-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Data => Path.Combine(dir, "data");

    private RunResult Run(params string[] args) =>
        GameProcess.RunAsPlayer(null, TimeSpan.FromSeconds(60), new[] { "--data-dir", Data, "--config-dir", Path.Combine(dir, "config") }.Concat(args).ToArray());

    /// <summary>
    /// The channels stay within a byte over the whole picture: red falls from 255 to 106, green
    /// rises from 90 to 139 and blue from 0 to 254. The gradient gives the import many shades to
    /// reduce.
    /// </summary>
    private string Photo()
    {
        var path = Path.Combine(dir, "sunset.jpg");
        using var bitmap = new SKBitmap(new SKImageInfo(400, 300, SKColorType.Rgba8888, SKAlphaType.Opaque));
        for (int y = 0; y < 300; y++)
            for (int x = 0; x < 400; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(255 - y / 2), (byte)(90 + x / 8), (byte)(y * 255 / 300)));
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    [Fact]
    public void Import_prints_the_new_key_and_export_replay_writes_the_painting_as_a_gif()
    {
        var first = Run("--import", Photo(), "--cells", "40", "--colours", "8");
        Assert.True(first.exitCode == 0, first.output + first.error);
        Assert.Equal("imported 5/0", first.output.Trim());
        // The same photo gets the next number and does not replace the first, because 5/0 is
        // already in the data folder.
        var second = Run("--import", Photo());
        Assert.Equal("imported 5/1", second.output.Trim());

        // Key 5/0 is stored as Own/0.png with one pixel per cell: 40 cells across a 400 x 300
        // photo leave 30 down.
        var pattern = PngCodec.Decode(File.ReadAllBytes(Path.Combine(Data, "Own", "0.png")))!.Value;
        Assert.Equal((40, 30), (pattern.width, pattern.height));

        // The picture exists but has no progress file yet, so this refusal differs from "There is
        // no such picture."
        var nothing = Run("--export-replay", "5/0", Path.Combine(dir, "replay.gif"));
        Assert.Equal(1, nothing.exitCode);
        Assert.Contains("Nothing is painted", nothing.error);

        // A progress file with every cell painted (8 texels a cell), and no journal: the replay paints in reading order.
        var layer = new Texture2D(40 * 8, 30 * 8);
        layer.Clear(Color.FromBytes(200, 100, 50));
        // Progress is kept under List/5 although the pattern is in Own, and WriteAllBytes does not
        // create folders.
        Directory.CreateDirectory(Path.Combine(Data, "List", "5"));
        File.WriteAllBytes(Path.Combine(Data, "List", "5", "0c.png"), layer.EncodeToPNG());
        var gifPath = Path.Combine(dir, "replay.gif");
        var export = Run("--export-replay", "5/0", gifPath);
        Assert.True(export.exitCode == 0, export.output + export.error);

        using var codec = SKCodec.Create(new SKMemoryStream(File.ReadAllBytes(gifPath)));
        Assert.Equal(SKEncodedImageFormat.Gif, codec.EncodedFormat);
        Assert.Equal(101, codec.FrameCount);
        // 400 x 300 is 10 pixels a cell for the 40 x 30 pattern.
        Assert.Equal((400, 300), (codec.Info.Width, codec.Info.Height));
    }

    /// <summary>
    /// Code 2 marks a command line that is wrong in itself, code 1 a well-formed request that
    /// cannot be met. Where both apply, 2 wins: --cells 500 is refused before the unreadable
    /// picture, and x.png before the missing 5/9. {dir} is filled in later because this member is
    /// static and the folder belongs to the instance.
    /// </summary>
    public static TheoryData<string, string, int> Refused => new()
    {
        { "--import /no/such/picture.png", "Could not open that file.", 1 },
        { "--import {dir}/letter.png", "That file is not a picture the game can read.", 1 },
        { "--import {dir}/letter.png --cells 500", "--cells needs a whole number from 24 to 128", 2 },
        { "--cells 40", "--cells and --colours go with --import", 2 },
        { "--export-replay 5/9 {dir}/x.gif", "There is no such picture.", 1 },
        { "--export-replay 5/9 {dir}/x.png", "--export-replay needs a picture C/P and a FILE.gif", 2 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_requests_get_one_line_and_write_nothing(string command, string line, int code)
    {
        File.WriteAllText(Path.Combine(dir, "letter.png"), "not a picture");

        // The command is split after {dir} is replaced, so the temporary path must contain no
        // space.
        var run = Run(command.Replace("{dir}", dir).Split(' '));

        Assert.Equal(code, run.exitCode);
        Assert.Contains(line, run.error);
        Assert.Equal("", run.output.Trim());
        // A missing Own folder and an empty one both pass; the first check keeps GetFiles from
        // throwing on a missing folder.
        Assert.False(Directory.Exists(Path.Combine(Data, "Own")) && Directory.GetFiles(Path.Combine(Data, "Own")).Length > 0);
    }
}
