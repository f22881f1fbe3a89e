using System.Globalization;
using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>The picture's progress as it is now, copied so that it can be encoded and written off the frame.</summary>
    internal ProgressSnapshot TakeProgressSnapshot()
    {
        int p = Math.Max(1, pixelPerInch);
        return new ProgressSnapshot((byte[])colorTexture2D.RawData.Clone(), greyTexture2D.RawData, (int)textureSize.X, (int)textureSize.Y, p,
            DataFolder + "/List/" + category, model.ToString(CultureInfo.InvariantCulture), PaintedCellCount(), $"List/{category}/{model}");
    }

    /// <summary>The progress file as it lies on disk now, decoded to the colour layer's bytes; null when there is none.</summary>
    internal byte[]? ProgressOnDisk()
    {
        try
        {
            if (!Files.Exists(fileName)) return null;
            return PngCodec.Decode(Files.ReadAllBytes(fileName)) is { } img && img.width == colorTexture2D.Width && img.height == colorTexture2D.Height
                ? img.rgbaBottomUp : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    internal IFileStore FileStore => Files;
}

/// <summary>One save of a picture's two files, from copies of its pixels.</summary>
internal sealed record ProgressSnapshot(byte[] layer, byte[] pattern, int w, int h, int p, string folder, string model, int paintedCells, string key)
{
    /// <summary>Builds the preview, encodes both images and writes them, the progress file first; the problem, or null.</summary>
    public string? Write(IFileStore files)
    {
        var preview = new byte[layer.Length];
        ProgressImages.ComposePreview(layer, pattern, w, h, p, preview);
        var progressPng = PngCodec.Encode(w * p, h * p, layer);
        var previewPng = PngCodec.Encode(w * p, h * p, preview);
        var path = folder + "/" + model + "c.png";
        try
        {
            if (!files.DirectoryExists(folder)) files.CreateDirectory(folder);
            files.WriteAllBytes(path, progressPng);
            path = folder + "/" + model + ".png";
            files.WriteAllBytes(path, previewPng);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not save {path}: {e.Message}";
        }
    }
}
