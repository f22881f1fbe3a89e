using Raylib_cs;

namespace Tessaro.Desktop;

/// <summary>
/// How a text falls into lines and font runs, with every run measured, kept per text, font and size: labels rarely
/// change, so a frame measures only what is new.
/// </summary>
public sealed class TextLayouts(Fonts fonts)
{
    public readonly record struct Run(int line, byte font, string text, float x, float width);

    public sealed class Layout
    {
        public required float px;
        public required float[] lineWidths;
        public required Run[] runs;
        public long lastUsed;
    }

    private const int Kept = 4096;
    private readonly Dictionary<(string, byte, float, float, float, float), Layout> known = new();
    private long uses;

    /// <summary>
    /// The layout of <paramref name="text"/> in font 0 (text) or 1 (bold) at <paramref name="px"/> pixels; icons take
    /// the icon font. With a <paramref name="wrapWidth"/>, lines break at spaces to fit it, and the size shrinks until
    /// all lines fit <paramref name="height"/> too (the layout's <see cref="Layout.px"/> is the size it ended at).
    /// </summary>
    public Layout Of(string text, byte font, float px, float? wrapWidth = null, float height = 0, float spacing = 1)
    {
        uses++;
        var key = (text, font, px, wrapWidth ?? -1f, wrapWidth == null ? 0 : height, wrapWidth == null ? 0 : spacing);
        if (known.TryGetValue(key, out var l)) { l.lastUsed = uses; return l; }
        var lines = text.Split('\n');
        if (wrapWidth is { } width) (lines, px) = Fit(font, lines, px, width, height, spacing);
        var widths = new float[lines.Length];
        var runs = new List<Run>();
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            float x = 0;
            int i = 0;
            while (i < line.Length)
            {
                bool icon = Fonts.IsIcon(line[i]);
                int j = i;
                while (j < line.Length && Fonts.IsIcon(line[j]) == icon) j++;
                byte f = icon ? (byte)2 : font;
                var run = line[i..j];
                float w = Raylib.MeasureTextEx(fonts.Pick(f), run, px, 0).X;
                runs.Add(new Run(n, f, run, x, w));
                x += w;
                i = j;
            }
            widths[n] = x;
        }
        l = new Layout { px = px, lineWidths = widths, runs = runs.ToArray(), lastUsed = uses };
        known[key] = l;
        return l;
    }

    /// <summary>Breaks lines at spaces to fit the width, then shrinks the size until all lines fit the height too.</summary>
    private (string[] lines, float px) Fit(byte font, string[] text, float px, float width, float height, float spacing)
    {
        for (int attempt = 0; ; attempt++)
        {
            var lines = new List<string>();
            bool tooWide = false;
            foreach (var paragraph in text)
            {
                var row = "";
                foreach (var word in paragraph.Split(' '))
                {
                    var next = row.Length == 0 ? word : row + " " + word;
                    if (row.Length > 0 && Measure(font, next, px) > width)
                    {
                        lines.Add(row);
                        row = word;
                    }
                    else row = next;
                    tooWide |= Measure(font, row, px) > width;
                }
                lines.Add(row);
            }
            if ((!tooWide && lines.Count * px * 1.2f * spacing <= height) || attempt >= 12 || px < 6f) return (lines.ToArray(), px);
            px *= 0.9f;
        }
    }

    private float Measure(byte font, string line, float px)
    {
        float w = 0;
        int i = 0;
        while (i < line.Length)
        {
            bool icon = Fonts.IsIcon(line[i]);
            int j = i;
            while (j < line.Length && Fonts.IsIcon(line[j]) == icon) j++;
            w += Raylib.MeasureTextEx(fonts.Pick(icon ? (byte)2 : font), line[i..j], px, 0).X;
            i = j;
        }
        return w;
    }

    /// <summary>Forgets the layouts used least lately once there are many (a scene full of changing counters).</summary>
    public void Trim()
    {
        if (known.Count <= Kept) return;
        foreach (var k in known.OrderBy(kv => kv.Value.lastUsed).Take(known.Count - Kept / 2).Select(kv => kv.Key).ToArray()) known.Remove(k);
    }
}
