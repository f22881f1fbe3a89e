namespace Tessaro.Patterns;

/// <summary>How a player's own image becomes a picture: the two sliders and the switch of the preview screen.</summary>
public sealed record PhotoOptions
{
    public const int MinCells = 24;
    public const int MaxCells = 128;
    public const int MinColours = 4;
    public const int MaxColours = 24;
    public const int DefaultCells = 64;
    public const int DefaultColours = 16;

    /// <summary>Colours closer than this (ΔE76) look alike on the palette, so they become one.</summary>
    public const double MergeDeltaE = 10;

    /// <summary>Cells on the long side; the short side follows the image's shape.</summary>
    public int Cells { get; init; } = DefaultCells;

    /// <summary>Colours the clustering looks for; merging close ones may leave fewer.</summary>
    public int Colours { get; init; } = DefaultColours;

    /// <summary>Transparent parts, and a plain area touching the border, become background cells.</summary>
    public bool RemoveBackground { get; init; }

    public PhotoOptions Clamped() => this with
    {
        Cells = Math.Clamp(Cells, MinCells, MaxCells),
        Colours = Math.Clamp(Colours, MinColours, MaxColours),
    };
}
