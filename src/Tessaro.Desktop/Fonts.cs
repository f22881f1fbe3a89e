using System.Numerics;
using Raylib_cs;

namespace Tessaro.Desktop;

/// <summary>
/// The text font and the icon font, loaded with the code points the game uses. Raylib drops glyphs that do not
/// fit its atlas without a word, so every requested glyph is checked after loading.
/// </summary>
public sealed unsafe class Fonts : IDisposable
{
    public const int TextBaseSize = 96;
    public const int IconBaseSize = 96;

    // The icons the game draws; each must be present in the icon font.
    public static readonly int[] IconCodepoints =
    {
        0xF00C, 0xF00D, 0xF013, 0xF04B, 0xF004, 0xF005, 0xF1E0, 0xF008, 0xF015, 0xF060, 0xF0EB, 0xF043, 0xF019,
        0xF001, 0xF028, 0xF026, 0xF065, 0xF066, 0xF1FC, 0xF03E, 0xF021, 0xF0E2, 0xF00E, 0xF010, 0xF058, 0xF03D,
        0xF164, 0xF09A, 0xF0AC, 0xF15C, 0xF023, 0xF25A, 0xF245, 0xF128, 0xF129, 0xF053, 0xF054, 0xF067, 0xF068,
        0xF0C5, 0xF07C, 0xF040, 0xF1B0, 0xF1AE, 0xF06C, 0xF185, 0xF06E, 0xF00A, 0xF01E, 0xF077, 0xF078,
    };

    public Font Text { get; }
    public Font Bold { get; }
    public Font Icon { get; }
    public bool HasIconFont { get; }
    private readonly List<Font> owned = new();

    /// <summary>Where a digit's baseline and top sit in the text font, as shares of its base size.</summary>
    public float DigitTop { get; }
    public float DigitBottom { get; }

    public Fonts(string assetsDir, Action<string> log)
    {
        var fontDir = Path.Combine(assetsDir, "Fonts");
        var textCodepoints = TextCodepoints();
        Text = LoadChecked(FirstExisting(Path.Combine(fontDir, "DejaVuSans.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
            TextBaseSize, textCodepoints, log, "text");
        Bold = LoadChecked(FirstExisting(Path.Combine(fontDir, "DejaVuSans-Bold.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
            TextBaseSize, textCodepoints, log, "bold text");
        var iconPath = Path.Combine(fontDir, "FontAwesome.ttf");
        HasIconFont = File.Exists(iconPath);
        Icon = HasIconFont ? LoadChecked(iconPath, IconBaseSize, IconCodepoints, log, "icon") : Text;
        if (!HasIconFont) log($"fonts: {iconPath} is missing; icons will not show");

        int zero = Raylib.GetGlyphIndex(Text, '0');
        var g = Text.Glyphs[zero];
        var r = Text.Recs[zero];
        DigitTop = g.OffsetY / (float)Text.BaseSize;
        DigitBottom = (g.OffsetY + r.Height) / Text.BaseSize;
    }

    private static string? FirstExisting(params string[] paths) => paths.FirstOrDefault(File.Exists);

    private static int[] TextCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        // Latin Extended-A: the artists' names on the credits screen (Kocoń) and players' own picture names.
        for (int c = 0x100; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x00D7 });
        return list.ToArray();
    }

    private Font LoadChecked(string? path, int size, int[] codepoints, Action<string> log, string what)
    {
        if (path == null)
        {
            log($"fonts: no {what} font file found; using the built-in font");
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            log($"fonts: {path} could not be loaded; using the built-in font");
            return Raylib.GetFontDefault();
        }
        int w = font.Texture.Width, h = font.Texture.Height, missing = 0;
        var lost = new List<string>();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var rec = font.Recs[i];
            bool blank = font.Glyphs[i].Value == ' ' || font.Glyphs[i].Value == 0xA0;
            if (!blank && (rec.Width <= 0 || rec.Height <= 0 || rec.X + rec.Width > w || rec.Y + rec.Height > h)) { missing++; lost.Add($"U+{font.Glyphs[i].Value:X4}"); }
        }
        if (missing > 0) log($"fonts: {missing} glyphs of the {what} font are missing or did not fit its atlas: {string.Join(", ", lost.Take(12))}");
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        owned.Add(font);
        return font;
    }

    /// <summary>The fonts by number, as a draw list keeps them: 0 text, 1 bold, 2 icons.</summary>
    public Font Pick(byte number) => number switch { 1 => Bold, 2 => Icon, _ => Text };

    public byte NumberOf(Font font) => font.Texture.Id == Bold.Texture.Id && font.Texture.Id != Text.Texture.Id ? (byte)1
        : font.Texture.Id == Icon.Texture.Id && font.Texture.Id != Text.Texture.Id ? (byte)2 : (byte)0;

    /// <summary>True for characters drawn from the icon font (the private-use area).</summary>
    public static bool IsIcon(char c) => c >= '\uE000' && c <= '\uF8FF';

    public void Dispose()
    {
        foreach (var f in owned) Raylib.UnloadFont(f);
        owned.Clear();
    }
}
