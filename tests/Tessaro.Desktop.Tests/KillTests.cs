using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessaro.Engine;
using Tessaro.Game;
using Xunit.Abstractions;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// The real program, killed with SIGKILL at seeded random moments while it paints, leaves (saving) and opens the
/// picture again in a loop, or pauses so that the picture is saved while painting. After every kill the files must be
/// whole and hold at least what the last finished save said, and no cell painted longer ago than the game leaves
/// painting unsaved may be missing; the largest loss is reported. TESSARO_KILLS sets how many kills (200 by default), TESSARO_KILL_SEED the seed, TESSARO_KILL_WORKERS how
/// many programs run at once (8), TESSARO_KILL_MAX_MS the latest moment of a kill after a start (7000).
/// </summary>
[Collection("window")]
public sealed partial class KillTests(Display display, ITestOutputHelper output) : IDisposable
{
    private const string Picture = "0/0";
    private const int Pixel = 8;
    private const int CellsPerRound = 6;
    private const int RoundsPerRun = 6;

    private static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;

    private readonly string root = Directory.CreateTempSubdirectory("tessaro-kill-").FullName;
    public void Dispose() => Directory.Delete(root, recursive: true);

    [GeneratedRegex(@"^colouring: saved List/0/0 \((\d+) cells painted\)$")]
    private static partial Regex SavedLine();

    [GeneratedRegex(@"^script: mark (\d+) at ([0-9.]+) s$")]
    private static partial Regex MarkLine();

    [Fact]
    public async Task Killing_the_game_at_any_moment_never_loses_a_finished_save_or_leaves_a_broken_file()
    {
        int kills = Env("TESSARO_KILLS", 200), seed = Env("TESSARO_KILL_SEED", 20261223), workers = Env("TESSARO_KILL_WORKERS", 8);
        var pattern = new FolderResources(FolderResources.FindAssets(AppContext.BaseDirectory)).LoadTexture("List/" + Picture)!;
        var order = PaintOrder(pattern);
        var clock = Stopwatch.StartNew();
        var limit = TimeSpan.FromMinutes(Env("TESSARO_KILL_MINUTES", 6));
        int killed = 0, finished = 0, saves = 0;
        double largestLossSeconds = 0;
        int largestLossCells = 0;
        var failures = new List<string>();
        var tasks = Enumerable.Range(0, workers).Select(w => Task.Run(() =>
        {
            var r = new Random(seed + w);
            var home = Path.Combine(root, "w" + w);
            var data = Path.Combine(home, "data");
            var config = Path.Combine(home, "config");
            Directory.CreateDirectory(config);
            int floor = 0, run = 0;
            while (Volatile.Read(ref killed) < kills && clock.Elapsed < limit)
            {
                var painted = PaintedOnDisk(data, pattern);
                if (painted.Count + CellsPerRound * RoundsPerRun >= order.Count)
                {
                    // Nearly finished: start the picture afresh so that painting goes on.
                    Directory.Delete(data, recursive: true);
                    painted.Clear();
                    floor = 0;
                }
                var todo = order.Where(c => !painted.Contains(c)).Take(CellsPerRound * RoundsPerRun).ToList();
                // Without the sound key the program writes preferences.json as it starts, so kills meet that write too.
                File.WriteAllText(Path.Combine(config, "preferences.json"), "{\"IsUserLearning\": 1}");
                var script = Path.Combine(home, "script.txt");
                File.WriteAllLines(script, Script(todo));
                int killAfterMs = r.Next(150, Env("TESSARO_KILL_MAX_MS", 7000));
                var started = clock.Elapsed;
                // Now and then a second copy starts on the same folders while the first runs, and is killed too.
                int? secondAfterMs = r.Next(3) == 0 ? r.Next(0, killAfterMs) : null;
                int secondKillMs = r.Next(20, 2000);
                var (wasKilled, lines, errors) = RunAndMaybeKill(script, data, config, home, killAfterMs, secondAfterMs, secondKillMs);
                if (Environment.GetEnvironmentVariable("TESSARO_KILL_VERBOSE") == "1")
                    lock (failures) output.WriteLine($"w{w} run {run}: {(wasKilled ? "killed" : "ended")} after {(clock.Elapsed - started).TotalMilliseconds:0} ms, {lines.Count(l => SavedLine().IsMatch(l))} saves");
                foreach (var l in lines)
                    if (SavedLine().Match(l) is { Success: true } m) { floor = int.Parse(m.Groups[1].Value); Interlocked.Increment(ref saves); }
                if (wasKilled) Interlocked.Increment(ref killed); else Interlocked.Increment(ref finished);
                var lossProblem = CheckLoss(data, pattern, todo, lines, wasKilled, out var lossSeconds, out var lossCells);
                var problem = Check(data, config, pattern, floor) ?? lossProblem;
                lock (failures)
                {
                    largestLossSeconds = Math.Max(largestLossSeconds, lossSeconds);
                    largestLossCells = Math.Max(largestLossCells, lossCells);
                }
                if (problem != null)
                    lock (failures) failures.Add($"worker {w} (TESSARO_KILL_SEED={seed}), run {run}, killed after {killAfterMs} ms: {problem}\n{string.Join("\n", lines.TakeLast(8))}\n{errors}");
                if (!wasKilled && !lines.Any(l => SavedLine().IsMatch(l)) && todo.Count > 0)
                    lock (failures) failures.Add($"worker {w}, run {run}: a run that was not killed saved nothing\n{string.Join("\n", lines.TakeLast(20))}\n{errors}");
                run++;
                if (failures.Count > 0) return;
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        var litter = Directory.GetFiles(root, "*.tmp", SearchOption.AllDirectories);
        output.WriteLine($"{litter.Length} temporary files left by killed writes");
        // A killed write may leave its temporary copy; the next write of that file removes it, so they never pile up.
        var piled = litter.GroupBy(f => Regex.Replace(f, @"\.\d+(\.[0-9a-f]+)?\.tmp$", "")).Where(g => g.Count() > 1).Select(g => g.Key).ToArray();
        Assert.True(piled.Length == 0, "temporary copies pile up: " + string.Join(", ", piled));
        output.WriteLine($"{killed} kills, {finished} runs to the end, {saves} saves logged, in {clock.Elapsed.TotalSeconds:0} s with {workers} programs at once");
        output.WriteLine($"largest loss under SIGKILL: {largestLossCells} cells, the oldest painted {largestLossSeconds:0.00} s of game time before the kill");
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        Assert.True(killed >= kills, $"only {killed} of {kills} kills within {limit.TotalMinutes} minutes");
        Assert.True(saves >= 20, $"only {saves} saves finished: the kills came too early to test anything");
        var outside = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !Regex.IsMatch(f, @"/w\d+/(data|config)/") && !f.EndsWith("/script.txt", StringComparison.Ordinal)).ToArray();
        Assert.True(outside.Length == 0, "the game wrote outside its data and config folders: " + string.Join(", ", outside));
    }

    /// <summary>The cells in the order the game numbers and lists them: colour by colour, each bottom row first.</summary>
    private static List<(int x, int y)> PaintOrder(Texture2D t)
    {
        var index = new Dictionary<Color, int>();
        var lists = new List<List<(int, int)>>();
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                if (c.a < 0.5f) continue;
                var k = c.RoundedToTenths();
                if (!index.TryGetValue(k, out var n)) { n = index[k] = lists.Count; lists.Add(new()); }
                lists[n].Add((x, y));
            }
        return lists.SelectMany(l => l).ToList();
    }

    /// <summary>
    /// Rounds of: answer the resume question if it is asked, paint some cells (each followed by a mark line), then
    /// either leave (which saves) and open the picture again, or pause long enough for the save while painting.
    /// </summary>
    private static IEnumerable<string> Script(List<(int x, int y)> cells)
    {
        yield return "wait 0.4";
        yield return "click yes";
        yield return "wait 0.5";
        for (int round = 0; round * CellsPerRound < cells.Count; round++)
        {
            int i = round * CellsPerRound;
            foreach (var (x, y) in cells.Skip(i).Take(CellsPerRound))
            {
                yield return $"tapcell {x} {y}";
                yield return $"mark {i++}";
            }
            if (round % 2 == 1)
            {
                yield return $"wait {ProgressKeeper.QuietSeconds + 0.5f}";
                continue;
            }
            yield return "key escape";
            yield return "wait 0.05";
            yield return "open " + Picture;
            yield return "wait 0.4";
            yield return "click yes";
            yield return "wait 0.5";
        }
    }

    /// <summary>
    /// How much a run lost: the cells it painted (known from its mark lines) that are not on disk, and how long before
    /// the last mark the oldest of them was painted, in game seconds. A kill may lose only what was painted within
    /// the longest time the game leaves painting unsaved; a run that ended by itself loses nothing.
    /// </summary>
    private static string? CheckLoss(string data, Texture2D pattern, List<(int x, int y)> todo, List<string> lines, bool wasKilled,
        out double lossSeconds, out int lossCells)
    {
        lossSeconds = 0;
        lossCells = 0;
        var marks = new Dictionary<int, double>();
        foreach (var l in lines)
            if (MarkLine().Match(l) is { Success: true } m)
                marks[int.Parse(m.Groups[1].Value)] = double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        if (marks.Count == 0) return null;
        double last = marks.Values.Max();
        var onDisk = PaintedOnDisk(data, pattern);
        var lost = marks.Keys.Where(i => !onDisk.Contains(todo[i])).ToList();
        lossCells = lost.Count;
        if (lost.Count > 0) lossSeconds = last - lost.Min(i => marks[i]);
        if (!wasKilled && lost.Count > 0) return $"a run that ended by itself lost {lost.Count} painted cells";
        if (lossSeconds > ProgressKeeper.LongestUnsavedSeconds)
            return $"a kill lost cells painted {lossSeconds:0.00} s before it, more than the {ProgressKeeper.LongestUnsavedSeconds} s the game leaves painting unsaved";
        return null;
    }

    private (bool killed, List<string> lines, string errors) RunAndMaybeKill(string script, string data, string config, string home, int killAfterMs,
        int? secondAfterMs = null, int secondKillMs = 0)
    {
        var psi = Start(home, "--verbose", "--size", "360x640", "--open", Picture, "--script", script, "--data-dir", data, "--config-dir", config);
        var lines = new List<string>();
        var errors = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null && !e.Data.StartsWith("ALSA", StringComparison.Ordinal)) lock (errors) errors.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        Process? second = null;
        if (secondAfterMs is { } after && !p.WaitForExit(after))
        {
            // It finds the folder taken and leaves, unless the first has just ended; either way it is killed at a moment of its own.
            second = Process.Start(Start(home, "--size", "360x640", "--open", Picture, "--frames", "30",
                "--data-dir", data, "--config-dir", config));
            second!.StandardOutput.ReadToEndAsync();
            second.StandardError.ReadToEndAsync();
        }
        bool killed = false;
        if (!p.WaitForExit(Math.Max(0, killAfterMs - (int)clock.ElapsedMilliseconds)))
        {
            try { p.Kill(); killed = true; } catch (InvalidOperationException) { } // it ended just now
        }
        if (second != null)
        {
            if (!second.WaitForExit(secondKillMs)) try { second.Kill(); } catch (InvalidOperationException) { }
            if (!second.WaitForExit(TimeSpan.FromSeconds(60))) { second.Kill(entireProcessTree: true); throw new TimeoutException("the second copy did not end"); }
            second.Dispose();
        }
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(entireProcessTree: true); throw new TimeoutException("the game did not end"); }
        p.WaitForExit(); // the output readers are done
        lock (lines) return (killed, lines.ToList(), errors.ToString());
    }

    private ProcessStartInfo Start(string home, params string[] args)
    {
        var psi = GameProcess.StartInfo(args);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["DISPLAY"] = display.Name;
        // Everything the program might write on its own account lands in the test's folder, where it is seen.
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "xdg-data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "xdg-config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "xdg-cache");
        psi.Environment["MESA_SHADER_CACHE_DISABLE"] = "true";
        return psi;
    }

    /// <summary>What is wrong with the files after a run, or null.</summary>
    private static string? Check(string data, string config, Texture2D pattern, int floor)
    {
        var progress = Path.Combine(data, "List", "0", "0c.png");
        var preview = Path.Combine(data, "List", "0", "0.png");
        foreach (var file in new[] { progress, preview })
        {
            if (!File.Exists(file)) continue;
            var image = PngCodec.Decode(File.ReadAllBytes(file));
            if (image is not { } img) return $"{Path.GetFileName(file)} does not decode";
            if (img.width != pattern.Width * Pixel || img.height != pattern.Height * Pixel) return $"{Path.GetFileName(file)} is {img.width} x {img.height}";
        }
        int painted = PaintedOnDisk(data, pattern).Count;
        if (painted < floor) return $"the progress file holds {painted} painted cells; the last finished save had {floor}";
        // The replay journal is appended after each save: a kill leaves it whole or cut short in its last record,
        // never ahead of the progress file nor unreadable.
        var journal = Tessaro.Game.ReplayJournal.PathFor(data, 0, 0);
        if (File.Exists(journal))
        {
            var cells = PaintedOnDisk(data, pattern);
            var paintedCells = new bool[pattern.Width * pattern.Height];
            foreach (var (x, y) in cells) paintedCells[y * pattern.Width + x] = true;
            var read = Tessaro.Game.ReplayJournal.Load(new DiskFileStore(), journal, pattern.Width, pattern.Height, paintedCells);
            if (read.Problem is { } problem && !problem.StartsWith("lacks", StringComparison.Ordinal) && !problem.StartsWith("is cut short", StringComparison.Ordinal))
                return "the replay journal " + problem;
        }
        var prefs = Path.Combine(config, "preferences.json");
        if (File.Exists(prefs))
        {
            try { using var _ = JsonDocument.Parse(File.ReadAllBytes(prefs)); }
            catch (JsonException e) { return "preferences.json does not read back: " + e.Message; }
        }
        return null;
    }

    private static HashSet<(int x, int y)> PaintedOnDisk(string data, Texture2D pattern)
    {
        var set = new HashSet<(int, int)>();
        var file = Path.Combine(data, "List", "0", "0c.png");
        if (!File.Exists(file) || PngCodec.Decode(File.ReadAllBytes(file)) is not { } img || img.width != pattern.Width * Pixel) return set;
        for (int y = 0; y < pattern.Height; y++)
            for (int x = 0; x < pattern.Width; x++)
            {
                var c = pattern.GetPixel(x, y);
                if (c.a < 0.5f) continue;
                int i = (y * Pixel * img.width + x * Pixel) * 4;
                var t = Color.FromBytes(img.rgbaBottomUp[i], img.rgbaBottomUp[i + 1], img.rgbaBottomUp[i + 2], img.rgbaBottomUp[i + 3]);
                if (t.RoundedToTenths() == c.RoundedToTenths().Lightened().WithAlpha(1).RoundedToTenths()) set.Add((x, y));
            }
        return set;
    }
}
