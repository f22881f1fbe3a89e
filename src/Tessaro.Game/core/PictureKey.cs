using System.Globalization;

namespace Tessaro.Game;

/// <summary>
/// A picture of the catalogue: its category and its number in that category, both from 0. It names the picture's
/// pattern resource and its two files in the data folder; every path to them is made here.
/// </summary>
public readonly record struct PictureKey(int category, int picture)
{
    private string C => category.ToString(CultureInfo.InvariantCulture);
    private string P => picture.ToString(CultureInfo.InvariantCulture);

    /// <summary>The pattern resource: "List/c/p".</summary>
    public string PatternResource => "List/" + C + "/" + P;

    /// <summary>The folder of the category's files in the data folder.</summary>
    public string Folder(string dataFolder) => dataFolder + "/List/" + C;

    /// <summary>The progress file: the painted colour layer, "List/c/pc.png".</summary>
    public string ProgressFile(string dataFolder) => Folder(dataFolder) + "/" + P + "c.png";

    /// <summary>The preview image the gallery shows: "List/c/p.png".</summary>
    public string PreviewFile(string dataFolder) => Folder(dataFolder) + "/" + P + ".png";

    public override string ToString() => C + "/" + P;
}
