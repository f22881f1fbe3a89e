namespace Tessaro.Game;

/// <summary>
/// The picture catalogue, in one table: each category's name and how many pictures it has, in category order.
/// The pictures of category c are the pattern resources "List/c/0" to "List/c/(count − 1)"; its card's artwork is
/// "Category/c". A test checks this table against the committed assets.
/// </summary>
public static class Catalogue
{
    public static readonly (string name, int pictures)[] Categories =
    {
        ("Animals", 23),
        ("Flowers", 37),
        ("Nature", 5),
        ("Portraits", 32),
        ("Others", 9),
    };

    /// <summary>The artwork resource of a category's card.</summary>
    public static string ArtResource(int category) => "Category/" + category.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool Contains(int category, int picture) =>
        category >= 0 && category < Categories.Length && picture >= 0 && picture < Categories[category].pictures;
}
