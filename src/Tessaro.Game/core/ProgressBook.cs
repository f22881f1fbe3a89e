using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// How far every picture is painted, for the gallery's badges and the category cards. A picture's figure is
/// counted once a run from its saved progress file (the file is the truth: nothing else is trusted over it) and
/// afterwards set by the picture itself each time the player leaves it.
/// </summary>
public static class ProgressBook
{
    public static string ProgressPath(World world, int category, int picture) =>
        world.Services.Application.persistentDataPath + "/List/" + category + "/" + picture + "c.png";

    public static bool TryGet(int category, int picture, out PictureProgress progress) =>
        GlobalValues.pictureProgress.TryGetValue((category, picture), out progress);

    public static void Set(int category, int picture, PictureProgress progress) =>
        GlobalValues.pictureProgress[(category, picture)] = progress;

    /// <summary>The picture's figure, counted from its progress file the first time it is asked for in a run.</summary>
    public static PictureProgress Get(World world, int category, int picture)
    {
        if (TryGet(category, picture, out var known)) return known;
        var progress = Count(world, category, picture);
        Set(category, picture, progress);
        return progress;
    }

    /// <summary>Reads the progress file; a picture without one, or with one that cannot be read, is not started.</summary>
    public static PictureProgress Count(World world, int category, int picture)
    {
        var path = ProgressPath(world, category, picture);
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
        var pattern = world.Services.Resources.LoadTexture("List/" + category + "/" + picture);
        return pattern == null ? PictureProgress.None : PictureProgress.Count(pattern, bytes, MainScene.PixelPerInch);
    }

    /// <summary>True once every picture of the category has its figure.</summary>
    public static bool Known(int category)
    {
        for (int p = 0; p < GlobalValues.totalModels[category]; p++)
            if (!GlobalValues.pictureProgress.ContainsKey((category, p))) return false;
        return true;
    }

    /// <summary>How many of the category's pictures are finished, among those whose figure is known.</summary>
    public static int Finished(int category)
    {
        int n = 0;
        for (int p = 0; p < GlobalValues.totalModels[category]; p++)
            if (TryGet(category, p, out var progress) && progress.State == PictureState.Finished) n++;
        return n;
    }

    /// <summary>The first picture of any category still without its figure, in catalogue order; false when all are known.</summary>
    public static bool NextUnknown(out int category, out int picture)
    {
        for (category = 0; category < GlobalValues.totalModels.Length; category++)
            for (picture = 0; picture < GlobalValues.totalModels[category]; picture++)
                if (!GlobalValues.pictureProgress.ContainsKey((category, picture))) return true;
        category = picture = -1;
        return false;
    }
}
