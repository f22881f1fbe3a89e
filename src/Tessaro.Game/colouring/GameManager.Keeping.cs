using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// The picture's progress as it is now, copied (one texel a cell) so that it can be encoded and written off the
    /// frame; null when unread saved progress is in the way and could not be set aside. <paramref name="handOver"/>:
    /// the picture is being left and changes no more until the store ends, so its own cells are lent instead of copied.
    /// </summary>
    internal ProgressSnapshot? TakeProgressSnapshot(bool handOver = false)
    {
        if (!progress.SetAsideUnreadProgress()) return null;
        var kept = GetComponent<ReplayPlayer>()?.keptPainting;
        var layer = handOver ? kept ?? colourLayer.Lend() : kept is { } k ? k.Clone() : colourLayer.Copy();
        return new ProgressSnapshot(layer, greyTexture2D.RawData, progress, Model?.PaintedCount ?? 0, key.PatternResource);
    }

    /// <summary>
    /// The painting's cells: the colour layer's, or, while a replay shows the painting as it was, the painting it
    /// keeps aside. Saves always store this, never a replay's passing state.
    /// </summary>
    internal PaintedCells Painting => GetComponent<ReplayPlayer>()?.keptPainting ?? colourLayer.Lend();

    /// <summary>Tells the picture's listeners (the replay journal) that its progress is on disk.</summary>
    internal void NotifyProgressSaved() => ProgressSaved?.Invoke();

    /// <summary>The progress file as it lies on disk now, as the colour layer's cells; null when there is none to read.</summary>
    internal PaintedCells? ProgressOnDisk() => progress.StoredOnDisk(colourLayer);
}

/// <summary>One save of a picture's two files, from copies of its cells, so it can run on another thread.</summary>
internal sealed record ProgressSnapshot(PaintedCells layer, byte[] pattern, ProgressFiles files, int paintedCells, string key)
{
    /// <summary>
    /// Makes both images of the tiles (the layer and the preview, one after the other), encodes them and writes
    /// them, the progress file first; false when not written.
    /// </summary>
    public bool Write() => Write(out _);

    /// <summary>As <see cref="Write()"/>, also handing out the preview's PNG.</summary>
    public bool Write(out byte[] previewPng)
    {
        var layerPng = layer.EncodeLayer();
        previewPng = layer.EncodePreview(pattern);
        return files.Save(layerPng, previewPng);
    }
}
