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

    /// <summary>
    /// A small heart half painted by number: painted cells in their colours, the rest still pale with a grid line,
    /// 6 texels a cell.
    /// </summary>
    public static Texture2D HalfPaintedHeart()
    {
        string[] rows = { ".22..22.", "21122112", "21311112", "21111112", ".211112.", "..2112..", "...22...", };
        Color[] colours = { Color.white, Color.FromHex(0xFF5F7E), Color.FromHex(0x6B3F8C), Color.FromHex(0xFFE0E8) };
        const int cell = 6;
        int w = 8, h = rows.Length;
        var t = new Texture2D(w * cell, h * cell) { filterMode = FilterMode.Point, name = "heart" };
        t.Clear(Color.clear);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int k = rows[y][x] == '.' ? 0 : rows[y][x] - '0';
                if (k == 0) continue;
                var r = new RectInt(x * cell, (h - 1 - y) * cell, cell, cell);
                bool painted = y < 3 || (y == 3 && x < 5);
                if (painted)
                {
                    t.Fill(r, colours[k]);
                    t.Fill(new RectInt(r.x, r.y, cell, 1), Lighten(colours[k], -0.25f));
                }
                else
                {
                    t.Fill(r, Color.FromHex(0xD9D4E0));
                    t.Fill(new RectInt(r.x + 1, r.y + 1, cell - 1, cell - 1), k == 1 ? Color.FromHex(0xC9C1D6) : Color.FromHex(0xF3F0F6));
                }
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

    /// <summary>Towards white by the amount; a negative amount darkens towards black.</summary>
    public static Color Lighten(Color c, float amount) => amount >= 0
        ? new(c.r + (1 - c.r) * amount, c.g + (1 - c.g) * amount, c.b + (1 - c.b) * amount, c.a)
        : new(c.r * (1 + amount), c.g * (1 + amount), c.b * (1 + amount), c.a);
}
