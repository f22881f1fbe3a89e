using System.Diagnostics;
using Tessaro.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tessaro.Desktop.Tests;

/// <summary>
/// Runs the real program in a real window. Without a display of its own the run gets a private Xvfb server, started
/// once for all the tests in this assembly.
/// </summary>
public sealed class Display : IDisposable
{
    /// <summary>What a machine without Xvfb is told, once per window test instead of a start-up exception.</summary>
    public const string XvfbMissing =
        "Xvfb is not installed, and the window tests need it: apt-get install xvfb xauth xdotool x11-utils (with sudo if you are not root), or run bash .ci/run";

    private readonly Process? xvfb;
    private readonly string? name;

    /// <summary>The X display the tests' programs open their windows on.</summary>
    public string Name => name ?? throw new XvfbMissingException();

    public Display()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && Environment.GetEnvironmentVariable("TESSARO_OWN_XVFB") != "1")
        {
            name = existing;
            return;
        }
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1400x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        try { xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start"); }
        catch (System.ComponentModel.Win32Exception) { return; } // not installed: each window test says so in one line
        var line = xvfb.StandardOutput.ReadLine();
        if (line == null || !int.TryParse(line.Trim(), out var number))
            throw new InvalidOperationException("Xvfb did not report its display: " + xvfb.StandardError.ReadToEnd());
        name = ":" + number;
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        try { xvfb.Kill(); xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

/// <summary>A window test on a machine without Xvfb.</summary>
public sealed class XvfbMissingException() : Exception(Display.XvfbMissing)
{
    // The message is the whole story; a stack trace into the fixture would only bury it.
    public override string? StackTrace => null;
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<Display>;

public sealed record RunResult(int exitCode, string output, string error);

public static class GameProcess
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Tessaro.dll");

    /// <summary>
    /// How the program is started: the build next to the tests, or, with TESSARO_PROGRAM, an installed launcher
    /// (CI points it at the package's /usr/bin/tessaro to play every window scenario with the published game).
    /// </summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var installed = Environment.GetEnvironmentVariable("TESSARO_PROGRAM");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(installed) ? "dotnet" : installed)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        if (string.IsNullOrEmpty(installed)) psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>A run that shows every log line on standard output, for the test to read.</summary>
    public static RunResult Run(string? display, TimeSpan timeout, params string[] args) => Run(display, timeout, true, args);

    /// <summary>A run as a player starts it: standard error has only the warnings and errors.</summary>
    public static RunResult RunAsPlayer(string? display, TimeSpan timeout, params string[] args) => Run(display, timeout, false, args);

    private static RunResult Run(string? display, TimeSpan timeout, bool verbose, string[] args)
    {
        var psi = StartInfo(verbose ? args.Prepend("--verbose").ToArray() : args);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds} s");
        }
        return new RunResult(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Reads a screenshot; pixel (x, y) counts from the top-left corner as the window shows it.</summary>
    public static Func<int, int, Color> Pixels(string png, out int width, out int height)
    {
        var image = PngCodec.Decode(File.ReadAllBytes(png)) ?? throw new InvalidDataException($"{png} is not a PNG");
        int w = width = image.width, h = height = image.height;
        var data = image.rgbaBottomUp;
        return (x, y) =>
        {
            int i = ((h - 1 - y) * w + x) * 4;
            return Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
        };
    }

    public static bool Near(Color a, Color b, float tolerance = 0.04f) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;
}
