using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// How far every picture is painted, for the gallery's badges and the category cards. A picture's figure is
/// counted once a run from its saved progress file (the file is the truth: nothing else is trusted over it) and
/// afterwards set by the picture itself each time the player leaves it.
/// </summary>
public static class ProgressBook
{
    public static bool TryGet(World world, PictureKey key, out PictureProgress progress) =>
        world.GlobalValues.pictureProgress.TryGetValue((key.category, key.picture), out progress);

    public static void Set(World world, PictureKey key, PictureProgress progress) =>
        world.GlobalValues.pictureProgress[(key.category, key.picture)] = progress;

    /// <summary>The picture's figure, counted from its progress file the first time it is asked for in a run.</summary>
    public static PictureProgress Get(World world, PictureKey key)
    {
        if (TryGet(world, key, out var known)) return known;
        var progress = Count(world, key);
        Set(world, key, progress);
        return progress;
    }

    /// <summary>Reads the progress file; a picture without one, or with one that cannot be read, is not started.</summary>
    public static PictureProgress Count(World world, PictureKey key)
    {
        var path = key.ProgressFile(world.Services.Application.persistentDataPath);
        var files = world.Services.Files;
        byte[]? bytes;
        try
        {
            if (!files.Exists(path)) return PictureProgress.None;
            bytes = files.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Line($"progress: cannot read {path}: {e.Message}");
            return PictureProgress.None;
        }
        if (bytes.Length == 0) return PictureProgress.None;
        var pattern = world.Services.Resources.LoadTexture(key.PatternResource);
        return pattern == null ? PictureProgress.None : PictureProgress.Count(pattern, bytes, world.GlobalValues.settings.pixelPerInch);
    }

    /// <summary>True once every picture of the category has its figure.</summary>
    public static bool Known(World world, int category)
    {
        var book = world.GlobalValues.pictureProgress;
        for (int p = 0; p < GlobalValues.totalModels[category]; p++)
            if (!book.ContainsKey((category, p))) return false;
        return true;
    }

    /// <summary>How many of the category's pictures are finished, among those whose figure is known.</summary>
    public static int Finished(World world, int category)
    {
        int n = 0;
        for (int p = 0; p < GlobalValues.totalModels[category]; p++)
            if (TryGet(world, new PictureKey(category, p), out var progress) && progress.State == PictureState.Finished) n++;
        return n;
    }

    /// <summary>The first picture of any category still without its figure, in catalogue order; false when all are known.</summary>
    public static bool NextUnknown(World world, out PictureKey key)
    {
        var book = world.GlobalValues.pictureProgress;
        for (int c = 0; c < GlobalValues.totalModels.Length; c++)
            for (int p = 0; p < GlobalValues.totalModels[c]; p++)
                if (!book.ContainsKey((c, p)))
                {
                    key = new PictureKey(c, p);
                    return true;
                }
        key = default;
        return false;
    }
}
