/*
 * Gives the scene builders one shared palette and a set of one-character strings that they pass to
 * labels and buttons as text. The glyphs are private-use code points, so they draw as icons only
 * in a font that maps them.
 */
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>The game's colours and icon glyphs, so every screen speaks the same visual language.</summary>
public static class Theme
{
    public static readonly Color Background = Color.FromHex(0xFFF6EC);
    /// <summary>
    /// Besides text, this tints the loading panel's backdrop at 0.55 alpha, so a change here alters
    /// both.
    /// </summary>
    public static readonly Color Ink = Color.FromHex(0x3B2F4A);
    public static readonly Color Accent = Color.FromHex(0xFF7A59);
    /// <summary>
    /// Accent with 0x1A taken from each byte: FF to E5, 7A to 60, 59 to 3F.
    /// </summary>
    public static readonly Color AccentDark = Color.FromHex(0xE5603F);
    public static readonly Color Secondary = Color.FromHex(0x5B8DEF);
    public static readonly Color Card = Color.white;
    public static readonly Color Muted = Color.FromHex(0x9A8FA8);
    public static readonly Color Done = Color.FromHex(0x2FB38F);

    // Icon glyphs of the icon font.
    public const string Check = "\uF00C";
    public const string Cog = "\uF013";
    public const string Close = "\uF00D";
    public const string Play = "\uF04B";
    public const string Heart = "\uF004";
    public const string Star = "\uF005";
    public const string ShareIcon = "\uF1E0";
    public const string Film = "\uF008";
    public const string Home = "\uF015";
    public const string Back = "\uF060";
    public const string Bulb = "\uF0EB";
    public const string Bucket = "\uF043";
    public const string Download = "\uF019";
    public const string Music = "\uF001";
    public const string Volume = "\uF028";
    public const string Expand = "\uF065";
    public const string Brush = "\uF1FC";
    public const string Plus = "\uF067";
    /// <summary>
    /// CategoryArt repeats this code point as a literal in its icon list, so changing it here
    /// leaves that one as it was.
    /// </summary>
    public const string Picture = "\uF03E";
    public const string Eye = "\uF06E";
    public const string Grid = "\uF00A";
    public const string Undo = "\uF0E2";
    public const string Redo = "\uF01E";
    /// <summary>
    /// PaletteOverflow picks left and right for a horizontal palette, up and down for a vertical
    /// one.
    /// </summary>
    public const string ArrowLeft = "\uF053";
    public const string ArrowRight = "\uF054";
    public const string ArrowUp = "\uF077";
    public const string ArrowDown = "\uF078";
}
