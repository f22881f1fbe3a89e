namespace Tessaro.Patterns;

/// <summary>Settings for turning a source image into a pattern. The defaults suit flat emoji-style art.</summary>
public sealed record ConvertOptions
{
    /// <summary>The largest pattern side, in cells.</summary>
    public const int MaxSize = 128;

    /// <summary>Cells across and down (the pattern is square). At most <see cref="MaxSize"/>.</summary>
    public int Size { get; init; } = 40;

    /// <summary>Empty cells kept around the shape on every side.</summary>
    public int Margin { get; init; } = 1;

    /// <summary>Colours the clustering may find (before clean-up and outline).</summary>
    public int MaxColours { get; init; } = 16;

    /// <summary>Hard limit on colours in the finished pattern, outline shades included.</summary>
    public int MaxTotalColours { get; init; } = 20;

    /// <summary>A colour on fewer cells than this is not worth a palette button and joins its nearest colour.</summary>
    public int MinColourCells { get; init; } = 8;

    /// <summary>Two finished colours closer than this (ΔE) would be mistaken for each other on the palette.</summary>
    public double MinColourDeltaE { get; init; } = 10;

    /// <summary>Longest side, in pixels, of the working render.</summary>
    public int RenderSize { get; init; } = 1024;

    /// <summary>Samples per cell along each axis (8 means an 8 x 8 grid).</summary>
    public int Samples { get; init; } = 8;

    /// <summary>A cell whose mean alpha coverage is below this is background.</summary>
    public double Coverage { get; init; } = 0.5;

    /// <summary>A lone cell joins its neighbours' colour when closer than this (ΔE).</summary>
    public double SpeckleDeltaE { get; init; } = 20;

    /// <summary>Colours closer than this (ΔE) are merged.</summary>
    public double MergeDeltaE { get; init; } = 6;

    /// <summary>Extra ΔE accepted to move a colour off a tenths colour already in use.</summary>
    public double MoveDeltaE { get; init; } = 5;

    /// <summary>Darken the cells on the outer edge of the shape by one shade of their own colour.</summary>
    public bool Outline { get; init; } = true;

    /// <summary>A colour needs at least this many edge cells to earn a new outline shade in the palette.</summary>
    public int OutlineMinCells { get; init; } = 4;

    /// <summary>
    /// Optional part of the visible content to keep, as fractions of its bounding box
    /// (left, top, width, height); for example the upper half of a full-length figure.
    /// </summary>
    public (double X, double Y, double W, double H)? Crop { get; init; }
}
