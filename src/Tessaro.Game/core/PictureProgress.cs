using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>How far a picture is painted, as the gallery shows it at a glance.</summary>
public enum PictureState { NotStarted, Started, Finished }

/// <summary>How many of a picture's paintable cells are painted.</summary>
public readonly record struct PictureProgress(int Painted, int Paintable)
{
    public static readonly PictureProgress None = new(0, 0);

    public PictureState State =>
        Painted <= 0 || Paintable <= 0 ? PictureState.NotStarted
        : Painted >= Paintable ? PictureState.Finished
        : PictureState.Started;

    /// <summary>Whole percent, rounded down so that only a finished picture shows 100, and a started one at least 1.</summary>
    public int Percent => State switch
    {
        PictureState.NotStarted => 0,
        PictureState.Finished => 100,
        _ => Math.Clamp((int)(Painted * 100L / Paintable), 1, 99),
    };

    /// <summary>
    /// Counts the painted cells of a saved colour layer against the picture's pattern, by the same test the picture
    /// uses when it is resumed: a cell is painted when its tile's first texel is its colour lightened. A missing,
    /// broken or wrongly sized file counts as nothing painted, as the picture would start fresh from it.
    /// </summary>
    public static PictureProgress Count(Texture2D pattern, byte[]? progressPng, int pixelPerInch)
    {
        int p = Math.Max(1, pixelPerInch), w = pattern.Width, h = pattern.Height;
        var cells = pattern.RawData;
        int paintable = 0;
        for (int i = 3; i < cells.Length; i += 4)
            if (cells[i] >= 128) paintable++; // alpha at least one half
        if (progressPng == null || progressPng.Length == 0) return new PictureProgress(0, paintable);
        var image = PngCodec.Decode(progressPng);
        if (image is not { } layer || layer.width != p * w || layer.height != p * h) return new PictureProgress(0, paintable);

        var texels = layer.rgbaBottomUp;
        int painted = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int c = (y * w + x) * 4;
                if (cells[c + 3] < 128) continue;
                var colour = Color.FromBytes(cells[c], cells[c + 1], cells[c + 2], cells[c + 3]).RoundedToTenths();
                var paintedLook = colour.Lightened().WithAlpha(1f).RoundedToTenths();
                int t = ((y * p) * (p * w) + x * p) * 4;
                var tile = Color.FromBytes(texels[t], texels[t + 1], texels[t + 2], texels[t + 3]).RoundedToTenths();
                if (tile == paintedLook) painted++;
            }
        return new PictureProgress(painted, paintable);
    }
}
