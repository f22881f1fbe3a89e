using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>The look of each category: a colour and an icon, and a painted mosaic when its artwork is missing.</summary>
public static class CategoryArt
{
    private static readonly string[] Icons = { "\uF1B0", "\uF06C", "\uF185", "\uF1AE", "\uF03E" };

    public static Color Hue(int category) => PixelArt.Palette[(category * 3 + 1) % PixelArt.Palette.Length];
    public static string Icon(int category) => Icons[category % Icons.Length];

    /// <summary>Shows a mosaic in the category's colour with its icon on the card image.</summary>
    public static void Placeholder(Image image, int category)
    {
        image.sprite = Sprite.Whole(PixelArt.Mosaic(category + 1, Hue(category)));
        image.preserveAspect = false;
        var icon = Ui.Label(image.gameObject, "icon", Icon(category), 150, Color.white.WithAlpha(0.92f), new Vector2(300, 200));
        icon.rectTransform.Stretch();
    }
}
