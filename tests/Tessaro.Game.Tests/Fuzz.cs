using System.Text;

namespace Tessaro.Game.Tests;

/// <summary>
/// Seeded fuzzing: each case has its own seed, printed when the case fails, so one failing case is replayed with
/// TESSARO_FUZZ_SEED=that seed and TESSARO_FUZZ_CASES=1. TESSARO_FUZZ_CASES sets how many cases a suite runs.
/// </summary>
public static class Fuzz
{
    public static int Cases => EnvInt("TESSARO_FUZZ_CASES", 10_000);
    public static int BaseSeed => EnvInt("TESSARO_FUZZ_SEED", 20261223);

    public static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;

    /// <summary>Runs <paramref name="body"/> for each case with its own seeded random; a failure names the suite, the case and its seed.</summary>
    public static void Run(string suite, Action<Random, int> body, int? cases = null)
    {
        int n = cases ?? Cases;
        for (int i = 0; i < n; i++)
        {
            int seed = BaseSeed + i;
            try { body(new Random(seed), i); }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"{suite}: case {i} failed (TESSARO_FUZZ_SEED={seed} TESSARO_FUZZ_CASES=1): {e}");
            }
        }
    }

    /// <summary>A broken copy of a good PNG: cut short, bits flipped, zeroed, chunks dropped, or a header claiming another size.</summary>
    public static byte[] MutatePng(Random r, byte[] good)
    {
        var b = (byte[])good.Clone();
        switch (r.Next(9))
        {
            case 0: return b[..r.Next(b.Length + 1)];
            case 1:
                if (b.Length == 0) return b;
                for (int k = r.Next(1, 9); k > 0; k--) b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                return b;
            case 2: return new byte[r.Next(0, 64)];
            case 3:
            {
                if (b.Length == 0) return b;
                int at = r.Next(b.Length), len = r.Next(1, Math.Min(64, b.Length - at) + 1);
                Array.Clear(b, at, len);
                return b;
            }
            case 4: return HeaderSize(b, HugeOrOdd(r), HugeOrOdd(r), fixCrc: r.Next(2) == 0);
            case 5:
            {
                var junk = new byte[r.Next(0, 200)];
                r.NextBytes(junk);
                return r.Next(2) == 0 || b.Length < 8 ? junk : [.. b[..8], .. junk];
            }
            case 6: // a chunk's length field set to something wild
            {
                int at = 33 + r.Next(Math.Max(1, b.Length - 40));
                if (at + 4 <= b.Length) WriteBE(b, at, (uint)r.Next());
                return b;
            }
            case 7: // bytes appended or a run of data cut from the middle
            {
                if (r.Next(2) == 0) { var tail = new byte[r.Next(1, 100)]; r.NextBytes(tail); return [.. b, .. tail]; }
                if (b.Length <= 8) return b;
                int from = r.Next(8, b.Length), to = Math.Min(b.Length, from + r.Next(1, 40));
                return [.. b[..from], .. b[to..]];
            }
            default: // several of the above at once
                return MutatePng(r, MutatePng(r, b));
        }
    }

    private static int HugeOrOdd(Random r) => r.Next(6) switch
    {
        0 => 0,
        1 => int.MaxValue,
        2 => r.Next(1, 100_000),
        3 => 8192 + r.Next(1, 100),
        4 => -r.Next(1, 1000),
        _ => r.Next(1, 64),
    };

    /// <summary>The PNG with its header's width and height replaced (and its checksum mended when asked).</summary>
    public static byte[] HeaderSize(byte[] png, int width, int height, bool fixCrc)
    {
        var b = (byte[])png.Clone();
        if (b.Length < 33) return b;
        WriteBE(b, 16, (uint)width);
        WriteBE(b, 20, (uint)height);
        if (fixCrc) WriteBE(b, 29, Crc32(b.AsSpan(12, 17)));
        return b;
    }

    private static void WriteBE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in data) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>Text that is nearly JSON: a good document with values swapped for wrong types, huge numbers, cut short, or plain noise.</summary>
    public static byte[] MutateJson(Random r, IReadOnlyList<string> keys)
    {
        string[] values =
        {
            "0", "1", "-1", "2147483647", "2147483648", "-2147483649", "1e308", "1e999", "-0", "0.5", "NaN", "\"1\"", "\"\"", "null",
            "true", "false", "[]", "[null]", "[1,2]", "{}", "{\"a\":1}", "\"../../escape\"", "\"/\"", "\"a/b\"", "\"..\"", "\".\"",
            "\"\\u0000\"", "\"" + new string('x', 5000) + "\"", "[\"a\", null, 3]", "99999999999999999999999999",
        };
        if (r.Next(10) == 0)
        {
            var noise = new byte[r.Next(0, 300)];
            r.NextBytes(noise);
            return noise;
        }
        var sb = new StringBuilder("{");
        int count = r.Next(0, keys.Count + 3);
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            var key = r.Next(8) == 0 ? "k" + r.Next(100) : keys[r.Next(keys.Count)];
            sb.Append('"').Append(key).Append("\":").Append(values[r.Next(values.Length)]);
        }
        sb.Append('}');
        var text = sb.ToString();
        if (r.Next(6) == 0) text = text[..r.Next(text.Length + 1)];
        if (r.Next(8) == 0) text = new string('[', r.Next(1, 2000)) + text;
        var bytes = Encoding.UTF8.GetBytes(text);
        if (r.Next(8) == 0 && bytes.Length > 0) bytes[r.Next(bytes.Length)] ^= (byte)(1 << r.Next(8));
        return bytes;
    }

    /// <summary>Every file under <paramref name="root"/> that is not inside one of <paramref name="allowed"/>.</summary>
    public static string[] FilesOutside(string root, params string[] allowed)
    {
        var ok = allowed.Select(a => Path.GetFullPath(a).TrimEnd('/') + "/").ToArray();
        return Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !ok.Any(a => Path.GetFullPath(f).StartsWith(a, StringComparison.Ordinal))).ToArray();
    }
}
