using SkiaSharp;
using Svg.Skia;

namespace Tessaro.Patterns;

/// <summary>
/// Turns a source image (SVG, PNG or JPEG) into a pattern with one pixel per cell.
/// The result depends only on the source bytes and the options.
/// </summary>
public static class PatternConverter
{
    /// <param name="source">The image file's bytes.</param>
    /// <param name="kind">"svg", "png" or "jpeg" (also "jpg"); a leading dot is ignored.</param>
    public static PatternImage Convert(byte[] source, string kind, ConvertOptions? options = null)
    {
        options ??= new ConvertOptions();
        Validate(options);
        using var art = SourceArt.Load(source, kind);
        var grid = Sample(art, options);
        var quantised = Quantise(grid, options);
        Clean(quantised, options);
        if (options.Outline)
            AddOutline(quantised, options);
        KeepPaletteRules(quantised, options);
        return quantised.ToImage();
    }

    /// <summary>Converts an image file, taking its kind from the file name's extension.</summary>
    public static PatternImage ConvertFile(string path, ConvertOptions? options = null) =>
        Convert(File.ReadAllBytes(path), KindOf(path), options);

    /// <summary>"svg", "png" or "jpeg" for a file name, or throws for anything else.</summary>
    public static string KindOf(string fileName) => Path.GetExtension(fileName).ToLowerInvariant() switch
    {
        ".svg" => "svg",
        ".png" => "png",
        ".jpg" or ".jpeg" => "jpeg",
        var other => throw new ArgumentException($"Cannot make a pattern from a '{other}' file.", nameof(fileName)),
    };

    private static void Validate(ConvertOptions o)
    {
        if (o.Size < 4 || o.Size > ConvertOptions.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(o), $"Patterns are 4 to {ConvertOptions.MaxSize} cells across (Size).");
        if (o.Margin < 0 || o.Margin * 2 >= o.Size)
            throw new ArgumentOutOfRangeException(nameof(o), "The margin must leave cells inside it (Margin).");
        if (o.MaxColours < 1 || o.MaxTotalColours < o.MaxColours)
            throw new ArgumentOutOfRangeException(nameof(o), "MaxColours must be at least 1 and at most MaxTotalColours.");
        if (o.Samples < 1 || o.RenderSize < 16)
            throw new ArgumentOutOfRangeException(nameof(o), "Samples must be at least 1 and RenderSize at least 16.");
    }

    // ---------------------------------------------------------------- sampling

    /// <summary>Per cell: whether it is paintable and the opaque sample colours that vote for its colour.</summary>
    internal sealed class SampleGrid(int size)
    {
        public int Size { get; } = size;
        public bool[] Paintable { get; } = new bool[size * size];
        public List<uint>[] Votes { get; } = new List<uint>[size * size];
    }

    internal static SampleGrid Sample(SourceArt art, ConvertOptions o)
    {
        // First pass: find the visible content.
        var content = art.ContentBounds(o.RenderSize);
        if (o.Crop is { } c)
            content = new SKRect(content.Left + (float)c.X * content.Width, content.Top + (float)c.Y * content.Height,
                content.Left + (float)(c.X + c.W) * content.Width, content.Top + (float)(c.Y + c.H) * content.Height);

        // Second pass: draw the content centred in the square inside the margin.
        int n = o.Size;
        int cellPx = Math.Max(o.Samples, (o.RenderSize + n - 1) / n);
        int inner = (n - 2 * o.Margin) * cellPx;
        float scale = inner / Math.Max(content.Width, content.Height);
        float offX = o.Margin * cellPx + (inner - content.Width * scale) / 2 - content.Left * scale;
        float offY = o.Margin * cellPx + (inner - content.Height * scale) / 2 - content.Top * scale;
        using var bitmap = new SKBitmap(new SKImageInfo(n * cellPx, n * cellPx, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.ClipRect(new SKRect(0, 0, n * cellPx, n * cellPx));
            canvas.Translate(offX, offY);
            canvas.Scale(scale);
            canvas.ClipRect(content);
            art.Draw(canvas, scale);
        }

        var pixels = bitmap.GetPixelSpan();
        int stride = bitmap.RowBytes;
        var grid = new SampleGrid(n);
        int s = o.Samples;
        for (int cy = 0; cy < n; cy++)
            for (int cx = 0; cx < n; cx++)
            {
                int alphaSum = 0;
                var votes = new List<uint>(s * s);
                for (int j = 0; j < s; j++)
                    for (int i = 0; i < s; i++)
                    {
                        int px = cx * cellPx + (int)((i + 0.5) * cellPx / s);
                        int py = cy * cellPx + (int)((j + 0.5) * cellPx / s);
                        int at = py * stride + px * 4;
                        byte r = pixels[at], g = pixels[at + 1], b = pixels[at + 2], a = pixels[at + 3];
                        alphaSum += a;
                        if (a >= 128)
                        {
                            // Premultiplied: divide by alpha to get the colour itself.
                            r = (byte)Math.Min(255, (r * 255 + a / 2) / a);
                            g = (byte)Math.Min(255, (g * 255 + a / 2) / a);
                            b = (byte)Math.Min(255, (b * 255 + a / 2) / a);
                            votes.Add((uint)(r << 16 | g << 8 | b));
                        }
                    }
                int cell = cy * n + cx;
                grid.Votes[cell] = votes;
                grid.Paintable[cell] = alphaSum >= o.Coverage * 255.0 * s * s && votes.Count > 0;
            }
        return grid;
    }

    // ---------------------------------------------------------------- colours

    /// <summary>The working pattern: a palette of tenths colours and a palette index per cell (-1 = background).</summary>
    internal sealed class Quantised(int size)
    {
        public int Size { get; } = size;
        public int[] Cells { get; } = new int[size * size];
        public List<Rgb> Palette { get; } = [];

        public Lab LabOf(int index) => Lab.FromRgb(Palette[index]);

        public int[] Counts()
        {
            var counts = new int[Palette.Count];
            foreach (var c in Cells)
                if (c >= 0)
                    counts[c]++;
            return counts;
        }

        public void Replace(int from, int to)
        {
            for (int i = 0; i < Cells.Length; i++)
                if (Cells[i] == from)
                    Cells[i] = to;
        }

        /// <summary>Drops unused palette entries, keeping the order of the rest.</summary>
        public void Compact()
        {
            var counts = Counts();
            var map = new int[Palette.Count];
            var kept = new List<Rgb>();
            for (int i = 0; i < Palette.Count; i++)
            {
                map[i] = counts[i] > 0 ? kept.Count : -1;
                if (counts[i] > 0)
                    kept.Add(Palette[i]);
            }
            for (int i = 0; i < Cells.Length; i++)
                if (Cells[i] >= 0)
                    Cells[i] = map[Cells[i]];
            Palette.Clear();
            Palette.AddRange(kept);
        }

        public PatternImage ToImage()
        {
            var rgba = new byte[Size * Size * 4];
            for (int i = 0; i < Cells.Length; i++)
            {
                if (Cells[i] < 0)
                    continue;
                var c = Palette[Cells[i]];
                rgba[i * 4] = c.R;
                rgba[i * 4 + 1] = c.G;
                rgba[i * 4 + 2] = c.B;
                rgba[i * 4 + 3] = 255;
            }
            return new PatternImage(Size, Size, rgba);
        }
    }

    internal static Quantised Quantise(SampleGrid grid, ConvertOptions o)
    {
        // Weighted histogram of the voting samples, most frequent first (ties by colour value).
        var histogram = new Dictionary<uint, int>();
        for (int i = 0; i < grid.Votes.Length; i++)
        {
            if (!grid.Paintable[i])
                continue;
            foreach (var v in grid.Votes[i])
                histogram[v] = histogram.GetValueOrDefault(v) + 1;
        }
        var colours = histogram.OrderByDescending(p => p.Value).ThenBy(p => p.Key).ToArray();
        var labs = colours.Select(p => Lab.FromRgb(Rgb.FromPacked(p.Key))).ToArray();
        var weights = colours.Select(p => (double)p.Value).ToArray();

        var centres = KMeans(labs, weights, o.MaxColours);
        var nearest = new Dictionary<uint, int>(colours.Length);
        for (int i = 0; i < colours.Length; i++)
            nearest[colours[i].Key] = NearestIndex(centres, labs[i]);

        // Each cell takes the colour most of its samples belong to.
        var q = new Quantised(grid.Size);
        var tally = new int[Math.Max(1, centres.Count)];
        for (int i = 0; i < q.Cells.Length; i++)
        {
            q.Cells[i] = -1;
            if (!grid.Paintable[i])
                continue;
            Array.Clear(tally);
            foreach (var v in grid.Votes[i])
                tally[nearest[v]]++;
            int best = 0;
            for (int k = 1; k < tally.Length; k++)
                if (tally[k] > tally[best])
                    best = k;
            q.Cells[i] = best;
        }

        SnapToTenths(q, centres, o);
        return q;
    }

    /// <summary>Weighted k-means in Lab, seeded from the most frequent colours that are not near an earlier seed.</summary>
    internal static List<Lab> KMeans(Lab[] labs, double[] weights, int k)
    {
        var centres = new List<Lab>();
        for (double spread = 12; spread >= 0 && centres.Count < k; spread -= 4)
        {
            for (int i = 0; i < labs.Length && centres.Count < k; i++)
            {
                bool far = true;
                foreach (var c in centres)
                    if (c.DistanceTo(labs[i]) <= spread)
                    {
                        far = false;
                        break;
                    }
                if (far)
                    centres.Add(labs[i]);
            }
            if (centres.Count >= labs.Length)
                break;
        }

        var assign = new int[labs.Length];
        for (int iteration = 0; iteration < 24; iteration++)
        {
            bool changed = iteration == 0;
            for (int i = 0; i < labs.Length; i++)
            {
                int c = NearestIndex(centres, labs[i]);
                if (c != assign[i])
                {
                    assign[i] = c;
                    changed = true;
                }
            }
            if (!changed)
                break;
            var sums = new (double L, double A, double B, double W)[centres.Count];
            for (int i = 0; i < labs.Length; i++)
            {
                ref var s = ref sums[assign[i]];
                s.L += labs[i].L * weights[i];
                s.A += labs[i].A * weights[i];
                s.B += labs[i].B * weights[i];
                s.W += weights[i];
            }
            for (int c = 0; c < centres.Count; c++)
                if (sums[c].W > 0)
                    centres[c] = new Lab(sums[c].L / sums[c].W, sums[c].A / sums[c].W, sums[c].B / sums[c].W);
        }
        return centres;
    }

    private static int NearestIndex(List<Lab> centres, Lab x)
    {
        int best = 0;
        double bestD = double.MaxValue;
        for (int c = 0; c < centres.Count; c++)
        {
            double d = centres[c].DistanceSquaredTo(x);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>
    /// Gives every cluster a tenths colour. The most used clusters choose first; a later one that lands on a
    /// taken colour moves to the nearest free one if that costs little, else it merges with the owner.
    /// </summary>
    internal static void SnapToTenths(Quantised q, List<Lab> centres, ConvertOptions o)
    {
        var counts = new int[centres.Count];
        foreach (var c in q.Cells)
            if (c >= 0)
                counts[c]++;
        var order = Enumerable.Range(0, centres.Count).Where(i => counts[i] > 0)
            .OrderByDescending(i => counts[i]).ThenBy(i => i).ToList();

        var owner = new Dictionary<int, int>(); // tenths key -> palette index
        var map = new int[centres.Count];
        foreach (var i in order)
        {
            int key = Tenths.Nearest(centres[i]);
            if (owner.TryGetValue(key, out int existing))
            {
                int free = Tenths.Nearest(centres[i], owner.Keys.ToHashSet());
                double cost = Tenths.All[free].Lab.DistanceTo(centres[i]) - Tenths.All[key].Lab.DistanceTo(centres[i]);
                if (cost <= o.MoveDeltaE)
                    key = free;
                else
                {
                    map[i] = existing;
                    continue;
                }
            }
            owner[key] = q.Palette.Count;
            map[i] = q.Palette.Count;
            q.Palette.Add(Tenths.FromKey(key));
        }
        for (int c = 0; c < q.Cells.Length; c++)
            if (q.Cells[c] >= 0)
                q.Cells[c] = map[q.Cells[c]];
    }

    // ---------------------------------------------------------------- clean-up

    internal static void Clean(Quantised q, ConvertOptions o)
    {
        for (int pass = 0; pass < 2; pass++)
            if (!RemoveSpeckles(q, o.SpeckleDeltaE))
                break;
        MergeSingleCellColours(q);
        MergeCloseColours(q, o.MergeDeltaE);
        q.Compact();
    }

    private static readonly (int X, int Y)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>A cell with no same-coloured neighbour takes its neighbours' most common colour when that is close.</summary>
    internal static bool RemoveSpeckles(Quantised q, double maxDeltaE)
    {
        int n = q.Size;
        var before = (int[])q.Cells.Clone();
        bool changed = false;
        var tally = new Dictionary<int, int>();
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int own = before[y * n + x];
                if (own < 0 || !Alone(before, n, x, y, tally) || tally.Count == 0)
                    continue;
                var ownLab = q.LabOf(own);
                int best = Commonest(q, tally, ownLab);
                if (q.LabOf(best).DistanceTo(ownLab) < maxDeltaE)
                {
                    q.Cells[y * n + x] = best;
                    changed = true;
                }
            }
        return changed;
    }

    /// <summary>
    /// Whether the cell at (x, y) has no neighbour of its own colour; <paramref name="tally"/> is filled with how
    /// many of its painted neighbours have each other colour (background neighbours are not counted).
    /// </summary>
    private static bool Alone(int[] cells, int n, int x, int y, Dictionary<int, int> tally)
    {
        int own = cells[y * n + x];
        tally.Clear();
        foreach (var (dx, dy) in Neighbours)
        {
            int nx = x + dx, ny = y + dy;
            if (nx < 0 || ny < 0 || nx >= n || ny >= n)
                continue;
            int c = cells[ny * n + nx];
            if (c == own)
                return false;
            if (c >= 0)
                tally[c] = tally.GetValueOrDefault(c) + 1;
        }
        return true;
    }

    /// <summary>The commonest colour of a tally, the one nearest <paramref name="ownLab"/> on a tie, then the lowest.</summary>
    private static int Commonest(Quantised q, Dictionary<int, int> tally, Lab ownLab) =>
        tally.OrderByDescending(p => p.Value).ThenBy(p => q.LabOf(p.Key).DistanceTo(ownLab)).ThenBy(p => p.Key).First().Key;

    /// <summary>A colour painted on one cell only is not worth a palette slot: it joins the nearest other colour.</summary>
    internal static void MergeSingleCellColours(Quantised q)
    {
        var counts = q.Counts();
        for (int i = 0; i < q.Palette.Count; i++)
        {
            if (counts[i] != 1)
                continue;
            int best = Nearest(q, i, counts);
            if (best < 0)
                continue;
            q.Replace(i, best);
            counts[best]++;
            counts[i] = 0;
        }
    }

    /// <summary>Repeatedly merges the closest pair of colours under the threshold, the rarer into the commoner.</summary>
    internal static void MergeCloseColours(Quantised q, double threshold)
    {
        while (true)
        {
            var counts = q.Counts();
            int a = -1, b = -1;
            double bestD = threshold;
            for (int i = 0; i < q.Palette.Count; i++)
                for (int j = i + 1; j < q.Palette.Count; j++)
                {
                    if (counts[i] == 0 || counts[j] == 0)
                        continue;
                    double d = q.LabOf(i).DistanceTo(q.LabOf(j));
                    if (d < bestD)
                    {
                        bestD = d;
                        a = i;
                        b = j;
                    }
                }
            if (a < 0)
                return;
            if (counts[a] < counts[b])
                (a, b) = (b, a);
            q.Replace(b, a);
        }
    }

    // ---------------------------------------------------------------- outline

    /// <summary>
    /// Darkens the cells on the outer edge of the shape (next to background or the border) by one shade of
    /// their own colour. The shade is a tenths colour that stays apart from the original; if it would sit
    /// next to a colour already in the palette, that colour is used instead.
    /// </summary>
    internal static void AddOutline(Quantised q, ConvertOptions o)
    {
        int n = q.Size;
        var edge = new bool[n * n];
        var edgeCounts = new int[q.Palette.Count];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int c = q.Cells[y * n + x];
                if (c < 0)
                    continue;
                foreach (var (dx, dy) in Neighbours)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= n || ny >= n || q.Cells[ny * n + nx] < 0)
                    {
                        edge[y * n + x] = true;
                        edgeCounts[c]++;
                        break;
                    }
                }
            }

        var shade = new int[q.Palette.Count];
        Array.Fill(shade, -1);
        var order = Enumerable.Range(0, q.Palette.Count).Where(i => edgeCounts[i] > 0)
            .OrderByDescending(i => edgeCounts[i]).ThenBy(i => i).ToList();
        foreach (var i in order)
        {
            var dark = DarkerShade(q.Palette[i]);
            if (dark is not { } d)
                continue;
            var dLab = Lab.FromRgb(d);
            int near = -1;
            double nearD = o.MinColourDeltaE;
            for (int j = 0; j < q.Palette.Count; j++)
            {
                double dist = q.LabOf(j).DistanceTo(dLab);
                if (dist < nearD && j != i)
                {
                    nearD = dist;
                    near = j;
                }
            }
            if (near >= 0)
            {
                // Reuse a colour that is already there, unless that is lighter than the cell itself.
                if (q.LabOf(near).L < q.LabOf(i).L)
                    shade[i] = near;
                continue;
            }
            if (q.Palette.Count >= o.MaxTotalColours || edgeCounts[i] < o.OutlineMinCells)
                continue;
            shade[i] = q.Palette.Count;
            q.Palette.Add(d);
        }

        for (int c = 0; c < n * n; c++)
            if (edge[c] && q.Cells[c] >= 0 && q.Cells[c] < shade.Length && shade[q.Cells[c]] >= 0)
                q.Cells[c] = shade[q.Cells[c]];
        q.Compact();
    }

    /// <summary>How far (ΔE) an outline shade sits from its fill, a little above the palette's closest pair.</summary>
    private const double ShadeDeltaE = 11;

    /// <summary>One clearly darker tenths shade of a colour, or null when it is already about as dark as it gets.</summary>
    internal static Rgb? DarkerShade(Rgb colour)
    {
        var lab = Lab.FromRgb(colour);
        if (lab.L < 18)
            return null;
        int own = Tenths.Key(colour);
        foreach (double drop in new[] { 14.0, 20.0, 26.0 })
        {
            double l = Math.Max(4, lab.L - drop);
            var target = new Lab(l, lab.A * 0.95, lab.B * 0.95);
            int key = Tenths.Nearest(target);
            var cand = Tenths.All[key];
            if (key != own && cand.Lab.L < lab.L - 6 && cand.Lab.DistanceTo(lab) >= ShadeDeltaE)
                return cand.Rgb;
        }
        return null;
    }

    // ---------------------------------------------------------------- palette rules

    /// <summary>
    /// The last pass, so every finished pattern paints well: no lone cells, no colour too rare to be worth a
    /// palette button, no two colours a player could mistake for each other, and not too many buttons.
    /// Each merge can leave new lone cells, so the steps repeat until nothing changes.
    /// </summary>
    internal static void KeepPaletteRules(Quantised q, ConvertOptions o)
    {
        for (int round = 0; round < 16; round++)
        {
            bool changed = MendLoneCells(q);
            changed |= MergeRareColours(q, o.MinColourCells);
            changed |= MergeClosestUnder(q, o.MinColourDeltaE);
            changed |= MergeDownTo(q, o.MaxTotalColours);
            q.Compact();
            if (!changed)
                return;
        }
    }

    /// <summary>A cell with no same-coloured neighbour takes its neighbours' commonest colour (nearest on a tie); alone in background it becomes background.</summary>
    internal static bool MendLoneCells(Quantised q)
    {
        int n = q.Size;
        bool changed = false;
        var tally = new Dictionary<int, int>();
        for (int pass = 0; pass < 4; pass++)
        {
            bool any = false;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    int own = q.Cells[y * n + x];
                    if (own < 0 || !Alone(q.Cells, n, x, y, tally))
                        continue;
                    q.Cells[y * n + x] = tally.Count == 0 ? -1 : Commonest(q, tally, q.LabOf(own));
                    any = true;
                }
            changed |= any;
            if (!any)
                break;
        }
        return changed;
    }

    /// <summary>A colour on fewer than <paramref name="minCells"/> cells joins its nearest colour, rarest first.</summary>
    internal static bool MergeRareColours(Quantised q, int minCells)
    {
        bool changed = false;
        while (true)
        {
            var counts = q.Counts();
            int rare = -1;
            for (int i = 0; i < counts.Length; i++)
                if (counts[i] > 0 && counts[i] < minCells && (rare < 0 || counts[i] < counts[rare]))
                    rare = i;
            if (rare < 0)
                return changed;
            int best = Nearest(q, rare, counts);
            if (best < 0)
                return changed;
            q.Replace(rare, best);
            changed = true;
        }
    }

    /// <summary>Merges the closest pair while it is closer than <paramref name="threshold"/>, the rarer into the commoner.</summary>
    internal static bool MergeClosestUnder(Quantised q, double threshold)
    {
        bool changed = false;
        while (ClosestPair(q) is { } pair && pair.Distance < threshold)
        {
            q.Replace(pair.Rarer, pair.Commoner);
            changed = true;
        }
        return changed;
    }

    /// <summary>Merges the closest pairs until at most <paramref name="max"/> colours are left.</summary>
    internal static bool MergeDownTo(Quantised q, int max)
    {
        bool changed = false;
        while (q.Counts().Count(c => c > 0) > max && ClosestPair(q) is { } pair)
        {
            q.Replace(pair.Rarer, pair.Commoner);
            changed = true;
        }
        return changed;
    }

    private static (int Commoner, int Rarer, double Distance)? ClosestPair(Quantised q)
    {
        var counts = q.Counts();
        (int, int, double)? best = null;
        for (int i = 0; i < q.Palette.Count; i++)
            for (int j = i + 1; j < q.Palette.Count; j++)
            {
                if (counts[i] == 0 || counts[j] == 0)
                    continue;
                double d = q.LabOf(i).DistanceTo(q.LabOf(j));
                if (best is not { } b || d < b.Item3)
                    best = counts[i] >= counts[j] ? (i, j, d) : (j, i, d);
            }
        return best;
    }

    private static int Nearest(Quantised q, int colour, int[] counts)
    {
        int best = -1;
        double bestD = double.MaxValue;
        for (int j = 0; j < q.Palette.Count; j++)
        {
            if (j == colour || counts[j] == 0)
                continue;
            double d = q.LabOf(colour).DistanceTo(q.LabOf(j));
            if (d < bestD)
            {
                bestD = d;
                best = j;
            }
        }
        return best;
    }
}
