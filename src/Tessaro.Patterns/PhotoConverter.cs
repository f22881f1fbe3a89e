using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tessaro.Patterns;

/// <summary>
/// Turns a player's image (a photo as readily as a drawing) into a pattern: it samples the image cell by cell,
/// smooths the cell colours without blurring their edges, clusters them into the asked number of colours, clears
/// away lone speckles, rounds every colour to the game's tenths and merges colours a player could not tell apart on
/// the palette. The result depends only on the image and the options.
/// </summary>
public static class PhotoConverter
{
    /// <summary>Samples per cell along each axis: the cell's colour is the mean of a 4 x 4 grid.</summary>
    private const int Supersample = 4;

    /// <summary>Neighbours closer than this in colour are smoothed together; a larger difference is an edge.</summary>
    private const double SmoothingSigma = 7;

    private const int KMeansRounds = 16;

    /// <summary>
    /// Converts <paramref name="source"/>. <paramref name="progress"/> hears fractions from 0 to 1; a cancelled
    /// <paramref name="cancel"/> stops the work between steps (the preview screen drops a result it no longer wants).
    /// </summary>
    public static PatternImage Convert(SourcePicture source, PhotoOptions options, Action<float>? progress = null, CancellationToken cancel = default)
    {
        var o = options.Clamped();
        int longSide = Math.Min(o.Cells, Math.Max(source.Width, source.Height));
        int w, h;
        if (source.Width >= source.Height)
        {
            w = longSide;
            h = Math.Max(1, (int)Math.Round((double)longSide * source.Height / source.Width));
        }
        else
        {
            h = longSide;
            w = Math.Max(1, (int)Math.Round((double)longSide * source.Width / source.Height));
        }

        progress?.Invoke(0f);
        var (labs, coverage) = SampleCells(source, w, h, o.RemoveBackground);
        cancel.ThrowIfCancellationRequested();
        progress?.Invoke(0.25f);

        var paintable = new bool[w * h];
        for (int i = 0; i < paintable.Length; i++) paintable[i] = !o.RemoveBackground || coverage[i] >= 0.5;
        if (!paintable.Contains(true)) Array.Fill(paintable, true);

        labs = Smooth(labs, paintable, w, h);
        cancel.ThrowIfCancellationRequested();
        progress?.Invoke(0.4f);

        var centres = Cluster(labs, paintable, o.Colours);
        cancel.ThrowIfCancellationRequested();
        progress?.Invoke(0.7f);

        var cells = new int[w * h];
        for (int i = 0; i < cells.Length; i++) cells[i] = paintable[i] ? Nearest(centres, labs[i]) : -1;
        var palette = SnapAndMerge(cells, labs, centres.Count);
        RemoveSpeckles(cells, w, h);
        RemoveSpeckles(cells, w, h);
        if (o.RemoveBackground) ClearPlainBorder(cells, w, h);
        cancel.ThrowIfCancellationRequested();
        progress?.Invoke(0.95f);

        var rgba = new byte[w * h * 4];
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i] < 0) continue;
            var c = palette[cells[i]];
            rgba[i * 4] = c.R; rgba[i * 4 + 1] = c.G; rgba[i * 4 + 2] = c.B; rgba[i * 4 + 3] = 255;
        }
        progress?.Invoke(1f);
        return new PatternImage(w, h, rgba);
    }

    /// <summary>Each cell's mean colour (weighted by alpha, or over white when the background is kept) and its coverage.</summary>
    private static (Lab[] labs, double[] coverage) SampleCells(SourcePicture source, int w, int h, bool removeBackground)
    {
        int sw = w * Supersample, sh = h * Supersample;
        var px = new byte[sw * sh * 4];
        var srcInfo = new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var dstInfo = new SKImageInfo(sw, sh, SKColorType.Rgba8888, SKAlphaType.Premul);
        var src = source.Rgba.ToArray();
        var sh1 = GCHandle.Alloc(src, GCHandleType.Pinned);
        var dh = GCHandle.Alloc(px, GCHandleType.Pinned);
        try
        {
            using var from = new SKPixmap(srcInfo, sh1.AddrOfPinnedObject(), source.Width * 4);
            using var to = new SKPixmap(dstInfo, dh.AddrOfPinnedObject(), sw * 4);
            // Enlarging small pixel art keeps its hard edges; shrinking a photo averages it.
            var sampling = sw >= source.Width * 2 ? new SKSamplingOptions(SKFilterMode.Nearest, SKMipmapMode.None)
                                                  : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            if (!from.ScalePixels(to, sampling)) throw new InvalidDataException("the picture could not be sampled");
        }
        finally { sh1.Free(); dh.Free(); }

        var labs = new Lab[w * h];
        var coverage = new double[w * h];
        const int n = Supersample * Supersample;
        for (int cy = 0; cy < h; cy++)
            for (int cx = 0; cx < w; cx++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < Supersample; j++)
                {
                    int row = ((cy * Supersample + j) * sw + cx * Supersample) * 4;
                    for (int i = 0; i < Supersample; i++)
                    {
                        int at = row + i * 4;
                        r += px[at]; g += px[at + 1]; b += px[at + 2]; a += px[at + 3];
                    }
                }
                int cell = cy * w + cx;
                coverage[cell] = a / (255.0 * n);
                if (removeBackground)
                {
                    // Premultiplied sums: dividing by alpha gives the colour itself.
                    if (a > 0) { r = r * 255 / a; g = g * 255 / a; b = b * 255 / a; }
                }
                else
                {
                    // Over white: a transparent part of the image shows as the paper it is drawn on.
                    double clear = 255.0 * n - a;
                    r = (r + clear) / n; g = (g + clear) / n; b = (b + clear) / n;
                }
                labs[cell] = Lab.FromRgb(ToByte(r), ToByte(g), ToByte(b));
            }
        return (labs, coverage);
    }

    private static byte ToByte(double v) => (byte)Math.Clamp((int)Math.Round(v), 0, 255);

    /// <summary>One pass of an edge-keeping blur over the cells: like colours soften into each other, unlike ones stay apart.</summary>
    private static Lab[] Smooth(Lab[] labs, bool[] paintable, int w, int h)
    {
        var result = new Lab[labs.Length];
        double twoSigma2 = 2 * SmoothingSigma * SmoothingSigma;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (!paintable[i]) { result[i] = labs[i]; continue; }
                var own = labs[i];
                double sl = 0, sa = 0, sb = 0, sw = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                        int j = ny * w + nx;
                        if (!paintable[j]) continue;
                        double weight = Math.Exp(-own.DistanceSquaredTo(labs[j]) / twoSigma2) * (dx == 0 && dy == 0 ? 2 : 1);
                        sl += labs[j].L * weight; sa += labs[j].A * weight; sb += labs[j].B * weight; sw += weight;
                    }
                result[i] = new Lab(sl / sw, sa / sw, sb / sw);
            }
        return result;
    }

    /// <summary>
    /// K-means in Lab over the cell colours (the image's downscaled copy), seeded k-means++ style from a fixed seed
    /// so the same image always gives the same colours.
    /// </summary>
    internal static List<Lab> Cluster(Lab[] labs, bool[] paintable, int k)
    {
        var points = new List<Lab>();
        for (int i = 0; i < labs.Length; i++) if (paintable[i]) points.Add(labs[i]);
        var random = new Random(0x7e55a0);
        var centres = new List<Lab> { points[points.Count / 2] };
        var nearest = new double[points.Count];
        for (int i = 0; i < points.Count; i++) nearest[i] = points[i].DistanceSquaredTo(centres[0]);
        while (centres.Count < k)
        {
            double total = nearest.Sum();
            if (total <= 1e-9) break; // fewer distinct colours than asked for
            double pick = random.NextDouble() * total;
            int chosen = points.Count - 1;
            for (int i = 0; i < points.Count; i++)
            {
                pick -= nearest[i];
                if (pick <= 0) { chosen = i; break; }
            }
            centres.Add(points[chosen]);
            for (int i = 0; i < points.Count; i++) nearest[i] = Math.Min(nearest[i], points[i].DistanceSquaredTo(points[chosen]));
        }

        var assign = new int[points.Count];
        for (int round = 0; round < KMeansRounds; round++)
        {
            bool changed = round == 0;
            for (int i = 0; i < points.Count; i++)
            {
                int c = Nearest(centres, points[i]);
                if (c != assign[i]) { assign[i] = c; changed = true; }
            }
            if (!changed) break;
            var sums = new (double L, double A, double B, int N)[centres.Count];
            for (int i = 0; i < points.Count; i++)
            {
                ref var s = ref sums[assign[i]];
                s.L += points[i].L; s.A += points[i].A; s.B += points[i].B; s.N++;
            }
            for (int c = 0; c < centres.Count; c++)
                if (sums[c].N > 0) centres[c] = new Lab(sums[c].L / sums[c].N, sums[c].A / sums[c].N, sums[c].B / sums[c].N);
        }
        return centres;
    }

    private static int Nearest(List<Lab> centres, Lab x)
    {
        int best = 0;
        double bestD = double.MaxValue;
        for (int c = 0; c < centres.Count; c++)
        {
            double d = centres[c].DistanceSquaredTo(x);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    /// <summary>
    /// Gives each cluster the tenths colour nearest its cells' mean, joins clusters that land on the same one, then
    /// merges the closest pair under <see cref="PhotoOptions.MergeDeltaE"/> (the rarer into the commoner) until none
    /// is left. Renumbers the cells to the returned palette.
    /// </summary>
    private static List<Rgb> SnapAndMerge(int[] cells, Lab[] labs, int clusters)
    {
        var sums = new (double L, double A, double B, int N)[clusters];
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i] < 0) continue;
            ref var s = ref sums[cells[i]];
            s.L += labs[i].L; s.A += labs[i].A; s.B += labs[i].B; s.N++;
        }
        var keyOf = new int[clusters];
        var counts = new Dictionary<int, int>();
        for (int c = 0; c < clusters; c++)
        {
            if (sums[c].N == 0) { keyOf[c] = -1; continue; }
            keyOf[c] = Tenths.Nearest(new Lab(sums[c].L / sums[c].N, sums[c].A / sums[c].N, sums[c].B / sums[c].N));
            counts[keyOf[c]] = counts.GetValueOrDefault(keyOf[c]) + sums[c].N;
        }

        // Merge close tenths colours: key -> the key it joined.
        var joined = new Dictionary<int, int>();
        while (true)
        {
            var keys = counts.Keys.OrderBy(k => k).ToList();
            int a = -1, b = -1;
            double best = PhotoOptions.MergeDeltaE;
            for (int i = 0; i < keys.Count; i++)
                for (int j = i + 1; j < keys.Count; j++)
                {
                    double d = Tenths.All[keys[i]].Lab.DistanceTo(Tenths.All[keys[j]].Lab);
                    if (d < best) { best = d; a = keys[i]; b = keys[j]; }
                }
            if (a < 0) break;
            if (counts[a] < counts[b] || (counts[a] == counts[b] && a > b)) (a, b) = (b, a);
            counts[a] += counts[b];
            counts.Remove(b);
            joined[b] = a;
        }
        int Final(int key) { while (joined.TryGetValue(key, out var next)) key = next; return key; }

        // Palette in order of use, most used first; ties by key.
        var order = counts.OrderByDescending(p => p.Value).ThenBy(p => p.Key).Select(p => p.Key).ToList();
        var index = order.Select((key, i) => (key, i)).ToDictionary(t => t.key, t => t.i);
        for (int i = 0; i < cells.Length; i++)
            if (cells[i] >= 0) cells[i] = index[Final(keyOf[cells[i]])];
        return order.Select(Tenths.FromKey).ToList();
    }

    private static readonly (int X, int Y)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>A cell with no neighbour of its own colour takes the colour most of its neighbours have.</summary>
    private static void RemoveSpeckles(int[] cells, int w, int h)
    {
        var before = (int[])cells.Clone();
        Span<int> seen = stackalloc int[4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int own = before[y * w + x];
                if (own < 0) continue;
                int n = 0;
                bool alone = true;
                foreach (var (dx, dy) in Neighbours)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    int c = before[ny * w + nx];
                    if (c < 0) continue;
                    if (c == own) { alone = false; break; }
                    seen[n++] = c;
                }
                if (!alone || n < 2) continue;
                int best = -1, bestVotes = 0;
                for (int i = 0; i < n; i++)
                {
                    int votes = 0;
                    for (int j = 0; j < n; j++) if (seen[j] == seen[i]) votes++;
                    if (votes > bestVotes || (votes == bestVotes && seen[i] < best)) { bestVotes = votes; best = seen[i]; }
                }
                cells[y * w + x] = best;
            }
    }

    /// <summary>
    /// When most of the border is one colour, the area of that colour that touches the border is background. A
    /// picture that would then be all background keeps its cells.
    /// </summary>
    private static void ClearPlainBorder(int[] cells, int w, int h)
    {
        var tally = new Dictionary<int, int>();
        int border = 0;
        void Count(int i) { border++; if (cells[i] >= 0) tally[cells[i]] = tally.GetValueOrDefault(cells[i]) + 1; }
        for (int x = 0; x < w; x++) { Count(x); if (h > 1) Count((h - 1) * w + x); }
        for (int y = 1; y < h - 1; y++) { Count(y * w); if (w > 1) Count(y * w + w - 1); }
        if (tally.Count == 0) return;
        var (colour, count) = tally.OrderByDescending(p => p.Value).ThenBy(p => p.Key).First();
        if (count < border * 0.6) return;

        var cleared = (int[])cells.Clone();
        var queue = new Queue<int>();
        void Seed(int i) { if (cleared[i] == colour) { cleared[i] = -1; queue.Enqueue(i); } }
        for (int x = 0; x < w; x++) { Seed(x); Seed((h - 1) * w + x); }
        for (int y = 0; y < h; y++) { Seed(y * w); Seed(y * w + w - 1); }
        while (queue.Count > 0)
        {
            int i = queue.Dequeue(), x = i % w, y = i / w;
            foreach (var (dx, dy) in Neighbours)
            {
                int nx = x + dx, ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < w && ny < h) Seed(ny * w + nx);
            }
        }
        if (cleared.Any(c => c >= 0)) Array.Copy(cleared, cells, cells.Length);
    }
}
