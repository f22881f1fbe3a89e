/*
 * Renders sounds to WAV files, draws a waveform image or prints measurements, depending on the
 * first argument. Each command's return value becomes the exit code: 0 when it completes, 2 after
 * the usage text. With no arguments the whole sound bank is rendered, and a known command with too
 * few arguments ends in Usage.
 */
using Tessaro.SoundMaker;
using Tessaro.SoundMaker.Dsp;
using Tessaro.SoundMaker.Sounds;

return args.FirstOrDefault() switch
{
    "render" or null => RenderAll(args.Length > 1 ? args[1] : Path.Combine("assets", "Sounds"),
        args.Length > 2 ? args[2..] : null),
    "waveform" when args.Length >= 3 => WaveformImage(args[1], args[2]),
    "stats" when args.Length >= 2 => Stats(args[1..]),
    _ => Usage(),
};

static int RenderAll(string outDir, string[]? only)
{
    Directory.CreateDirectory(outDir);
    var names = only ?? SoundBank.FileNames.ToArray();
    var assets = new SoundAsset[names.Length];
    // Each iteration fills only its own slot, so files and report lines keep the order of names.
    // SoundBank.Render has to tolerate concurrent calls. Writing starts after the loop, so a
    // failed render throws before any file is written.
    Parallel.For(0, names.Length, i => assets[i] = SoundBank.Render(names[i]));
    foreach (var asset in assets)
    {
        string path = Path.Combine(outDir, asset.FileName);
        File.WriteAllBytes(path, asset.ToWav());
        Console.WriteLine($"{path}: {Describe(asset.Samples, asset.SampleRate)}");
    }
    return 0;
}

static int WaveformImage(string wavPath, string pngPath)
{
    var wav = Wav.Decode(File.ReadAllBytes(wavPath));
    string? dir = Path.GetDirectoryName(pngPath);
    // A bare file name has an empty directory part, which CreateDirectory would reject.
    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    File.WriteAllBytes(pngPath, Waveform.Render(wav.Samples));
    Console.WriteLine($"{pngPath}: waveform of {wavPath}");
    return 0;
}

static int Stats(string[] paths)
{
    foreach (string path in paths)
    {
        var wav = Wav.Decode(File.ReadAllBytes(path));
        Console.WriteLine($"{path}: {wav.Channels} ch, {Describe(wav.Samples, wav.SampleRate)}");
    }
    return 0;
}

static string Describe(short[] s, int sampleRate)
{
    double peak = 0, sum = 0, sq = 0, steps = 0;
    for (int i = 0; i < s.Length; i++)
    {
        // The cast comes before Math.Abs because the short overload throws on -32768.
        peak = Math.Max(peak, Math.Abs((double)s[i]));
        sum += s[i];
        sq += (double)s[i] * s[i];
        if (i > 0) steps += Math.Abs(s[i] - s[i - 1]);
    }
    // At least 1, so an empty file does not divide by zero; its levels then print as -240 dBFS,
    // the floor set in GainToDb.
    double n = Math.Max(1, s.Length);
    // A loop repeats without a click when this step is no larger than the usual step between
    // neighbouring samples, hence the mean step printed beside it.
    double join = s.Length > 1 ? Math.Abs(s[0] - s[^1]) : 0;
    return $"{s.Length / (double)sampleRate:F3} s, {sampleRate} Hz, peak {Mastering.GainToDb(peak / 32767):F2} dBFS, " +
           $"RMS {Mastering.GainToDb(Math.Sqrt(sq / n) / 32767):F2} dBFS, DC {sum / n / 32767:E1}, " +
           $"first/last {s.FirstOrDefault()}/{s.LastOrDefault()}, end-to-start step {join} (mean step {steps / n:F1})";
}

static int Usage()
{
    Console.Error.WriteLine("""
        usage:
          SoundMaker render [outDir] [file.wav ...]   render the game's sounds (default outDir: assets/Sounds)
          SoundMaker waveform in.wav out.png           draw a waveform overview
          SoundMaker stats file.wav ...                duration, peak, RMS, DC and loop join
        """);
    return 2;
}
