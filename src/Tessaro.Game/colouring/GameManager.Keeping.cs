using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// The picture's progress as it is now, copied so that it can be encoded and written off the frame; null when
    /// unread saved progress is in the way and could not be set aside. <paramref name="handOver"/>: the picture is
    /// being left and changes no more until the store ends, so its own texels are lent instead of copied.
    /// </summary>
    internal ProgressSnapshot? TakeProgressSnapshot(bool handOver = false)
    {
        if (!progress.SetAsideUnreadProgress()) return null;
        var layer = handOver ? PaintingBytes : (byte[])PaintingBytes.Clone();
        return new ProgressSnapshot(layer, greyTexture2D.RawData, (int)textureSize.X, (int)textureSize.Y,
            Math.Max(1, pixelPerInch), progress, Model?.PaintedCount ?? 0, key.PatternResource);
    }

    /// <summary>
    /// The painting's texels: the colour layer, or, while a replay shows the painting as it was, the painting it
    /// keeps aside. Saves always store this, never a replay's passing state.
    /// </summary>
    internal byte[] PaintingBytes => GetComponent<ReplayPlayer>()?.keptPainting ?? colorTexture2D.RawData;

    /// <summary>Tells the picture's listeners (the replay journal) that its progress is on disk.</summary>
    internal void NotifyProgressSaved() => ProgressSaved?.Invoke();

    /// <summary>The progress file as it lies on disk now, as the colour layer's bytes; null when there is none to read.</summary>
    internal byte[]? ProgressOnDisk()
    {
        if (!progress.ProgressExists || progress.ReadProgress() is not { Length: > 0 } bytes) return null;
        return PngCodec.Decode(bytes) is { } img && img.width == colorTexture2D.Width && img.height == colorTexture2D.Height ? img.rgbaBottomUp : null;
    }
}

/// <summary>One save of a picture's two files, from copies of its pixels, so it can run on another thread.</summary>
internal sealed record ProgressSnapshot(byte[] layer, byte[] pattern, int w, int h, int p, ProgressFiles files, int paintedCells, string key)
{
    /// <summary>Builds the preview, encodes both images and writes them, the progress file first; false when not written.</summary>
    public bool Write()
    {
        var preview = new byte[layer.Length];
        ColourLayer.ComposePreview(layer, pattern, w, h, p, preview);
        return files.Save(PngCodec.Encode(w * p, h * p, layer), PngCodec.Encode(w * p, h * p, preview));
    }
}
