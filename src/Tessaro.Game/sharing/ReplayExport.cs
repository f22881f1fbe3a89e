using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// A picture's replay from what is on disk: the pattern, the progress file (which says which cells are painted)
/// and the replay journal (which only says in what order). Used by "Save replay" and by --export-replay.
/// </summary>
public static class ReplayExport
{
    public const string NothingPainted = "Nothing is painted in that picture yet.";
    public const string NoPicture = "There is no such picture.";

    public readonly record struct Replay(Texture2D pattern, IReadOnlyList<ReplayJournal.Entry> order);

    /// <summary>
    /// The cells a progress file shows painted: a paintable cell whose tile's first texel is opaque. Null when the
    /// file is not a colour layer of this pattern (any whole number of texels per cell).
    /// </summary>
    public static bool[]? PaintedCells(Texture2D pattern, byte[]? progressPng)
    {
        int w = pattern.Width, h = pattern.Height;
        var painted = new bool[w * h];
        if (progressPng == null || progressPng.Length == 0) return painted;
        var image = PngCodec.Decode(progressPng);
        if (image is not { } img || img.width % w != 0 || img.height % h != 0 || img.width / w != img.height / h || img.width == 0) return null;
        int p = img.width / w;
        var cells = pattern.RawData;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int cell = y * w + x;
                if (cells[cell * 4 + 3] < 128) continue;
                int first = ((y * p) * img.width + x * p) * 4;
                painted[cell] = img.rgbaBottomUp[first + 3] > 127;
            }
        return painted;
    }

    /// <summary>The pattern and painting order of picture (c, p), or a line saying why there is none.</summary>
    public static Replay? Load(World world, int category, int picture, out string? problem)
    {
        problem = null;
        var pattern = world.Services.Resources.LoadTexture("List/" + category + "/" + picture);
        if (pattern == null) { problem = NoPicture; return null; }
        var data = world.Services.Application.persistentDataPath;
        var progressPath = data + "/List/" + category + "/" + picture + "c.png";
        byte[]? progress = null;
        try { if (world.Services.Files.Exists(progressPath)) progress = world.Services.Files.ReadAllBytes(progressPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { world.Log.Line($"replay: cannot read {progressPath}: {e.Message}"); }
        var painted = PaintedCells(pattern, progress);
        if (painted == null || !painted.Contains(true)) { problem = NothingPainted; return null; }
        var journal = ReplayJournal.Load(world.Services.Files, ReplayJournal.PathFor(data, category, picture), pattern.Width, pattern.Height, painted);
        if (journal.Problem != null) world.Log.Line($"replay: journal of {category}/{picture} {journal.Problem}; painting in reading order");
        return new Replay(pattern, journal.Entries.ToList());
    }
}
