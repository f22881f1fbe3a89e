using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Bench;

/// <summary>Opening a picture: set-up and pattern reading with the palette and the number grid.</summary>
[MemoryDiagnoser]
public class PatternReadingBenchmarks
{
    [Params(100, 512)] public int Size;
    private Texture2D pattern = null!;

    [GlobalSetup] public void Setup() => pattern = BigPictures.Pattern(Size);

    [Benchmark]
    public int OpenAndRead()
    {
        var (world, game, dir) = BigPictures.Open(pattern);
        Directory.Delete(dir, true);
        return game.mapping.Count;
    }
}

/// <summary>Leaving a painted picture: the progress file, the preview build and the preview file.</summary>
public class LeavingBenchmarks
{
    [Params(100, 512)] public int Size;
    private GameManager game = null!;
    private string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        (_, game, dir) = BigPictures.Open(BigPictures.Pattern(Size));
        game.paintbucket();
    }

    [GlobalCleanup] public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark] public bool Leave() => game.LeaveStep();
}

/// <summary>The per-frame paths of painting and the camera must not allocate.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World world = null!;
    private GameManager game = null!;
    private string dir = "";
    private Vector2 centre;

    [GlobalSetup]
    public void Setup()
    {
        (world, game, dir) = BigPictures.Open(BigPictures.Pattern(100));
        centre = new Vector2(360, 640);
        // Zoom in so that panning has room.
        for (int i = 0; i < 20; i++) { world.Input.AddWheel(2); world.Step(1 / 60f); }
    }

    [GlobalCleanup] public void Cleanup() => Directory.Delete(dir, true);

    /// <summary>A held still press over the picture: the press classification and drag painting.</summary>
    [Benchmark]
    public void HeldPressFrame()
    {
        world.Input.SetMouse(true, centre);
        world.Step(1 / 60f);
    }

    /// <summary>A drag that pans the picture one pixel a frame, back and forth.</summary>
    [Benchmark]
    public void PanFrame()
    {
        game.cameraHandler.mouseGesture = MouseGesture.gesture;
        game.cameraHandler.isPanning = true;
        centre.X = centre.X > 400 ? 320 : centre.X + 1;
        world.Input.SetMouse(true, centre);
        world.Step(1 / 60f);
    }

    /// <summary>A wheel step in and out.</summary>
    [Benchmark]
    public void WheelFrame()
    {
        world.Input.AddWheel(world.MainCamera!.orthographicSize > 20 ? 1 : -1);
        world.Step(1 / 60f);
    }
}

/// <summary>Taking back a whole bucket of the largest colour and doing it again, on a 100 x 100 picture.</summary>
[MemoryDiagnoser]
public class UndoBenchmarks
{
    private World world = null!;
    private GameManager game = null!;
    private string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        (world, game, dir) = BigPictures.Open(BigPictures.Pattern(100));
        game.paintbucket();
    }

    [GlobalCleanup] public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark]
    public int UndoAndRedoABucket()
    {
        game.undo();
        game.redo();
        world.Step(1 / 60f);
        return game.history.undoSteps;
    }
}

/// <summary>Counting how far a picture is from its saved progress, as the gallery and the category cards do.</summary>
[MemoryDiagnoser]
public class ProgressCountBenchmarks
{
    [Params(50, 128)] public int Size;
    private Texture2D pattern = null!;
    private byte[] progress = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        pattern = BigPictures.Pattern(Size);
        var (_, game, dir) = BigPictures.Open(pattern);
        game.paintbucket();
        progress = game.ColourLayer.Lend().EncodeLayer();
        Directory.Delete(dir, true);
    }

    [Benchmark] public int Count() => PictureProgress.Count(pattern, progress, GameSettings.Defaults.pixelPerInch).Painted;
}

/// <summary>
/// The colour layer's way to and from its file for a big picture: what a save takes on the frame (the copy of the
/// cells) and off it (both images made and encoded), and what reading stored progress back into cells takes.
/// </summary>
[MemoryDiagnoser]
public class ColourLayerStoreBenchmarks
{
    [Params(256, 512)] public int Size;
    private ColourLayer layer = null!;
    private byte[] pattern = Array.Empty<byte>(), stored = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        var (_, game, dir) = BigPictures.Open(BigPictures.Pattern(Size));
        game.paintbucket();
        layer = game.ColourLayer;
        pattern = game.greyTexture2D.RawData;
        stored = layer.Lend().EncodeLayer();
        Directory.Delete(dir, true);
    }

    /// <summary>On the frame: the cells copied for a save running in the background.</summary>
    [Benchmark] public PaintedCells Snapshot() => layer.Copy();

    /// <summary>Off the frame: the progress file's image made and encoded.</summary>
    [Benchmark] public int EncodeLayer() => layer.Lend().EncodeLayer().Length;

    /// <summary>Off the frame: the preview's image made and encoded.</summary>
    [Benchmark] public int EncodePreview() => layer.Lend().EncodePreview(pattern).Length;

    /// <summary>Resuming: the progress file read a band of rows at a time into cells.</summary>
    [Benchmark] public int ReadBands() => layer.ReadBands(stored)!.OddTiles;

    /// <summary>Resuming as a file of another kind is read: decoded whole, then into cells.</summary>
    [Benchmark] public int ReadWhole() => layer.Read(PngCodec.Decode(stored)!.Value).OddTiles;
}
