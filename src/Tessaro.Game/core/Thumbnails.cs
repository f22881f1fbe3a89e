using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>Thumbnails of pictures: the preview image a player's painting left, or else the picture's own pattern.</summary>
public static class Thumbnails
{
    public static string PreviewPath(World world, int category, int picture) =>
        new PictureKey(category, picture).PreviewFile(world.Services.Application.persistentDataPath);

    /// <summary>The largest side a thumbnail is decoded at: more than a gallery cell shows at any window size.</summary>
    public const int ShownSide = 512;

    /// <summary>The decoded pixels a thumbnail pass may hold at once, in bytes.</summary>
    public const long PassBudgetBytes = 64L << 20;

    /// <summary>The decoded bytes held by one pass over a category's thumbnails.</summary>
    public sealed class Pass
    {
        public long decodedBytes;
    }

    /// <summary>
    /// A preview's bytes as a point-filtered image of the whole texture, decoded at most <see cref="ShownSide"/> a
    /// side; null when they do not decode, declare more than <paramref name="maxPixels"/>, or would take the pass
    /// past its budget.
    /// </summary>
    public static Sprite? FromPreview(byte[]? bytes, long maxPixels = PngCodec.MaxPixels, Pass? pass = null)
    {
        if (bytes == null || bytes.Length == 0) return null;
        // What the decode holds at once must fit in what the pass has left, beside the thumbnails it keeps.
        if (pass != null && pass.decodedBytes + PngCodec.DecodingCost(bytes, ShownSide) > PassBudgetBytes) return null;
        var image = PngCodec.DecodeDownscaled(bytes, ShownSide, maxPixels);
        if (image == null) return null;
        if (pass != null) pass.decodedBytes += image.Value.rgbaBottomUp.Length;
        var texture = new Texture2D(image.Value.width, image.Value.height) { filterMode = FilterMode.Point };
        texture.SetImage(image.Value.width, image.Value.height, image.Value.rgbaBottomUp);
        return new Sprite(texture, new RectInt(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 1f);
    }

    /// <summary>
    /// The most pixels a preview of this picture can have: its pattern's cells at the largest tile size. A preview
    /// that declares more is no preview of this picture and is not decoded.
    /// </summary>
    public static long MaxPreviewPixels(World world, int category, int picture)
    {
        var resources = world.Services.Resources;
        var path = "List/" + category + "/" + picture;
        var cells = PngCodec.DeclaredSize(resources.LoadBytes(path + ".png")) is { } size ? (long)size.width * size.height
            : resources.LoadTexture(path) is { } t ? (long)t.Width * t.Height : 0;
        long tile = GameSettings.MaxPixelPerInch;
        return cells == 0 ? PngCodec.MaxPixels : Math.Min(PngCodec.MaxPixels, cells * tile * tile);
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
    public static Sprite Load(World world, int category, int picture, Pass? pass = null)
    {
        var path = PreviewPath(world, category, picture);
        var files = world.Services.Files;
        try
        {
            if (files.Exists(path))
            {
                if (FromPreview(files.ReadAllBytes(path), MaxPreviewPixels(world, category, picture), pass) is { } preview) return preview;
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
        var pass = new Pass();
        for (int p = 0; p < GlobalValues.totalModels[category]; p++)
        {
            list.Add(Load(world, category, p, pass));
            ProgressBook.Get(world, new PictureKey(category, p));
        }
    }
}
