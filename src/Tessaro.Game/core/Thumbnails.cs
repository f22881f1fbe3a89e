using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>Thumbnails of pictures: the preview image a player's painting left, or else the picture's own pattern.</summary>
public static class Thumbnails
{
    public static string PreviewPath(World world, int category, int picture) =>
        new PictureKey(category, picture).PreviewFile(world.Services.Application.persistentDataPath);

    /// <summary>A preview's bytes as a point-filtered image of the whole texture; null when they do not decode.</summary>
    public static Sprite? FromPreview(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return null;
        var image = PngCodec.Decode(bytes);
        if (image == null) return null;
        var texture = new Texture2D(image.Value.width, image.Value.height) { filterMode = FilterMode.Point };
        texture.SetImage(image.Value.width, image.Value.height, image.Value.rgbaBottomUp);
        return new Sprite(texture, new RectInt(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 1f);
    }

    /// <summary>The picture's own pattern, shown at one texel per unit; null when the resource is missing.</summary>
    public static Sprite? Pattern(World world, int category, int picture) => Pattern(world, new PictureKey(category, picture));

    public static Sprite? Pattern(World world, PictureKey key)
    {
        var texture = world.Services.Resources.LoadTexture(key.PatternResource);
        if (texture == null) return null;
        texture.filterMode = FilterMode.Point;
        return Sprite.Whole(texture, 1f);
    }

    /// <summary>A preview file that is missing or does not decode counts as missing: the pattern is shown instead.</summary>
    public static Sprite Load(World world, int category, int picture)
    {
        var path = PreviewPath(world, category, picture);
        var files = world.Services.Files;
        try
        {
            if (files.Exists(path))
            {
                if (FromPreview(files.ReadAllBytes(path)) is { } preview) return preview;
                world.Log.Warning($"thumbnails: {path} is not a readable picture; showing the pattern");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"thumbnails: cannot read {path}: {e.Message}");
        }
        return Pattern(world, category, picture) ?? Sprite.Whole(new Texture2D(1, 1), 1f);
    }

    /// <summary>Fills an empty category list of the thumbnail cache at once, as a finished loader pass leaves it.</summary>
    public static void FillCategory(World world, int category)
    {
        var list = world.GlobalValues.listofList[category];
        if (list.Count > 0) return;
        for (int p = 0; p < GlobalValues.totalModels[category]; p++)
        {
            list.Add(Load(world, category, p));
            ProgressBook.Get(world, new PictureKey(category, p));
        }
    }
}
