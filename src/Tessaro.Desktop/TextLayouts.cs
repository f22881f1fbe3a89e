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
        public required float[] lineWidths;
        public required Run[] runs;
        public long lastUsed;
    }

    private const int Kept = 4096;
    private readonly Dictionary<(string, byte, float), Layout> known = new();
    private long uses;

    /// <summary>The layout of <paramref name="text"/> in font 0 (text) or 1 (bold) at <paramref name="px"/> pixels; icons take the icon font.</summary>
    public Layout Of(string text, byte font, float px)
    {
        uses++;
        if (known.TryGetValue((text, font, px), out var l)) { l.lastUsed = uses; return l; }
        var lines = text.Split('\n');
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
        l = new Layout { lineWidths = widths, runs = runs.ToArray(), lastUsed = uses };
        known[(text, font, px)] = l;
        return l;
    }

    /// <summary>Forgets the layouts used least lately once there are many (a scene full of changing counters).</summary>
    public void Trim()
    {
        if (known.Count <= Kept) return;
        foreach (var k in known.OrderBy(kv => kv.Value.lastUsed).Take(known.Count - Kept / 2).Select(kv => kv.Key).ToArray()) known.Remove(k);
    }
}
