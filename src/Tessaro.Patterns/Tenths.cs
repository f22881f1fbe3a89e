namespace Tessaro.Patterns;

/// <summary>
/// The game keeps colours in tenths: each channel as a float in [0, 1] is multiplied by ten,
/// rounded half to even and divided by ten. Two colours are the same paint if they agree after that.
/// </summary>
public static class Tenths
{
    /// <summary>The eleven 8-bit levels that are exactly a tenth step: 0, 26, 51, ... 255.</summary>
    public static readonly byte[] Levels = [0, 26, 51, 77, 102, 128, 153, 179, 204, 230, 255];

    /// <summary>Tenth step (0..10) of one 8-bit channel, as the game rounds it.</summary>
    public static int Step(byte channel) => (int)Math.Round(channel / 255f * 10f, MidpointRounding.ToEven);

    public static byte RoundChannel(byte channel) => Levels[Step(channel)];

    public static Rgb Round(Rgb c) => new(RoundChannel(c.R), RoundChannel(c.G), RoundChannel(c.B));

    /// <summary>A key that is equal for two colours exactly when the game treats them as one.</summary>
    public static int Key(Rgb c) => Step(c.R) * 121 + Step(c.G) * 11 + Step(c.B);

    public static Rgb FromKey(int key) => new(Levels[key / 121], Levels[key / 11 % 11], Levels[key % 11]);

    public static bool IsTenths(Rgb c) => Round(c) == c;

    /// <summary>All 1331 tenths colours with their Lab values, in key order.</summary>
    public static readonly (Rgb Rgb, Lab Lab)[] All = BuildAll();

    private static (Rgb, Lab)[] BuildAll()
    {
        var all = new (Rgb, Lab)[1331];
        for (int k = 0; k < all.Length; k++)
        {
            var c = FromKey(k);
            all[k] = (c, Lab.FromRgb(c));
        }
        return all;
    }

    /// <summary>Key of the tenths colour nearest to <paramref name="target"/> (ΔE), skipping keys in <paramref name="taken"/>.</summary>
    public static int Nearest(Lab target, ISet<int>? taken = null)
    {
        int best = -1;
        double bestD = double.MaxValue;
        for (int k = 0; k < All.Length; k++)
        {
            if (taken != null && taken.Contains(k))
                continue;
            double d = All[k].Lab.DistanceSquaredTo(target);
            if (d < bestD)
            {
                bestD = d;
                best = k;
            }
        }
        return best;
    }
}
