namespace Tessaro.Game;

/// <summary>One row of the gallery list: the row's index written in decimal.</summary>
public sealed class GalleryRowData(string text)
{
    public string text = text;
}
