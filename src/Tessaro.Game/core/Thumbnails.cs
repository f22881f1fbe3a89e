using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>Thumbnails of pictures: the preview image a player's painting left, or else the picture's own pattern.</summary>
public static class Thumbnails
{
    public static string PreviewPath(World world, int category, int picture) =>
        world.Services.Application.persistentDataPath + "/List/" + category + "/" + picture + ".png";

    /// <summary>A preview file that is missing or does not decode counts as missing: the pattern is shown instead.</summary>
    public static Sprite Load(World world, int category, int picture)
    {
        var path = PreviewPath(world, category, picture);
        var files = world.Services.Files;
        try
        {
            if (files.Exists(path))
            {
                var t = new Texture2D(1, 1) { filterMode = FilterMode.Point };
                if (t.LoadImage(files.ReadAllBytes(path))) return new Sprite(t, new RectInt(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), 1f);
                world.Log.Line($"thumbnails: {path} is not a readable picture; showing the pattern");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Line($"thumbnails: cannot read {path}: {e.Message}");
        }
        var pattern = world.Services.Resources.LoadTexture("List/" + category + "/" + picture) ?? new Texture2D(1, 1);
        pattern.filterMode = FilterMode.Point;
        return Sprite.Whole(pattern, 1f);
    }
}
