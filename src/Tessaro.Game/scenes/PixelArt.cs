using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>Small pixel-art images the screens draw in code: the title's block letters, the swinging brush, card art.</summary>
public static class PixelArt
{
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
    };

    public static readonly Color[] Palette =
    {
        Color.FromHex(0xFF7A59), Color.FromHex(0x5B8DEF), Color.FromHex(0xFFC145), Color.FromHex(0x3DBE8B),
        Color.FromHex(0xF25F9A), Color.FromHex(0x9B6BF2), Color.FromHex(0x2EC4D6),
    };

    public const int GlyphWidth = 5, GlyphHeight = 7;
    private const int Texels = 4; // texels per glyph pixel: 3 of colour, the 4th the ink shadow

    /// <summary>Columns of glyph pixels a word takes, letters one column apart.</summary>
    public static int WordColumns(string word) => word.Length * (GlyphWidth + 1) - 1;

    /// <summary>A word in block letters, each letter in its own palette colour, with a dark ink shadow.</summary>
    public static Texture2D Word(string word, int firstColour)
    {
        int cols = WordColumns(word) + 1, rows = GlyphHeight + 1;
        var t = new Texture2D(cols * Texels, rows * Texels) { filterMode = FilterMode.Point, name = "title-" + word };
        t.Clear(Color.clear);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int l = 0; l < word.Length; l++)
            {
                var glyph = Glyphs[word[l]];
                var colour = Palette[(firstColour + l) % Palette.Length];
                for (int gy = 0; gy < GlyphHeight; gy++)
                for (int gx = 0; gx < GlyphWidth; gx++)
                {
                    if (glyph[gy][gx] != '#') continue;
                    int x = (l * (GlyphWidth + 1) + gx) * Texels, y = (rows - 1 - gy) * Texels;
                    if (pass == 0) t.Fill(new RectInt(x + 1, y - 1, Texels, Texels), Theme.Ink);
                    else
                    {
                        t.Fill(new RectInt(x, y, Texels - 1, Texels - 1), colour);
                        t.Fill(new RectInt(x, y + Texels - 2, Texels - 1, 1), Lighten(colour, 0.35f));
                    }
                }
            }
        }
        return t;
    }

    /// <summary>A strip of palette swatches, like the colour buttons under a picture.</summary>
    public static Texture2D Swatches()
    {
        int n = Palette.Length;
        var t = new Texture2D(n * 4, 4) { filterMode = FilterMode.Point, name = "title-swatches" };
        t.Clear(Color.clear);
        for (int i = 0; i < n; i++)
        {
            t.Fill(new RectInt(i * 4 + 1, 0, 3, 3), Theme.Ink);
            t.Fill(new RectInt(i * 4, 1, 3, 3), Palette[i]);
        }
        return t;
    }

    /// <summary>A paint brush drawn upright in 16 x 16 texels, its tip at the bottom.</summary>
    public static Texture2D Brush()
    {
        string[] rows =
        {
            "......##........",
            ".....#ww#.......",
            ".....#ww#.......",
            ".....#ww#.......",
            ".....#ww#.......",
            ".....#ww#.......",
            ".....#ww#.......",
            "....#gggg#......",
            "....#gggg#......",
            "....#pppp#......",
            "....#pppp#......",
            "....#pppp#......",
            ".....#pp#.......",
            ".....#pp#.......",
            "......#p#.......",
            ".......#........",
        };
        var t = new Texture2D(16, 16) { filterMode = FilterMode.Point, name = "brush" };
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 16; x++)
        {
            var c = rows[15 - y][x] switch
            {
                '#' => Theme.Ink,
                'w' => Color.FromHex(0xC98B5A),
                'g' => Color.FromHex(0xD9D4E0),
                'p' => Palette[0],
                _ => Color.clear,
            };
            t.SetPixel(x, y, c);
        }
        return t;
    }

    /// <summary>A soft mosaic in one hue, for a card whose artwork is missing. The same seed gives the same picture.</summary>
    public static Texture2D Mosaic(int seed, Color hue, int width = 24, int height = 12)
    {
        var t = new Texture2D(width, height) { filterMode = FilterMode.Point, name = "mosaic-" + seed };
        uint s = (uint)(seed * 2654435761u + 12345u);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            float wave = 0.5f + 0.5f * MathF.Sin((x + seed * 3) * 0.45f) * MathF.Cos(y * 0.6f);
            float shade = 0.55f + 0.3f * wave + (s % 100) / 100f * 0.15f;
            t.SetPixel(x, y, Lighten(hue, shade));
        }
        return t;
    }

    public static Color Lighten(Color c, float amount) =>
        new(c.r + (1 - c.r) * amount, c.g + (1 - c.g) * amount, c.b + (1 - c.b) * amount, c.a);
}
